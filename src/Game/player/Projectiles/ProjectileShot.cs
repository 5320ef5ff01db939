using Data;
using Data.Elements;
using Engine;

namespace Projectiles;

/// <summary>
/// What a shooter sets on a projectile for one flight. A template may give values of its own; every commission
/// starts again from the template's, so one user's shot never carries over into the next user's.
/// </summary>
[DataRecord]
public record struct ProjectileShot
{
    public Symbol? Element;

    /// <summary>Seconds left to fly.</summary>
    public float Lifetime;
    public float Speed;

    /// <summary>The layers the projectile hits.</summary>
    public LayerMask Layers;
    public Condition Condition;
    public float Damage;
    public float PetHealPower;
    public float PuppetPushForce;
    public bool ApplySecondCondition;
    public Condition SecondCondition;
}
