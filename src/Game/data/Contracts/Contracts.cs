using System.Numerics;
using Data.Elements;
using Engine;

namespace Data.Contracts;

public enum TargetType
{
    Creature = 0,
    Boss = 1,
    Obstacle = 2,
    Protection = 3,
    Pet = 4,
}

/// <summary>
/// Health of a whole thing (an enemy, the player, the pet). <see cref="IsAlive"/> means "has health left"; whether
/// the engine object itself still exists is <see cref="Engine.EngineObject.IsDestroyed"/>.
/// </summary>
public interface IHealth
{
    bool IsAlive { get; }

    float MaxHealth { get; }

    float CurrentHealth { get; }

    /// <summary>The scene object that stands for the whole thing.</summary>
    SceneObject Root { get; }
}

/// <summary>Something hands, projectiles and world objects can damage; a part reports to its health target.</summary>
public interface IDamagable
{
    IHealth HealthTarget { get; }

    TargetType Type { get; }

    bool IsActive { get; }

    void TakeDamage(float damage);

    void TakeDamage(float damage, Symbol? element);

    void Kill();

    void ApplyCondition(Condition condition);

    void Heal(float health);
}

/// <summary>What the pet looks for: a damageable target and where it is.</summary>
public interface ITargetable
{
    IDamagable DamagableTarget { get; }

    Vector3 Position { get; }
}

/// <summary>A target held by value, as the pet's behaviour tree keeps it.</summary>
public readonly record struct TargetableReference(ITargetable Value);
