/*
 * Describes the boulder a hand throws: its reload, flight, damage and push limits, and the
 * condition it can cause. It builds directly on HandConfig, so its condition is its own field, and
 * it must add that condition to both Validate and ReferencedElements for the asset checks to see
 * it.
 */
using System.Numerics;
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

/// <summary>The earth hand: throws a boulder.</summary>
public class EarthHandConfig : HandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Earth Hand Config";
    public new const string DefaultFileName = nameof(EarthHandConfig);

    [Serialized, FoldOutStart("Boulder")] private float _reloadDuration = 1f;
    [Serialized] private float _maxDamage = 50f;
    [Serialized] private float _maxPuppetPushForce = 7000f;
    [Serialized] private float _maxImpulse = 50f;
    [Serialized] private float _speed = 25f;
    [Serialized] private float _force = 1350f;
    [Serialized] private Vector3 _torque;
    [Serialized] private float _mass = 60f;
    [Serialized] private float _maxDistance = 20f;
    /// <summary>
    /// A factor, not an amount to subtract: 0.5 leaves half the velocity once _maxDistance has been
    /// flown.
    /// </summary>
    [Serialized] private float _velocityReduction = 0.5f;
    [Serialized] private float _damageForCondition;
    [Serialized, FoldOutEnd] private Condition _condition;

    public float ReloadDuration => _reloadDuration;

    public float MaxDamage => _maxDamage;

    public float MaxPuppetPushForce => _maxPuppetPushForce;

    public float MaxImpulse => _maxImpulse;

    public float Speed => _speed;

    public float Force => _force;

    public Vector3 Torque => _torque;

    public float Mass => _mass;

    public float MaxDistance => _maxDistance;

    /// <summary>Velocity multiplier, that one-time applies after the boulder flew the max distance.</summary>
    public float VelocityReduction => _velocityReduction;

    public float DamageForCondition => _damageForCondition;

    public Condition Condition => _condition;

    /// <summary>
    /// HandsCheck walks this sequence, so without the appended entry a condition pointing at an
    /// unknown element would go unreported.
    /// </summary>
    public override IEnumerable<(string Field, Symbol? Element)> ReferencedElements
        => base.ReferencedElements.Append(("_condition.Element", _condition.Element));

    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        // An unset condition passes; one that is set needs an element, and a negative duration or
        // damage is reported either way.
        CheckCondition(_condition, "_condition", errors);
    }
}
