/*
 * Adds the black hole's expansion speed to the beam hand configuration, with inherited validation
 * and element references left as they are.
 */
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

public class BlackHoleHandConfig : BeamHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Black Hole Hand Config";
    public new const string DefaultFileName = nameof(BlackHoleHandConfig);

    [Serialized] private float _blackHoleExpandSpeed = 0.5f;

    public float BlackHoleExpandSpeed => _blackHoleExpandSpeed;
}
