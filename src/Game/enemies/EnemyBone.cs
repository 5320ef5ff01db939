using System.Numerics;
using Audio;
using Boulders;
using Data;
using Data.Contracts;
using Data.Elements;
using Enemies.Protection;
using Engine;
using Engine.Physics;
using Pooling;
using Utility;

namespace Enemies;

/// <summary>
/// One ragdoll bone of an enemy: the collider that hits find. It scales damage by its own multipliers, sends it to
/// the armour that covers it while that lives and to the enemy otherwise, cracks on strong impacts, pushes its
/// ragdoll muscle and breaks off its shards once.
/// </summary>
public class EnemyBone : Behaviour, IDamagable, IEnemyBone, ICollisionEnterHandler, ICollisionStayHandler
{
    private const float _unPin = 5f;
    private const int BoulderLayer = 8;
    private static readonly Vector3 s_shardBreakDirection = Vector3.Normalize(new Vector3(0f, 1f, -0.5f));
    private static readonly Vector3 s_shardBreakTorque = new(-15f, 0f, 0f);
    private const float ShardBreakImpulse = 7f;

    [Serialized] private Enemy? _enemy;
    [Serialized] private DamageSettings? _damageSettings;
    [Serialized] private Collider? _collider;
    [Serialized] private Rigidbody? _rigidbody;
    [Serialized] private List<EnemyShard>? _shards;

    private bool _hasProtection;
    private ProtectiveElement? _protectiveElement;
    private RagdollBone? _muscle;
    private bool _shardsBroken;
    private EnemyBody? _enemyBody;

    public Enemy? Enemy => _enemy;

    public ProtectiveElement? Protection => _protectiveElement;

    public IReadOnlyList<EnemyShard> Shards => _shards ??= new();

    public bool HasUnbrokenProtection => _hasProtection && _protectiveElement is { IsAlive: true };

    public bool HasUnbrokenShards => Shards.Count > 0 && !_shardsBroken;

    public IHealth HealthTarget => HasUnbrokenProtection ? _protectiveElement! : _enemy!;

    public TargetType Type => HasUnbrokenProtection ? TargetType.Protection : _enemy?.Type ?? TargetType.Creature;

    public bool IsActive => SceneObject.ActiveInHierarchy;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public Vector3 EulerAngles
    {
        get => Transform.EulerAngles;
        set => Transform.EulerAngles = value;
    }

    public Vector3 Up
    {
        get => Transform.Up;
        set => Transform.Rotation = Quat.FromToRotation(Transform.Up, value) * Transform.Rotation;
    }

    public Vector3 Velocity
    {
        get => PhysicsBody?.Velocity ?? Vector3.Zero;
        set
        {
            if (PhysicsBody is not null)
            {
                PhysicsBody.Velocity = value;
            }
        }
    }

    public Rigidbody? Rigidbody => PhysicsBody;

    public Collider? Collider => BoneCollider;

    // A compact bone list adds the bone's body and collider when it is built, which may be after this bone is created.
    private Rigidbody? PhysicsBody => _rigidbody ??= GetComponent<Rigidbody>();

    private Collider? BoneCollider => _collider ??= GetComponent<Collider>();

    private EnemyBody? Body => _enemyBody ??= _enemy?.Body as EnemyBody;

    protected override void OnCreated()
    {
        // Bones built from a compact bone list may leave out their owner; it is the enemy above them.
        _enemy ??= GetComponentInParent<Enemy>(includeInactive: true);
        _damageSettings ??= new DamageSettings();
        _enemyBody = _enemy?.Body as EnemyBody;
        var found = GetComponentInChildren<ProtectiveElement>(includeInactive: true);
        if (found is not null && found.Transform.Parent == Transform)
        {
            _protectiveElement = found;
            _hasProtection = true;
        }
    }

    public void TakeDamage(float damage, Symbol? element)
    {
        float m = _damageSettings?.GetMultiplier(element) ?? 1f;
        if (HasUnbrokenProtection)
        {
            _protectiveElement!.TakeDamage(m * damage, element);
        }
        else
        {
            _enemy?.TakeDamage(m * damage, element);
        }
    }

