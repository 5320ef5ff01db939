using System.Numerics;
using Audio;
using Audio.Events;
using Data;
using Data.Contracts;
using Data.Elements;
using Enemies;
using Engine;
using Engine.Physics;
using Engine.Tweening;
using Envirnoment;
using FX;
using Knives;
using Pooling;
using SignalsFramework;
using UpdateSys;
using Utility;

namespace Projectiles;

/// <summary>
/// The pooled straight-flying shot of the hands, the enemy guns and the bombers. It flies for its lifetime, looks
/// ahead with a sphere cast and on contact damages one target or explodes over a radius; it can itself be shot down.
/// Each end of a flight (lifetime over, a hit, health gone) returns it to its pool once.
/// </summary>
public class Projectile : Behaviour, IGenericPoolElement, IHealth, IDamagable, IUpdateCallback
{
    private const int BufferSize = 16;
    private const float DirectionEpsilon = 1e-5f;

    [Serialized] private float _maxHealth = 20f;
    [Serialized] private bool _hasCollider;
    [Serialized] private bool _isPlayersProjectile;
    [Serialized] private bool _expand;
    [Serialized] private float _startScale;
    [Serialized] private float _endScale = 1f;
    [Serialized] private float _scaleDuration = 0.25f;
    [Serialized] private AudioEvent? _damageSound;
    [Serialized] private float _damageSoundInterval;
    [Serialized] private ParticleFX? _damageFX;
    [Serialized] private float _damageFXInterval;
    [Serialized] private AudioEvent? _hitSound;
    [Serialized] private ParticleFX? _hitFX;
    [Serialized] private float _hitFXOffset = 0.5f;
    [Serialized] private ParticleFX? _creatureHitFX;

    // Collision checking
    [Serialized] private float _checkDistance;
    [Serialized] private float _checkRadius;

    [Serialized] private bool _dissolveEnemies;
    [Serialized] private bool _dissolveBoss;
    [Serialized] private bool _explosionOnHit;
    [Serialized] private float _explosionRadius;

    /// <summary>The shooter's settings; the template's values are what each flight starts from.</summary>
    [Serialized] private ProjectileShot _shot;

    private readonly Collider[] _colliders = new Collider[BufferSize];
    private readonly RaycastHit[] _hits = new RaycastHit[BufferSize];
    private readonly HashSet<IHealth?> _damagedTargets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Knife> _stuckKnives = [];
    private ProjectileShot _templateShot;
    private bool _templateShotTaken;
    private Vector3 _direction;
    private float _health;
    private float _lastDamageSoundTime = float.NegativeInfinity;
    private float _lastDamageFXTime = float.NegativeInfinity;
    private bool _ending;

    public int PoolRef { get; set; }

    public virtual bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    /// <summary>Counts commissions, so that a walk over a snapshot can tell a projectile that came back as another shot.</summary>
    public int Flight { get; private set; }

    public bool IsPlayersProjectile => _isPlayersProjectile;

    public Symbol? Element { get => _shot.Element; set => _shot.Element = value; }

    /// <summary>Seconds left to fly.</summary>
    public float Lifetime { get => _shot.Lifetime; set => _shot.Lifetime = value; }

    public float Speed { get => _shot.Speed; set => _shot.Speed = value; }

    public LayerMask Layers { get => _shot.Layers; set => _shot.Layers = value; }

    public Condition Condition { get => _shot.Condition; set => _shot.Condition = value; }

    public float Damage { get => _shot.Damage; set => _shot.Damage = value; }

    public float PetHealPower { get => _shot.PetHealPower; set => _shot.PetHealPower = value; }

    public float PuppetPushForce { get => _shot.PuppetPushForce; set => _shot.PuppetPushForce = value; }

    public bool ApplySecondCondition { get => _shot.ApplySecondCondition; set => _shot.ApplySecondCondition = value; }

