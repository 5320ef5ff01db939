using Data.Hands;
using Engine;

namespace Hands.Preview;

/// <summary>A hand model laid out for showing, tied to the hand configuration it shows.</summary>
public class PreviewHand : Behaviour
{
    [Serialized] private HandConfig? _config;

    /// <summary>The shown hand's id; null while no configuration is set.</summary>
    public string? Id => _config?.Id;
}
