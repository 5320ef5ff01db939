using Data;
using Data.Contracts;
using Data.Elements;
using Engine;
using Engine.Platform;
using Levels.Spline;
using Pooling;
using R3;
using SignalsFramework;

namespace Envirnoment.Interactables;

/// <summary>
/// A world object at a stop that the player sets off against the stop's enemies: it takes damage like any obstacle
/// and, when its little health runs out, activates once and does its subclass's work. Pooled; returning it to its
/// pool makes it ready again.
/// </summary>
public abstract class InteractableObject : Behaviour, IHealth, IDamagable, IGenericPoolElement
{
    [Serialized] private float _maxHealth = 10f;
    [Serialized] private DamageSettings _damageSettings = new();

    private float _currentHealth;

    /// <summary>Raised once, when the object activates.</summary>
    public Subject<Unit> Activated { get; } = new();

    public bool IsActivated { get; set; }

    /// <summary>The stop whose enemies the object acts on.</summary>
    public BaseControlPoint? TargetPoint { get; set; }

    public int PoolRef { get; set; }

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public bool IsAvailable => true;

    public bool IsAlive => _currentHealth > 0f;

    public float MaxHealth => _maxHealth;

    public float CurrentHealth => _currentHealth;

    public SceneObject Root => SceneObject;

    public IHealth HealthTarget => this;

    public TargetType Type => TargetType.Obstacle;

    public bool IsActive => SceneObject.ActiveInHierarchy;

    protected override void OnCreated() => ResetToInitialState();

    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);

    /// <summary>Ready again: full health, not activated. Subclasses put their own parts back too.</summary>
    public virtual void ResetToInitialState()
    {
        IsActivated = false;
        _currentHealth = _maxHealth;
    }

    /// <summary>The object's work, run once when its health runs out.</summary>
    protected abstract void Activate();

    public virtual void TakeDamage(float damage)
    {
        if (IsActivated)
        {
            return;
        }

        _currentHealth -= damage;
        if (_currentHealth <= 0f)
        {
            IsActivated = true;
            Activate();
            Activated.Fire();
            Haptics.MediumTap();
        }
    }

    public void TakeDamage(float damage, Symbol? element) => TakeDamage(_damageSettings.GetMultiplier(element) * damage);

    public void Kill() => TakeDamage(_currentHealth);

    public void ApplyCondition(Condition condition)
    {
    }

    public void Heal(float health)
    {
        if (_currentHealth > 0f)
        {
            _currentHealth += health;
        }
    }

    public virtual void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);
        SceneObject.SetActive(true);
    }

    public virtual void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        DynamicObjectsHandler.Instance?.StopTracking(this);
        ResetToInitialState();

        // Kept in the pool, a stop of a level long unloaded would keep that whole level alive.
        TargetPoint = null;
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }
}
