/*
 * Extends the beam hand configuration with the speed at which vines expand, initially 1, exposed
 * through a get-only property.
 */
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

public class ForestHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Forest Hand Config";
    public new const string DefaultFileName = nameof(ForestHandConfig);

    [Serialized] private float _vinesExpandSpeed = 1f;

    public float VinesExpandSpeed => _vinesExpandSpeed;
}
