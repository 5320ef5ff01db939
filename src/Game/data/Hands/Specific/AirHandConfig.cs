using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

/// <summary>The air hand: wraps a weakened enemy in a bubble that carries it away.</summary>
public class AirHandConfig : AreaHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Air Hand Config";
    public new const string DefaultFileName = nameof(AirHandConfig);

    [Serialized, FoldOutStart("Air Bubble")] private float _healthToBubble;
    [Serialized] private float _ascentSpeed;
    [Serialized] private float _rotationSpeed;
    [Serialized, FoldOutEnd] private float _delayBeforeKill;

    /// <summary>Share of health (0 to 1) below which an enemy is bubbled.</summary>
    public float HealthToBubble => _healthToBubble;

    public float AscentSpeed => _ascentSpeed;

    public float RotationSpeed => _rotationSpeed;

    public float DelayBeforeKill => _delayBeforeKill;

    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        CheckShare(_healthToBubble, "_healthToBubble", errors);
    }
}
