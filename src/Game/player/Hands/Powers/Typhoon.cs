using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Enemies;
using Engine;
using Engine.Physics;
using Envirnoment;
using Pooling;
using Utility;

namespace Hands.Powers;

/// <summary>
/// A pooled whirlwind. It runs in a straight line over the ground for its lifetime; at every fixed step whatever
/// damagable thing stands in its upright capsule is damaged once (however many of its colliders are inside),
/// conditioned and thrown up and along, and the player's pet is healed instead.
/// </summary>
public class Typhoon : Behaviour, IUpdateCallback, IFixedUpdateCallback, IGenericPoolElement
{
    public const int BufferSize = 32;
    private const float DirectionEpsilon = 1e-5f;

    [Serialized] private float _radius = 1f;
    [Serialized] private float _height = 2f;
    [Serialized] private float _puppetPushForce = 500f;
    [Serialized] private float _puppetFlyForce = 500f;
    [Serialized] private float _pushForce = 25f;
    [Serialized] private float _flyForce = 25f;
    [Serialized] private float _torque = 25f;
    [Serialized] private Condition _condition;

    private readonly Collider[] _buffer = new Collider[BufferSize];
    private readonly HashSet<IHealth> _damagedTargets = new(BufferSize, ReferenceEqualityComparer.Instance);
    private Vector3 _direction;

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public Symbol? Element { get; set; }

    /// <summary>Seconds left before the typhoon goes back to its pool.</summary>
    public float Lifetime { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>
    /// The way the typhoon runs: set from any vector, it keeps only the horizontal part, normalised (zero when that
    /// part is too short to tell a way), and the typhoon turns to face it.
    /// </summary>
    public Vector3 Direction
    {
        get => _direction;
        set
        {
            var flat = new Vector3(value.X, 0f, value.Z);
            float length = flat.Length();
            _direction = length > DirectionEpsilon ? flat / length : Vector3.Zero;
            if (_direction != Vector3.Zero)
            {
                Transform.Rotation = Quat.LookRotation(_direction);
            }
        }
    }

    /// <summary>Metres per second.</summary>
    public float Speed { get; set; }

    public LayerMask Layers { get; set; }

    /// <summary>The condition left on every target damaged; its element is the element of the damage too.</summary>
    public Condition Condition { get; set; }

    /// <summary>Damage per second.</summary>
    public float Damage { get; set; }

    /// <summary>Health per second given to the player's pet inside the typhoon.</summary>
    public float PetHealPower { get; set; }

    public float Radius => _radius;

    public float Height => _height;

    public void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);

        // Taken while a cleanup runs, the typhoon has already gone back: it stays in the pool, switched off.
        if (!IsCommissioned)
        {
            return;
        }

        SceneObject.SetActive(true);
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        DynamicObjectsHandler.Instance?.StopTracking(this);
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }

    public void OnUpdate()
    {
        Lifetime -= Time.DeltaTime;
        if (Lifetime <= 0f)
        {
            Decommission();
        }
    }

    public void OnFixedUpdate()
    {
        float step = Time.DeltaTime;
        Transform.Position += _direction * (Speed * step);
        CheckContacts(step);
    }

    /// <summary>One step of contacts: damage and conditions once per target, a push per collider, pets healed.</summary>
    public void CheckContacts(float deltaTime)
    {
        var bottom = Transform.Position;
        int count = Physics.OverlapCapsule(bottom, bottom + Vector3.UnitY * _height, _radius, _buffer, Layers);
        count = Math.Min(count, _buffer.Length);
        _damagedTargets.Clear();
        for (int i = 0; i < count; i++)
        {
            var collider = _buffer[i];
            _buffer[i] = null!;
            if (collider is null || collider.IsDestroyed)
            {
                continue;
            }

            var damagable = ReferencingUtility.GetPhysRef<IDamagable>(collider);
            if (damagable is null)
            {
                continue;
            }

            if (damagable.Type == TargetType.Pet)
            {
                damagable.Heal(PetHealPower * deltaTime);
                continue;
            }

            if (_damagedTargets.Add(damagable.HealthTarget))
            {
                var condition = Condition;
                damagable.TakeDamage(Damage * deltaTime, condition.Element);
                damagable.ApplyCondition(condition);
            }

            if (!collider.IsDestroyed)
            {
                Push(collider);
            }
        }
    }

    private void Push(Collider collider)
    {
        if (collider.SceneObject.TryGetComponent<EnemyBone>(out var bone))
        {
            if (_puppetPushForce == 0f && _puppetFlyForce == 0f)
            {
                return;
            }

            bone.HitMuscle(_direction * _puppetPushForce + Vector3.UnitY * _puppetFlyForce, bone.Transform.Position, Element);
        }
        else if (collider.SceneObject.TryGetComponent<Rigidbody>(out var body))
        {
            body.AddForce(_direction * _pushForce + Vector3.UnitY * _flyForce, ForceMode.Force);
            if (_torque > 0f)
            {
                // The direction's x and z trade places: the body rolls about the axis across its way.
                body.AddTorque(new Vector3(_direction.Z, _direction.Y, _direction.X) * _torque, ForceMode.Force);
            }
        }
    }

    protected override void OnCreated() => Condition = _condition;

    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);
}
