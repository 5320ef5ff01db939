using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Data.Pets;
using Engine;
using Engine.Animation;
using Pets.AI;
using R3;

namespace Pets;

/// <summary>
/// The player's companion. Enemies never hurt it: its health pays for its own kills, a fixed share for every
/// creature it kills, and at 0 it lies stunned, its behaviour off, until the player heals it back to full.
/// Attack damage and the number of kills a full pet can make follow the pet's saved upgrade levels.
/// </summary>
public class Pet : Behaviour, IHealth, IDamagable, ITargetable
{
    private static readonly string StartStunTrigger = "StartStun";
    private static readonly string EndStunTrigger = "EndStun";

    [Serialized] private PetConfig? _config;
    [Serialized] private float _maxHealth = 100f;
    [Serialized] private float _attackInterval = 1f;
    [Serialized] private PetAI? _ai;
    [Serialized] private PetMover? _mover;
    [Serialized] private Animator? _animator;
    [Serialized] private SceneObject? _stunFX;
    [Serialized] private SceneObject? _defaultCollider;
    [Serialized] private SceneObject? _stunCollider;

    private readonly Subject<bool> _stunnedStateChanged = new();
    private float _currentHealth;

    /// <summary>True when the pet is stunned, false when it recovers.</summary>
    public Observable<bool> StunnedStateChanged => _stunnedStateChanged;

    /// <summary>Health lost for every creature the pet kills.</summary>
    public float EnemyKillHealthCost { get; private set; }

    public float AttackDamage { get; private set; }

    public bool IsStunned { get; private set; }

    public PetAI? AI => _ai;

    public PetMover? Mover => _mover;

    public PetConfig? Config => _config;

    public string? Id => _config?.Id;

    public Condition AttackCondition => _config?.Condition ?? default;

    /// <summary>Seconds between two attacks.</summary>
    public float AttackInteval => _attackInterval;

    public Vector3 Position => Transform.Position;

    public bool IsAlive => _currentHealth > 0f;

    public float MaxHealth => _maxHealth;

    public float CurrentHealth => _currentHealth;

    public SceneObject Root => SceneObject;

    public IHealth HealthTarget => this;

    public IDamagable DamagableTarget => this;

    public TargetType Type => TargetType.Pet;

    public bool IsActive => SceneObject.ActiveInHierarchy;

    protected override void OnCreated()
    {
        _currentHealth = _maxHealth;
        _defaultCollider?.SetActive(true);
        _stunCollider?.SetActive(false);
        ResetToInitialState();
    }

    protected override void OnDestroyed() => _stunnedStateChanged.Dispose();

    /// <summary>Wakes the pet without starting its behaviour, refills it and applies its upgrades.</summary>
    public void ResetToInitialState()
    {
        BreakStun(false);
        DisableAI();
        RestoreHealth();
        ApplyUpgrades();
    }

    public void RestoreHealth()
    {
        _currentHealth = _maxHealth;
        _stunFX?.SetActive(false);
    }

    /// <summary>Attack damage and kill cost from the pet's saved upgrade levels.</summary>
    public void ApplyUpgrades()
    {
        if (_config is not { Id: { } id, UpgradesConfig: { } upgrades })
        {
            return;
        }

        var levels = PetsManager.GetPetUpgradesData(id);
        AttackDamage = levels.AttackLevel <= 1 ? upgrades.BaseAttack : upgrades.GetAttackUpgradeData(levels.AttackLevel).Value;
        float kills = levels.HealthLevel <= 1 ? upgrades.BaseHealth : upgrades.GetHealthUpgradeData(levels.HealthLevel).Value;
        EnemyKillHealthCost = MathF.Ceiling(_maxHealth / kills);
    }

    public void EnableAI() => _ai?.EnableBehaviour();

    public void DisableAI() => _ai?.DisableBehaviour();

    public void Stun()
    {
        if (IsStunned)
        {
            return;
        }

        IsStunned = true;
        _stunFX?.SetActive(true);
        ToggleColliders(stunned: true);
        if (_animator is not null)
        {
            _animator.ResetTrigger(EndStunTrigger);
            _animator.SetTrigger(StartStunTrigger);
        }

        DisableAI();
        _stunnedStateChanged.OnNext(true);
    }

    public void BreakStun(bool enableAI)
    {
        if (!IsStunned)
        {
            return;
        }

        IsStunned = false;
        _stunFX?.SetActive(false);
        ToggleColliders(stunned: false);
        if (_animator is not null)
        {
            _animator.ResetTrigger(StartStunTrigger);
            _animator.SetTrigger(EndStunTrigger);
        }

        if (enableAI)
        {
            EnableAI();
        }

        _stunnedStateChanged.OnNext(false);
    }

    public void TakeDamage(float damage)
    {
        if (_currentHealth <= 0f)
        {
            return;
        }

        float left = _currentHealth - damage;
        _currentHealth = left < 0f ? 0f : MathF.Min(left, _maxHealth);
        if (_currentHealth <= 0f)
        {
            Stun();
        }
    }

    public void TakeDamage(float damage, Symbol? element) => TakeDamage(damage);

    public void Kill() => TakeDamage(_currentHealth);

    /// <summary>Adds health; a stunned pet healed to full wakes with its behaviour on.</summary>
    public void Heal(float health)
    {
        _currentHealth = Math.Clamp(_currentHealth + health, 0f, _maxHealth);
        if (_currentHealth >= _maxHealth)
        {
            BreakStun(true);
        }
    }

    public void ApplyCondition(Condition condition)
    {
    }

    private void ToggleColliders(bool stunned)
    {
        _defaultCollider?.SetActive(!stunned);
        _stunCollider?.SetActive(stunned);
    }
}