    public Condition SecondCondition { get => _shot.SecondCondition; set => _shot.SecondCondition = value; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Unit flight direction; a vector of length 1e-5 or less becomes zero. Setting it turns the projectile to it.</summary>
    public virtual Vector3 Direction
    {
        get => _direction;
        set
        {
            var length = value.Length();
            _direction = length > DirectionEpsilon ? value / length : Vector3.Zero;
            if (_direction != Vector3.Zero)
            {
                Transform.Forward = _direction;
            }
        }
    }

    public virtual bool IsAlive => _health > 0f && IsCommissioned;

    public virtual float MaxHealth => _maxHealth;

    public virtual float CurrentHealth => _health;

    public virtual SceneObject Root => SceneObject;

    public virtual IHealth HealthTarget => this;

    public virtual TargetType Type => TargetType.Obstacle;

    public virtual bool IsActive => SceneObject.ActiveInHierarchy;

    public virtual void Commission()
    {
        if (_templateShotTaken)
        {
            _shot = _templateShot;
        }
        else
        {
            _templateShot = _shot;
            _templateShotTaken = true;
        }

        Flight++;
        _ending = false;
        _health = _maxHealth;
        SceneObject.SetActive(true);
        if (_expand)
        {
            Transform.KillTweens();
            Transform.LocalScale = new Vector3(_startScale);
            // Nothing keeps the growth tween, so its object goes back to the tween pool when it ends.
            Transform.TweenScale(_endScale, _scaleDuration).SetRecyclable(true);
        }

        // Tracking during a world cleanup returns the projectile at once; then there is nothing to follow.
        DynamicObjectsHandler.Instance?.Track(this);
        if (IsCommissioned)
        {
            ProjectilesHandler.Instance?.Track(this);
        }
    }

    public virtual void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        // Not commissioned from here on, so that a listener of the removal cannot return it a second time.
        IsCommissioned = false;
        DynamicObjectsHandler.Instance?.StopTracking(this);
        ProjectilesHandler.Instance?.StopTracking(this);
        Hub.ProjectileRemoved.Fire(this);
        if (_hasCollider)
        {
            GetComponentsInChildren(_stuckKnives);
            foreach (var knife in _stuckKnives)
            {
                knife.Decommission();
            }

            _stuckKnives.Clear();
        }

        _damagedTargets.Clear();
        Transform.KillTweens();
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }

    public void OnUpdate()
    {
        if (!IsCommissioned)
        {
            return;
        }

        float dt = Time.DeltaTime;
        Lifetime -= dt;
        if (Lifetime <= 0f)
        {
            Decommission();
            return;
        }

        Transform.Position += _direction * Speed * dt;
        CheckCollision(dt);
    }

    /// <summary>
    /// Sweeps a sphere over the look-ahead span, from half of it behind the projectile, and handles the first hit.
    /// When the frame moved the projectile farther than the last sweep reached, the sweep starts where that one ended,
    /// so a slow frame cannot carry a shot through a target between two sweeps.
    /// </summary>
    public virtual void CheckCollision(float deltaTime)
    {
        float half = _checkDistance * 0.5f;
        float behind = MathF.Max(half, Speed * deltaTime - half);
        var origin = Transform.Position - _direction * behind;
        int count = Physics.SphereCastAll(origin, _checkRadius, _direction, _hits, behind + half, Layers);
        Collider? hit = null;
        Vector3 point = default;
        for (int i = 0; i < count; i++)
        {
            var collider = _hits[i].Collider;
            // A projectile that carries a collider must not run into itself.
            if (collider is null || collider.IsDestroyed || collider.SceneObject.Transform.IsChildOf(Transform))
            {
                continue;
            }

            (hit, point) = (collider, _hits[i].Point);
            break;
        }

        // The buffer lives as long as the pooled projectile: hits left in it would keep their levels alive.
        Array.Clear(_hits, 0, count);
        if (hit is not null)
        {
            HandleHit(hit, point);
        }
    }

    public virtual void TakeDamage(float damage)
    {
        if (!IsAlive || _ending)
        {
            return;
        }

        _health -= damage;
        PlayDamageSound();
        SpawnDamageFX();
        if (_health <= 0f)
        {
            _ending = true;
            var position = Transform.Position;
            if (_explosionOnHit)
            {
                _damagedTargets.Clear();
                Explode(position);
            }

            SpawnHitFX(position);
            Decommission();
        }
    }

