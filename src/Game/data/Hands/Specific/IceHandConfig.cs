/*
 * Extends the beam hand configuration with a per-second ice rate, initially 0.3, exposed through a
 * get-only property.
 */
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

public class IceHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Ice Hand Config";
    public new const string DefaultFileName = nameof(IceHandConfig);

    [Serialized] private float _icePerSecond = 0.3f;

    public float IcePerSecond => _icePerSecond;
}
