/*
 * Extends the beam hand configuration with a per-second melt rate, initially 0.3, serialized
 * privately and read through a property.
 */
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

public class MeltHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Melt Hand Config";
    public new const string DefaultFileName = nameof(MeltHandConfig);

    [Serialized] private float _meltPerSecond = 0.3f;

    public float MeltPerSecond => _meltPerSecond;
}
