using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Enemies;
using Engine;
using Engine.Physics;
using Engine.Tweening;
using Envirnoment;
using Pooling;
using UpdateSys;
using Utility;

namespace Boulders;

/// <summary>
/// The earth hand's pooled rock: launched, it flies straight at a fixed speed for a set distance, then falls as a
/// plain rigid body. Each collision damages and pushes what it meets in proportion to the collision's impulse
/// (full at <see cref="MaxImpulse"/>); a trigger it passes is damaged in full. It keeps no memory of its targets and
/// stays in the world until the world's cleanup returns it.
/// </summary>
public class Boulder : Behaviour, IGenericPoolElement, IFixedUpdatable, ICollisionEnterHandler, ITriggerEnterHandler
{
    private const float DirectionEpsilon = 1e-5f;
    private const int PlayerLayer = 16;

    [Serialized] private Rigidbody? _rigidbody;

    // The model leaves the hand as small as the rock held there and grows to full size early in its flight, so that a
    // boulder just thrown does not fill the view; the collider has its full size from the start.
    [Serialized] private Transform? _model;
    [Serialized] private float _modelStartScale = 1f;
    [Serialized] private float _modelGrowDuration;

    private Vector3 _direction;
    private Vector3 _velocity;
    private float _flyTimer;
    private bool _flying;

    /// <summary>Read by the enemy bones it meets: an enemy immune to it slows it instead of being cracked.</summary>
    public Symbol? Element { get; set; }

    public float MaxDamage { get; set; }

    public float MaxPuppetPushForce { get; set; }

    /// <summary>The collision impulse (newton-seconds) that deals the full damage and push.</summary>
    public float MaxImpulse { get; set; }

    public float Speed { get; set; }

    public Vector3 RotationSpeed { get; set; }

    public float MaxDistance { get; set; }

    /// <summary>The velocity is multiplied by this once, when the straight flight ends.</summary>
    public float VelocityReduction { get; set; }

    public float PetHealPower { get; set; }

    /// <summary>A hit dealing at least this much damage also applies <see cref="Condition"/>.</summary>
    public float DamageForCondition { get; set; }

    public Condition Condition { get; set; }

    /// <summary>Unit flight direction; a vector of length 1e-5 or less becomes zero.</summary>
    public Vector3 Direction
    {
        get => _direction;
        set
        {
            var length = value.Length();
            _direction = length > DirectionEpsilon ? value / length : Vector3.Zero;
        }
    }

    public Rigidbody? Rigidbody => _rigidbody ??= GetComponent<Rigidbody>();

    /// <summary>In its straight flight: the velocity is held until the distance is flown or it meets something.</summary>
    public bool IsFlying => _flying;

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public void Commission()
    {
        DynamicObjectsHandler.Instance?.Track(this);
        if (Rigidbody is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        SceneObject.SetActive(true);
        if (_model is not null && _modelGrowDuration > 0f)
        {
            _model.KillTweens();
            _model.LocalScale = new Vector3(_modelStartScale);
            _model.TweenScale(1f, _modelGrowDuration);
        }
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        StopFlying();
        DynamicObjectsHandler.Instance?.StopTracking(this);
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }

    public void Launch()
    {
        _velocity = _direction * Speed;
        _flyTimer = Speed > 0f ? MaxDistance / Speed : 0f;
        _flying = true;
        this.StartFixedUpdate();
    }

    public void AddForce(Vector3 force, ForceMode mode) => Rigidbody?.AddForce(force, mode);

    public void OnSystemFixedUpdate(float deltaTime)
    {
        var body = Rigidbody;
        if (body is null)
        {
            StopFlying();
            return;
        }

        if (_flyTimer > 0f)
        {
            _flyTimer -= deltaTime;
            body.Velocity = _velocity;
            return;
        }

        body.Velocity *= VelocityReduction;
        StopFlying();
    }

    public void OnCollisionEnter(Collision collision)
    {
        StopFlying();
        if (IsOwnSide(collision.Collider))
        {
            return;
        }

        float m = MaxImpulse > 0f ? Math.Clamp(collision.ImpulseMagnitude / MaxImpulse, 0f, 1f) : 1f;
        var collider = collision.Collider;
        DamageCollider(collider, m);
        if (collision.ContactCount > 0)
        {
            Push(collider, collision.GetContact(0), m);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!IsOwnSide(other))
        {
            DamageCollider(other, 1f);
        }
    }

    protected override void OnDisabled() => StopFlying();

    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);

    private void StopFlying()
    {
        _flying = false;
        _flyTimer = 0f;
        this.StopFixedUpdate();
    }

    /// <summary>The player's own rig: a boulder that the ride catches up with does not hurt its thrower.</summary>
    private static bool IsOwnSide(Collider? collider) => collider is { IsDestroyed: false } && collider.SceneObject.Layer == PlayerLayer;

    private void DamageCollider(Collider? collider, float m)
    {
        var target = ReferencingUtility.GetPhysRef<IDamagable>(collider);
        if (target is null)
        {
            return;
        }

        if (target.Type == TargetType.Pet)
        {
            target.Heal(PetHealPower * m);
            return;
        }

        float damage = MaxDamage * m;
        target.TakeDamage(damage, Element);
        if (damage >= DamageForCondition)
        {
            target.ApplyCondition(Condition);
        }
    }

    private void Push(Collider? collider, ContactPoint contact, float m)
    {
        if (collider is { IsDestroyed: false } && collider.SceneObject.TryGetComponent<EnemyBone>(out var bone))
        {
            bone.HitMuscle(-contact.Normal * MaxPuppetPushForce * m, contact.Point, Element);
        }
    }
}