    public void TakeDamage(float damage)
    {
        if (HasUnbrokenProtection)
        {
            _protectiveElement!.TakeDamage(damage);
        }
        else
        {
            _enemy?.TakeDamage(damage);
        }
    }

    /// <summary>Kills the enemy at once, armour or not.</summary>
    public void Kill() => _enemy?.Kill();

    public void ApplyCondition(Condition condition)
    {
        if (!HasUnbrokenProtection)
        {
            _enemy?.ApplyCondition(condition);
        }
    }

    public void Heal(float health)
    {
        if (HasUnbrokenProtection)
        {
            _protectiveElement!.Heal(health);
        }
        else if (_enemy is { IsAlive: true } enemy)
        {
            enemy.Heal(health);
        }
    }

    public void HitMuscle(Vector3 force) => HitMuscle(force, Transform.Position);

    /// <summary>Un-pins this bone's muscle and pushes it, unless armour covers the bone or the body is frozen.</summary>
    public void HitMuscle(Vector3 force, Vector3 position)
    {
        if (HasUnbrokenProtection || Body is { IsFrozen: true })
        {
            return;
        }

        _muscle ??= GetComponent<RagdollBone>();
        _muscle?.Hit(_unPin, force, position);
    }

    public void HitMuscle(Vector3 force, Symbol? element)
    {
        if (!IsIgnored(element))
        {
            HitMuscle(force);
        }
    }

