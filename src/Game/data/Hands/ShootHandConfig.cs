/*
 * Adds firing, projectile and condition values to the common hand configuration, for hands that
 * shoot or throw. The values are serialized privately and read through get-only properties;
 * Validate and ReferencedElements extend the base versions so that both conditions are checked
 * along with the hand's own element.
 */
using Data.Elements;
using Engine;
using Engine.Rendering;

namespace Data.Hands;

/// <summary>Hands that shoot projectiles or throw knives.</summary>
public class ShootHandConfig : HandConfig
{
    public new const string MenuPath = "Data/Hands/Shoot Hand Config";
    public new const string DefaultFileName = "ShootHandConfig";

    [Serialized] private float _fireRate;
    [Serialized] private float _projectileLifetime;
    [Serialized] private float _projectileSpeed;
    [Serialized] private float _projectileDamage;
    [Serialized] private Condition _condition;
    [Serialized] private bool _applySecondCondition;
    [Serialized] private Condition _secondCondition;
    [Serialized] private float _puppetPushForce;

    public float FireRate => _fireRate;

    public float ProjectileLifetime => _projectileLifetime;

    public float ProjectileSpeed => _projectileSpeed;

    public float ProjectileDamage => _projectileDamage;

    public Condition Condition => _condition;

    public bool ApplySecondCondition => _applySecondCondition;

    public Condition SecondCondition => _secondCondition;

    /// <summary>
    /// Yields _element, then the two condition elements. An unset condition yields a null element,
    /// which HandsCheck skips; the field strings appear in its reports, so they must follow any
    /// renaming of the fields.
    /// </summary>
    public override IEnumerable<(string Field, Symbol? Element)> ReferencedElements
        => base.ReferencedElements.Append(("_condition.Element", _condition.Element)).Append(("_secondCondition.Element", _secondCondition.Element));

    public float PuppetPushForce => _puppetPushForce;

    protected override void Validate(List<string> errors)
    {
        base.Validate(errors);
        CheckCondition(_condition, "_condition", errors);
        // Checked even when _applySecondCondition is false, so a switched-off second condition
        // must still be well formed.
        CheckCondition(_secondCondition, "_secondCondition", errors);
    }
}
