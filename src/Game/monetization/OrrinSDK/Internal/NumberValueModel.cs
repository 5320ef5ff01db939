using Engine;

namespace Veskel.OrrinSDK.Internal;

/// <summary>A number default of the remote configuration.</summary>
[DataRecord]
public sealed class NumberValueModel
{
    public string valueName = "";
    public float defaultValue;
}
