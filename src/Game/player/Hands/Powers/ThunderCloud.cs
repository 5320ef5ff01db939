using System.Numerics;
using Audio;
using Audio.Events;
using Data;
using Data.Contracts;
using Data.Elements;
using Engine;
using Engine.Tweening;
using Envirnoment;
using Levels;
using Pooling;
using Projectiles;
using Sounds;
using UpdateSys;

namespace Hands.Powers;

/// <summary>
/// A pooled storm cloud. Once activated it strikes every active target of the current level and every enemy
/// projectile in flight each <c>_hitInterval</c> seconds (a target whose parts share one health is struck once a
/// strike), and heals the player's pet all the while. A collapse shrinks it away and returns it to its pool.
/// </summary>
public class ThunderCloud : Behaviour, IUpdatable, IGenericPoolElement
{
    [Serialized] private Symbol? _element;
    [Serialized] private float _creatureDamage;
    [Serialized] private float _bossDamage;
    [Serialized] private float _protectionDamage = 60f;
    [Serialized] private float _obstacleDamage = 60f;
    [Serialized] private float _petHealPower = 50f;
    [Serialized] private Condition _creatureCondition = new(null, 2f, 100f, true);
    [Serialized] private Condition _bossCondition = new(null, 2f, 100f, true);
    [Serialized] private float _hitInterval = 1f;
    [Serialized] private float _collapseDelay = 1f;
    [Serialized] private float _collapseDuration = 2f;
    [Serialized] private LoopSoundPlayer? _loopSound;
    [Serialized] private AudioEvent? _activationSound;
    [Serialized] private ThunderCloudLightning? _lightning;

    private readonly List<IDamagable> _targets = new();
    private readonly List<IHealth> _damagedTargets = new();
    private Action<Projectile>? _hitProjectile;
    private float _size;
    private float _hitTimer;
    private Sequence? _collapseSequence;
    private bool _isCollapsing;

    public bool IsActivated { get; set; }

    /// <summary>The player's pet, healed while the cloud strikes; none without one.</summary>
    public ITargetable? PlayerPet { get; set; }

    public float Size => _size;

    public bool IsCollapsing => _isCollapsing;

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public void SetSize(float size)
    {
        _size = size;
        Transform.LocalScale = Vector3.One * size;
        _loopSound?.SetVolume(size);
    }

    /// <summary>Starts striking, from the next update on; once per commission.</summary>
    public void Activate()
    {
        if (!IsCommissioned || IsActivated)
        {
            return;
        }

        IsActivated = true;
        _activationSound?.PoolPlay(Transform.Position);
        _hitTimer = 0f;
        this.StartUpdate();
    }

    /// <summary>Stops striking and shrinks the cloud away (after <c>_collapseDelay</c> when asked), then returns it; only once.</summary>
    public void Collapse(bool withDelay)
    {
        if (_isCollapsing)
        {
            return;
        }

        _isCollapsing = true;
        this.StopUpdate();
        _loopSound?.SmoothPause();
        var sequence = Tweens.Sequence();
        if (withDelay)
        {
            sequence.AppendInterval(_collapseDelay);
        }

        _collapseSequence = sequence.Append(Transform.TweenScale(0f, _collapseDuration)).AppendCallback(Decommission);
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_hitTimer <= 0f)
        {
            _hitTimer = _hitInterval;
            Strike();
        }
        else
        {
            _hitTimer -= deltaTime;
        }

        if (PlayerPet?.DamagableTarget is { } pet && !IsGone(pet))
        {
            pet.Heal(_petHealPower * deltaTime);
        }
    }

    /// <summary>
    /// Hits the level's active damagables and then the enemy projectiles in flight, each over a snapshot taken
    /// first, so a target that dies or a projectile that leaves meanwhile changes nothing of the walk.
    /// </summary>
    public void Strike()
    {
        _damagedTargets.Clear();
        WorldLogic.Instance?.CurrentLevel?.GetActiveDamagables(_targets);
        try
        {
            for (int i = 0; i < _targets.Count && IsCommissioned; i++)
            {
                Hit(_targets[i]);
            }
        }
        finally
        {
            _targets.Clear();
        }

        if (IsCommissioned)
        {
            ProjectilesHandler.Instance?.ForEachEnemy(_hitProjectile ??= p => Hit(p));
        }

        _damagedTargets.Clear();
    }

    /// <summary>
    /// One target of a strike: a pet is healed by the whole heal power; anything else takes its type's damage in the
    /// cloud's element and then the cloud's condition (the boss one for a boss), once per health target a strike.
    /// </summary>
    public void Hit(IDamagable? damagable)
    {
        if (damagable is null || IsGone(damagable))
        {
            return;
        }

        var health = damagable.HealthTarget;
        if (_damagedTargets.Contains(health))
        {
            return;
        }

        var type = damagable.Type;
        if (type == TargetType.Pet)
        {
            damagable.Heal(_petHealPower);
            return;
        }

        _damagedTargets.Add(health);
        float damage = TargetDamage.For(type, _creatureDamage, _bossDamage, _obstacleDamage, _protectionDamage);
        var condition = type == TargetType.Boss ? _bossCondition : _creatureCondition;
        _lightning?.Strike(Transform.Position, TargetPosition(damagable));
        damagable.TakeDamage(damage, _element);
        damagable.ApplyCondition(condition);
    }

    public void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);
        SceneObject.SetActive(true);
        _loopSound?.Play(_size);
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        DynamicObjectsHandler.Instance?.StopTracking(this);
        _isCollapsing = false;
        var sequence = _collapseSequence;
        _collapseSequence = null;
        sequence?.Kill();
        Transform.KillTweens();
        this.StopUpdate();
        _lightning?.Clear();
        SceneObject.SetActive(false);
        _loopSound?.Pause();
        PlayerPet = null;
        IsActivated = false;
        PoolingExt.ReturnToPool(this);
    }

    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);

    private static bool IsGone(IDamagable damagable) => damagable is EngineObject { IsDestroyed: true };

    private static Vector3 TargetPosition(IDamagable damagable) =>
        damagable is Component component ? component.Transform.Position : damagable.HealthTarget.Root.Transform.Position;
}
