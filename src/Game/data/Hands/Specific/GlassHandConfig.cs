/*
 * Extends the beam hand configuration with a per-second glass rate, initially 0.3, which consumers
 * can read but not set.
 */
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

public class GlassHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Glass Hand Config";
    public new const string DefaultFileName = nameof(GlassHandConfig);

    [Serialized] private float _glassPerSecond = 0.3f;

    public float GlassPerSecond => _glassPerSecond;
}
