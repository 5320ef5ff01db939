using System.Text;
using Engine;
using Utility;

namespace Settings;

/// <summary>
/// The remote-configuration service as the game's values read it: the fetched value of a key (or the default
/// registered for it) and the advertisement-rule values last received. The integration layer implements it.
/// </summary>
public interface IRemoteConfigSource
{
    long GetLong(string key);

    AdRuleValues AdRules { get; }
}