    public virtual void TakeDamage(float damage, Symbol? element) => TakeDamage(damage);

    public virtual void Kill() => TakeDamage(_health);

    public virtual void ApplyCondition(Condition condition)
    {
    }

    public virtual void Heal(float health)
    {
        if (IsAlive)
        {
            _health += health;
        }
    }

    private void HandleHit(Collider collider, Vector3 point)
    {
        // From here the flight is over: damage that reaches it meanwhile (another projectile's explosion) is ignored,
        // so an explosion never runs into itself again.
        _ending = true;
        _damagedTargets.Clear();
        if (_explosionOnHit)
        {
            Explode(point);
        }
        else
        {
            DamageCollider(collider, point, single: true);
            Push(collider, point, _direction);
        }

        _hitSound?.PoolPlay(point);
        SpawnHitFX(point);
        Decommission();
    }

    private void Explode(Vector3 center)
    {
        int count = Physics.OverlapSphere(center, _explosionRadius, _colliders, Layers);
        for (int i = 0; i < count; i++)
        {
            var collider = _colliders[i];
            _colliders[i] = null!;
            if (collider is null || collider.IsDestroyed)
            {
                continue;
            }

            DamageCollider(collider, center, single: false);
            if (!collider.IsDestroyed)
            {
                var position = collider.Transform.Position;
                var away = position - center;
                var length = away.Length();
                Push(collider, position, length > DirectionEpsilon ? away / length : Vector3.Zero);
            }
        }
    }

    private void DamageCollider(Collider collider, Vector3 point, bool single)
    {
        var target = ReferencingUtility.GetPhysRef<IDamagable>(collider);
        if (target is null)
        {
            return;
        }

        var health = target.HealthTarget;
        if (_damagedTargets.Contains(health))
        {
            return;
        }

        var type = target.Type;
        if (type == TargetType.Pet)
        {
            target.Heal(PetHealPower);
            return;
        }

        _damagedTargets.Add(health);
        target.TakeDamage(Damage, Element);
        if (Condition.Duration != 0f)
        {
            target.ApplyCondition(Condition);
        }

        if (ApplySecondCondition)
        {
            target.ApplyCondition(SecondCondition);
        }

        if (single && type == TargetType.Creature && _creatureHitFX is not null)
        {
            var fx = PoolingExt.Pool(_creatureHitFX, point);
            fx.SetForward(-_direction);
            fx.Play();
        }

        if (health is Enemy enemy && (enemy.IsBoss ? _dissolveBoss : _dissolveEnemies))
        {
            enemy.Dissolve();
        }
    }

    private void Push(Collider collider, Vector3 point, Vector3 direction)
    {
        if (PuppetPushForce != 0f && collider.SceneObject.TryGetComponent<EnemyBone>(out var bone))
        {
            bone.HitMuscle(direction * PuppetPushForce, point, Element);
        }
    }

    private void SpawnHitFX(Vector3 point)
    {
        if (_hitFX is null)
        {
            return;
        }

        var forward = Transform.Forward;
        var fx = PoolingExt.Pool(_hitFX, point - forward * _hitFXOffset);
        fx.SetForward(forward);
        fx.Play();
    }

    private void SpawnDamageFX()
    {
        float now = UpdateSystem.TimeTotal;
        if (_damageFX is null || now < _lastDamageFXTime + _damageFXInterval)
        {
            return;
        }

        _lastDamageFXTime = now;
        var fx = PoolingExt.Pool(_damageFX, Transform.Position);
        fx.SetForward(Transform.Forward);
    }

    private void PlayDamageSound()
    {
        float now = UpdateSystem.TimeTotal;
        if (now < _lastDamageSoundTime + _damageSoundInterval)
        {
            return;
        }

        _lastDamageSoundTime = now;
        _damageSound?.PoolPlay(Transform.Position);
    }

    protected override void OnDestroyed()
    {
        ProjectilesHandler.Instance?.StopTracking(this);
        PoolingExt.RemoveFromPool(this);
    }
}
