using Data;
using Data.Contracts;
using Data.Elements;
using Engine;
using Engine.Platform;

namespace Envirnoment.Obstacles;

/// <summary>
/// A damageable thing of the world with health and per-element damage multipliers. It breaks once, when its health
/// runs out; damage after that is ignored.
/// </summary>
public abstract class Obstacle : Behaviour, IHealth, IDamagable
{
    [Serialized] protected float _maxHealth = 10f;
    [Serialized] protected DamageSettings _damageSettings = new();

    protected float _currentHealth;
    protected bool _isBroken;

    public virtual bool IsAlive => _currentHealth > 0f;

    public virtual float MaxHealth => _maxHealth;

    public virtual float CurrentHealth => _currentHealth;

    public virtual SceneObject Root => SceneObject;

    public virtual IHealth HealthTarget => this;

    public virtual TargetType Type => TargetType.Obstacle;

    public virtual bool IsActive => SceneObject.ActiveInHierarchy;

    public bool IsBroken => _isBroken;

    public virtual void TakeDamage(float damage)
    {
        if (_isBroken)
        {
            return;
        }

        _currentHealth -= damage;
        if (_currentHealth <= 0f)
        {
            _isBroken = true;
            Haptics.MediumTap();
            Break();
        }
    }

    public virtual void TakeDamage(float damage, Symbol? element) =>
        TakeDamage((_damageSettings?.GetMultiplier(element) ?? 1f) * damage);

    public virtual void Kill() => TakeDamage(_currentHealth);

    public virtual void ApplyCondition(Condition condition)
    {
    }

    /// <summary>Adds health while there is some left; no cap at the maximum.</summary>
    public virtual void Heal(float health)
    {
        if (IsAlive)
        {
            _currentHealth += health;
        }
    }

    protected override void OnCreated() => _currentHealth = _maxHealth;

    /// <summary>What the obstacle does when its health runs out; called once.</summary>
    protected abstract void Break();
}
