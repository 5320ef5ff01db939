using Data;
using Data.Contracts;
using Data.Elements;
using Data.Hands;
using Enemies;
using Engine;
using Engine.Physics;
using R3;
using Utility;

namespace Hands.Modules;

/// <summary>
/// What a ray beam and an area beam share: the values their hand copies in from its configuration, the two
/// subjects every hit and every damaged enemy is published on, and the damage rule applied to one collider.
/// </summary>
public abstract class BeamModule : Behaviour
{
    public Symbol? Element { get; set; }

    /// <summary>Health per second given to the player's pet under the beam.</summary>
    public float PetHealPower { get; set; }

    public Condition Condition { get; set; }

    public bool ApplySecondCondition { get; set; }

    public Condition SecondCondition { get; set; }

    public float CreatureDamage { get; set; }

    public float BossDamage { get; set; }

    public float ObstacleDamage { get; set; }

    public float ProtectionDamage { get; set; }

    /// <summary>Force on an enemy bone along the beam.</summary>
    public float PuppetPushForce { get; set; }

    /// <summary>Force on a plain rigid body along the beam.</summary>
    public float PushForce { get; set; }

    public bool Crumble { get; set; }

    /// <summary>Health fraction (current / maximum) at or below which a damaged enemy crumbles.</summary>
    public float HealthToCrumble { get; set; }

    /// <summary>Applied in addition while the module is its hand's joined beam.</summary>
    public Condition SyncCondition { get; set; }

    public bool IsSynchronizationBeam { get; set; }

    /// <summary>Copies the values every beam and area hand configuration shares.</summary>
    public void CopySettings(IBeamSettings settings)
    {
        Element = settings.Element;
        Condition = settings.Condition;
        ApplySecondCondition = settings.ApplySecondCondition;
        SecondCondition = settings.SecondCondition;
        CreatureDamage = settings.CreatureDamage;
        BossDamage = settings.BossDamage;
        ObstacleDamage = settings.ObstacleDamage;
        ProtectionDamage = settings.ProtectionDamage;
        PuppetPushForce = settings.PuppetPushForce;
        PushForce = settings.PushForce;
        Crumble = settings.Crumble;
        HealthToCrumble = settings.HealthToCrumble;
        SyncCondition = settings.SyncCondition;
        PetHealPower = settings.PetHealPower;
    }

    /// <summary>Every collider acted on.</summary>
    public Subject<RaycastHit> Hit { get; } = new();

    /// <summary>Every enemy damaged, crumbled or not.</summary>
    public Subject<Enemy> HitEnemy { get; } = new();

    /// <summary>Per-second damage for a target of the given type.</summary>
    public float DamageFor(TargetType type) => TargetDamage.For(type, CreatureDamage, BossDamage, ObstacleDamage, ProtectionDamage);

    /// <summary>
    /// Damages the collider's target for one frame: heals a pet, otherwise deals the per-second damage of its type
    /// and the conditions, crumbles a weak enemy and publishes it. With <paramref name="damagedTargets"/> a target
    /// already in the set is skipped and a damaged one is entered (pets never are).
    /// </summary>
    protected void ApplyDamage(Collider collider, float deltaTime, HashSet<IHealth>? damagedTargets)
    {
        var damagable = ReferencingUtility.GetPhysRef<IDamagable>(collider);
        if (damagable is null)
        {
            return;
        }

        var health = damagable.HealthTarget;
        if (damagedTargets is not null && damagedTargets.Contains(health))
        {
            return;
        }

        var type = damagable.Type;
        if (type == TargetType.Pet)
        {
            damagable.Heal(PetHealPower * deltaTime);
            return;
        }

        damagedTargets?.Add(health);
        damagable.TakeDamage(DamageFor(type) * deltaTime, Element);
        damagable.ApplyCondition(Condition);
        if (ApplySecondCondition)
        {
            damagable.ApplyCondition(SecondCondition);
        }

        if (IsSynchronizationBeam)
        {
            damagable.ApplyCondition(SyncCondition);
        }

        if (health is Enemy enemy)
        {
            if (Crumble && enemy.MaxHealth > 0f && HealthToCrumble >= enemy.CurrentHealth / enemy.MaxHealth)
            {
                enemy.Crumble();
            }

            HitEnemy.OnNext(enemy);
        }
    }

    protected override void OnDestroyed()
    {
        Hit.Dispose();
        HitEnemy.Dispose();
    }
}
