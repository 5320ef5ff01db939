/*
 * Holds the tuning values of an area hand: damage by kind of target, forces, conditions and
 * crumbling. The values sit in serialized private fields and are read through get-only properties,
 * so code outside the class cannot assign them. Two overrides extend what HandConfig does:
 * ReferencedElements lists the element of each condition, and Validate checks the conditions and
 * the crumble share. A condition added to this class has to be added to both.
 */
using Data.Elements;
using Engine;
using Engine.Rendering;

namespace Data.Hands;

/// <summary>Hands that act on an area in front of them.</summary>
public class AreaHandConfig : HandConfig, IBeamSettings
{
    /// <summary>
    /// Hides the base constant by static type: HandConfig.MenuPath still gives the base's own
    /// value.
    /// </summary>
    public new const string MenuPath = "Data/Hands/Area Hand Config";
    public new const string DefaultFileName = "AreaHandConfig";

    [Serialized] private float _creatureDamage;
    [Serialized] private float _bossDamage;
    [Serialized] private float _protectionDamage;
    [Serialized] private float _obstacleDamage;
    [Serialized] private float _crackImpulse;
    [Serialized] private Condition _condition;
    [Serialized] private bool _applySecondCondition;
    [Serialized] private Condition _secondCondition;
    [Serialized] private Condition _syncCondition;
    /// <summary>
    /// Starts at 25, while the other forces here start at 0.
    /// </summary>
    [Serialized] private float _pushForce = 25f;
    [Serialized] private float _flyForce;
    [Serialized] private float _torque;
    [Serialized] private float _puppetPushForce;
    [Serialized] private float _puppetFlyForce;
    [Serialized] private bool _crumble;
    /// <summary>
    /// A share, not an amount of health: 0.2 is a fifth. Validate passes it to CheckShare.
    /// </summary>
    [Serialized] private float _healthToCrumble = 0.2f;

    public float CreatureDamage => _creatureDamage;

    public float BossDamage => _bossDamage;

    public float ProtectionDamage => _protectionDamage;

    public float ObstacleDamage => _obstacleDamage;

    /// <summary>Impulse that cracks what the area hits.</summary>
    public float CrackImpulse => _crackImpulse;

    public Condition Condition => _condition;

    public bool ApplySecondCondition => _applySecondCondition;

    public Condition SecondCondition => _secondCondition;

    public Condition SyncCondition => _syncCondition;

    /// <summary>
    /// Append is lazy, so the base's entries come first. The second condition is listed even when
    /// _applySecondCondition is false. The field names are plain strings and must follow a rename
    /// by hand.
    /// </summary>
    public override IEnumerable<(string Field, Symbol? Element)> ReferencedElements
        => base.ReferencedElements.Append(("_condition.Element", _condition.Element)).Append(("_secondCondition.Element", _secondCondition.Element))
            .Append(("_syncCondition.Element", _syncCondition.Element));

    public float PushForce => _pushForce;

    /// <summary>Upward force.</summary>
    public float FlyForce => _flyForce;

    public float Torque => _torque;

    public float PuppetPushForce => _puppetPushForce;

    public float PuppetFlyForce => _puppetFlyForce;

    public bool Crumble => _crumble;

    public float HealthToCrumble => _healthToCrumble;

    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        CheckCondition(_condition, "_condition", errors);
        CheckCondition(_secondCondition, "_secondCondition", errors);
        CheckCondition(_syncCondition, "_syncCondition", errors);
        CheckShare(_healthToCrumble, "_healthToCrumble", errors);
    }
}
