using System.Numerics;
using Data.Contracts;
using Engine;
using Engine.Physics;
using UpdateSys;
using Utility;

namespace Envirnoment.Interactables;

/// <summary>
/// A heavy physics object that hurts whatever it strikes in proportion to the impact, and that can be driven toward
/// a point for a while (a burst crate flings its obstacles at the player this way).
/// </summary>
public sealed class DeadlyObstacle : Behaviour, IFixedUpdatable, ICollisionEnterHandler
{
    [Serialized] private float _maxDamage = 100f;
    [Serialized] private float _maxImpulse = 30f;
    [Serialized] private Rigidbody? _rigidbody;

    private float _moveAcceleration;
    private Vector3 _moveDest;
    private float _moveTimer;

    public Rigidbody? Rigidbody => _rigidbody;

    /// <summary>Seconds of driving left (0 when it lies free).</summary>
    public float MoveTimeLeft => _moveTimer;

    /// <summary>
    /// Drives the obstacle toward <paramref name="dest"/> for <paramref name="duration"/> seconds: one impulse now,
    /// then an acceleration re-aimed at the point at every fixed step.
    /// </summary>
    public void Move(Vector3 dest, float acceleration, float duration)
    {
        _moveDest = dest;
        _moveAcceleration = acceleration;
        _moveTimer = duration;
        if (_rigidbody is null)
        {
            return;
        }

        _rigidbody.AddForce(Toward(dest) * acceleration, ForceMode.Impulse);
        this.StartFixedUpdate();
    }

    public void OnSystemFixedUpdate(float deltaTime)
    {
        if (_rigidbody is null || _rigidbody.IsDestroyed)
        {
            this.StopFixedUpdate();
            return;
        }

        _rigidbody.AddForce(Toward(_moveDest) * _moveAcceleration, ForceMode.Acceleration);
        _moveTimer -= deltaTime;
        if (_moveTimer <= 0f)
        {
            _moveTimer = 0f;
            this.StopFixedUpdate();
        }
    }

    public void OnCollisionEnter(Collision collision) =>
        Strike(ReferencingUtility.GetPhysRef<IDamagable>(collision.Collider), collision.ImpulseMagnitude);

    /// <summary>An impact of <paramref name="impulse"/> on <paramref name="target"/>: full damage from the full impulse up; pets are spared.</summary>
    internal void Strike(IDamagable? target, float impulse)
    {
        if (target is null || target.Type == TargetType.Pet)
        {
            return;
        }

        float m = _maxImpulse > 0f ? Math.Clamp(impulse / _maxImpulse, 0f, 1f) : 1f;
        if (m > 0f)
        {
            target.TakeDamage(_maxDamage * m);
        }
    }

    protected override void OnDisabled() => this.StopFixedUpdate();

    private Vector3 Toward(Vector3 dest)
    {
        var offset = dest - (_rigidbody?.Position ?? Transform.Position);
        return offset.LengthSquared() > 1e-8f ? Vector3.Normalize(offset) : Vector3.Zero;
    }
}