    public void HitMuscle(Vector3 force, Vector3 position, Symbol? element)
    {
        if (!IsIgnored(element))
        {
            HitMuscle(force, position);
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode) => PhysicsBody?.AddTorque(torque, mode);

    public void Crack(float impulse, Symbol? element)
    {
        if (!IsIgnored(element))
        {
            Crack(impulse, false);
        }
    }

    /// <summary>
    /// Deals crack damage for an impulse of at least the body's minimum, scaled so the maximum impulse deals the
    /// maximum damage (stronger ones more). One crack time is kept for the whole body.
    /// </summary>
    public void Crack(float impulse, bool isCollision)
    {
        var body = Body;
        if (body is null || !body.IsCrackable)
        {
            return;
        }

        float t = Time.Elapsed;
        float interval = isCollision ? body.CollisionCrackInterval : body.CrackInterval;
        if (impulse < body.MinCrackImpulse || t < body.LastCrackTime + interval)
        {
            return;
        }

        body.LastCrackTime = t;
        TakeDamage(body.MaxCrackDamage * (impulse - body.MinCrackImpulse) / (body.MaxCrackImpulse - body.MinCrackImpulse));

        if (isCollision && t >= body.LastCrackSoundTime + body.CrackSoundInterval)
        {
            body.LastCrackSoundTime = t;
            body.CrackSound?.PoolPlay(Transform.Position);
        }

        if (body.CrackBlood is not null)
        {
            PoolingExt.Pool<IGenericPoolElement>(body.CrackBlood, Transform.Position);
        }
    }

    public void OnCollisionEnter(Collision collision) => OnContact(collision);

    /// <summary>
    /// A body already lying on something is cracked when it is driven into it (a boulder's push on a limp enemy);
    /// resting contacts hand over far less than the smallest crack impulse.
    /// </summary>
    public void OnCollisionStay(Collision collision) => OnContact(collision);

    /// <summary>
    /// A boulder of an element the enemy is immune to is slowed to half and leaves the bone where it was; any other
    /// contact cracks the bone by its impulse.
    /// </summary>
    private void OnContact(Collision collision)
    {
        if (collision.Collider is { IsDestroyed: false } other && other.SceneObject.Layer == BoulderLayer
            && ReferencingUtility.GetPhysRef<Boulder>(other) is { } boulder && IsIgnored(boulder.Element))
        {
            if (boulder.Rigidbody is { } rock)
            {
                rock.Velocity *= 0.5f;
                rock.AngularVelocity *= 0.5f;
            }

            if (PhysicsBody is { } own)
            {
                own.Velocity = Vector3.Zero;
                own.AngularVelocity = Vector3.Zero;
            }

            return;
        }

        Crack(collision.ImpulseMagnitude, true);
    }

    /// <summary>Once per enemy, and not while armour covers the bone: every shard drops into the world with its physics on.</summary>
    public void BreakShards(bool withForce)
    {
        if (_shardsBroken || HasUnbrokenProtection)
        {
            return;
        }

        _shardsBroken = true;
        foreach (var shard in Shards)
        {
            if (shard.IsDestroyed)
            {
                continue;
            }

            shard.Transform.SetParent(null, true);
            shard.TogglePhysics(true);
            IgnoreOwnBody(shard.Collider);
            if (withForce)
            {
                shard.AddForce(s_shardBreakDirection * ShardBreakImpulse, ForceMode.Impulse);
                shard.AddTorque(s_shardBreakTorque, ForceMode.Impulse);
            }
        }
    }

    /// <summary>
    /// A piece that breaks off starts inside or against the body it sat on: it falls clear of every bone of that
    /// body, so it neither shoves the body nor cracks it with its own debris.
    /// </summary>
    private void IgnoreOwnBody(Collider? piece)
    {
        if (piece is not { Enabled: true } || !piece.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (Body is { } body)
        {
            foreach (var bone in body.AllBones)
            {
                if (bone.Collider is { Enabled: true } collider && collider.SceneObject.ActiveInHierarchy)
                {
                    Physics.IgnoreCollision(piece, collider);
                }
            }
        }
        else if (BoneCollider is { Enabled: true } own && own.SceneObject.ActiveInHierarchy)
        {
            Physics.IgnoreCollision(piece, own);
        }
    }

    public void BreakProtection()
    {
        if (HasUnbrokenProtection)
        {
            _protectiveElement!.TakeDamage(_protectiveElement.CurrentHealth);
        }
    }

    /// <summary>Shows every shard; shards still on the bone are put back where they sat when created.</summary>
    public void EnableShards()
    {
        foreach (var shard in Shards)
        {
            if (shard.IsDestroyed)
            {
                continue;
            }

            if (!_shardsBroken && shard.StartParent == Transform)
            {
                shard.Transform.SetLocalPositionAndRotation(shard.StartPosition, shard.StartRotation);
            }

            shard.SceneObject.SetActive(true);
        }
    }

    public void DisableShards()
    {
        foreach (var shard in Shards)
        {
            if (!shard.IsDestroyed)
            {
                shard.SceneObject.SetActive(false);
            }
        }
    }

    public void EnableProtection()
    {
        if (_hasProtection && _protectiveElement is { IsDestroyed: false } p)
        {
            p.SceneObject.SetActive(true);
            p.EnableShards();
        }
    }

    public void DisableProtection()
    {
        if (_hasProtection && _protectiveElement is { IsDestroyed: false } p)
        {
            p.SceneObject.SetActive(false);
            p.DisableShards();
        }
    }

    public void ToggleCollider(bool state)
    {
        if (BoneCollider is not null)
        {
            BoneCollider.Enabled = state;
        }
    }

    public void ToggleGravity(bool state)
    {
        if (PhysicsBody is not null)
        {
            PhysicsBody.UseGravity = state;
        }
    }

    public void SetTrigger(bool state)
    {
        if (BoneCollider is not null)
        {
            BoneCollider.IsTrigger = state;
        }
    }

    public void PushShards(Vector3 force, ForceMode mode)
    {
        foreach (var shard in Shards)
        {
            if (!shard.IsDestroyed)
            {
                shard.AddForce(force, mode);
            }
        }
    }

    public void PushShards(Vector3 force, Vector3 torque, ForceMode mode)
    {
        foreach (var shard in Shards)
        {
            if (!shard.IsDestroyed)
            {
                shard.AddForce(force, mode);
                shard.AddTorque(torque, mode);
            }
        }
    }

    public void PushProtectionShards(Vector3 force, ForceMode mode)
    {
        if (_hasProtection && _protectiveElement is not null)
        {
            _protectiveElement.PushShards(force, mode);
        }
    }

    private bool IsIgnored(Symbol? element) => _enemy is not null && _enemy.IsIgnoredElement(element);
}
