/*
 * Holds the tuning values of a beam hand and, like its area counterpart, serves them through
 * IBeamSettings. Serialized private fields keep the numbers and get-only properties expose them.
 * Validate and ReferencedElements each add this class's three conditions to what HandConfig
 * already handles, so the two must stay in step when a condition is added or removed.
 */
using Data.Elements;
using Engine;
using Engine.Rendering;

namespace Data.Hands;

/// <summary>Hands that hold a continuous beam on a target.</summary>
public class BeamHandConfig : HandConfig, IBeamSettings
{
    public new const string MenuPath = "Data/Hands/Beam Hand Config";
    public new const string DefaultFileName = "BeamHandConfig";

    [Serialized] private float _creatureDamage;
    [Serialized] private float _bossDamage;
    [Serialized] private float _protectionDamage;
    [Serialized] private float _obstacleDamage;
    [Serialized] private Condition _condition;
    [Serialized] private bool _applySecondCondition;
    [Serialized] private Condition _secondCondition;
    [Serialized] private Condition _syncCondition;
    [Serialized] private float _pushForce = 25f;
    /// <summary>
    /// Starts at 1500 against 25 for _pushForce, so the two values are tuned separately and one
    /// cannot stand in for the other.
    /// </summary>
    [Serialized] private float _puppetPushForce = 1500f;
    [Serialized] private bool _crumble;
    [Serialized] private float _healthToCrumble = 0.2f;

    public float CreatureDamage => _creatureDamage;

    public float BossDamage => _bossDamage;

    public float ProtectionDamage => _protectionDamage;

    public float ObstacleDamage => _obstacleDamage;

    public Condition Condition => _condition;

    public bool ApplySecondCondition => _applySecondCondition;

    public Condition SecondCondition => _secondCondition;

    /// <summary>Applied while two beams are joined.</summary>
    public Condition SyncCondition => _syncCondition;

    /// <summary>
    /// Pairs each element with its field's path, after the base's pairs; an element that is not set
    /// still yields a pair, with null.
    /// </summary>
    public override IEnumerable<(string Field, Symbol? Element)> ReferencedElements
        => base.ReferencedElements.Append(("_condition.Element", _condition.Element)).Append(("_secondCondition.Element", _secondCondition.Element))
            .Append(("_syncCondition.Element", _syncCondition.Element));

    public float PushForce => _pushForce;

    public float PuppetPushForce => _puppetPushForce;

    public bool Crumble => _crumble;

    /// <summary>Share of health (0 to 1) below which a killed enemy crumbles.</summary>
    public float HealthToCrumble => _healthToCrumble;

    /// <summary>
    /// The base checks run first and add to the same list. The second condition is checked whether
    /// or not _applySecondCondition is set, so an unused one must still be valid.
    /// </summary>
    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        CheckCondition(_condition, "_condition", errors);
        CheckCondition(_secondCondition, "_secondCondition", errors);
        CheckCondition(_syncCondition, "_syncCondition", errors);
        CheckShare(_healthToCrumble, "_healthToCrumble", errors);
    }
}
