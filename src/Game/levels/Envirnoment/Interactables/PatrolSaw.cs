using System.Numerics;
using Audio;
using Audio.Events;
using Data.Contracts;
using Enemies;
using Engine;
using Engine.Animation;
using Engine.Physics;
using FX;
using Pooling;
using Utility;

namespace Envirnoment.Interactables;

/// <summary>
/// A circular saw resting in its housing. Set off, it runs its patrol animation across the stop's enemies and cuts
/// and tosses whatever its blade touches: each target at most once per <c>_damageInterval</c>, however long the
/// contact lasts. The blade's contacts reach it through <see cref="PatrolSawBlade"/>.
/// </summary>
public sealed class PatrolSaw : InteractableObject
{
    [Serialized] private float _damage = 40f;
    [Serialized] private float _damageInterval = 0.5f;
    [Serialized] private float _enterPuppetPushForce = 1000f;
    [Serialized] private float _stayPuppetPushForce = 200f;
    [Serialized] private Animator? _animator;
    [Serialized] private Collider? _bodyCollider;
    [Serialized] private SceneObject? _bloodFX;
    [Serialized] private AudioEvent? _sound;

    private readonly Dictionary<IHealth, float> _damageTimes = new();
    private AudioObject? _soundObject;
    private Vector3 _patrolStartPosition;
    private Quaternion _patrolStartRotation;

    protected override void OnCreated()
    {
        if (_animator is not null)
        {
            _patrolStartPosition = _animator.Transform.LocalPosition;
            _patrolStartRotation = _animator.Transform.LocalRotation;
        }

        base.OnCreated();
        Deactivate();
    }

    protected override void OnDisabled() => Deactivate();

    /// <summary>Back in its housing: the body collider on, the patrol stopped and put back, the cut times forgotten.</summary>
    public void Deactivate()
    {
        if (_bodyCollider is not null)
        {
            _bodyCollider.Enabled = true;
        }

        if (_animator is not null)
        {
            _animator.Enabled = false;
            _animator.Transform.LocalPosition = _patrolStartPosition;
            _animator.Transform.LocalRotation = _patrolStartRotation;
        }

        _damageTimes.Clear();
        _soundObject?.DelayedDecommission();
        _soundObject = null;
    }

    protected override void Activate()
    {
        if (_animator is not null)
        {
            _animator.Enabled = true;
        }

        if (_bodyCollider is not null)
        {
            _bodyCollider.Enabled = false;
        }

        _soundObject?.DelayedDecommission();
        _soundObject = _sound?.PoolPlay(Transform);
    }

    /// <summary>A contact of the blade: cut what it touches, then toss it (hard on the first contact, lightly while staying).</summary>
    public void HitCollision(Collision collision, bool isEnter)
    {
        if (!IsActivated)
        {
            return;
        }

        var collider = collision.Collider;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : collider.Transform.Position;
        TryGiveDamage(collider, point);
        TryPush(collider, point, isEnter ? _enterPuppetPushForce : _stayPuppetPushForce);
    }

    /// <summary>Cuts the collider's damagable unless its target was cut less than <c>_damageInterval</c> ago.</summary>
    public void TryGiveDamage(Collider collider, Vector3 point)
    {
        var damagable = ReferencingUtility.GetPhysRef<IDamagable>(collider);
        if (damagable?.HealthTarget is not { } target)
        {
            return;
        }

        float now = Time.Elapsed;
        if (_damageTimes.TryGetValue(target, out float last) && now < last + _damageInterval)
        {
            return;
        }

        _damageTimes[target] = now;
        damagable.TakeDamage(_damage);
        SpawnBloodFX(point);
    }

    public void TryPush(Collider collider, Vector3 point, float force)
    {
        if (!collider.IsDestroyed && collider.SceneObject.TryGetComponent<EnemyBone>(out var bone))
        {
            bone.HitMuscle(Vector3.UnitY * force, point);
        }
    }

    public void SpawnBloodFX(Vector3 position)
    {
        if (_bloodFX is not null)
        {
            PoolingExt.Pool<ParticleFX>(_bloodFX).SetPosition(position);
        }
    }
}
