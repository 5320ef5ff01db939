/*
 * Extends the beam hand configuration with a per-second metal rate, initially 0.3, serialized
 * privately and read through a property.
 */
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

public class MetalLiquidHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Metal Liquid Hand Config";
    public new const string DefaultFileName = nameof(MetalLiquidHandConfig);

    [Serialized] private float _metalPerSecond = 0.3f;

    public float MetalPerSecond => _metalPerSecond;
}
