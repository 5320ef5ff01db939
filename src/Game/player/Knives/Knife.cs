/*
 * Carries one knife from pool to target and back. The spawner sets direction, speed and damage
 * values, and Launch then freezes the velocity and registers the knife for fixed updates. Each
 * tick first checks the distance flown, then moves and spins the knife, then sweeps along its
 * blade for a collider. A hit ends the ticking, and the same collider is passed on to be stuck to,
 * damaged or healed, and pushed. A stuck knife stays commissioned until Decommission is called.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Data.Elements;
using Enemies;
using Engine;
using Engine.Physics;
using Envirnoment;
using FX;
using Pooling;
using UpdateSys;
using Utility;

namespace Knives;

/// <summary>
/// A pooled spinning knife: it flies straight, sticks into the first thing its blade meets, damages and pushes it,
/// and rides along with it until that thing breaks or the world is cleaned up. One that flies its whole distance
/// without a hit goes back to the pool.
/// </summary>
public class Knife : Behaviour, IFixedUpdatable, IGenericPoolElement
{
    private const float CheckRadius = 0.2f;
    private const float DirectionEpsilon = 1e-5f;
    /// <summary>
    /// Upper limit of colliders one blade sweep can report, the knife's own included.
    /// </summary>
    private const int HitBufferSize = 8;

    [Serialized] private ParticleFX? _creatureHitFX;
    [Serialized] private Rigidbody? _rigidbody;
    [Serialized] private Transform? _model;
    [Serialized] private Vector3 _rotationSpeed;
    [Serialized] private Transform? _checkStart;
    [Serialized] private Transform? _checkEnd;

    private readonly RaycastHit[] _hits = new RaycastHit[HitBufferSize];
    private Vector3 _direction;
    /// <summary>
    /// Computed once in Launch; changing Speed or Direction in flight does not alter it, though
    /// sticking and pushing read the current direction.
    /// </summary>
    private Vector3 _velocity;
    private Vector3 _launchPos;
    private bool _flying;

    public Symbol? Element { get; set; }

    public float Damage { get; set; }

    public float Speed { get; set; }

    public float PuppetPushForce { get; set; }

    public LayerMask Layers { get; set; }

    public float MaxDistance { get; set; } = 25f;

    public float PetHealPower { get; set; }

    public Condition Condition { get; set; }

    public int PoolRef { get; set; }

    public bool IsAvailable => true;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    /// <summary>Launched and not yet stuck or returned.</summary>
    public bool IsFlying => _flying;

    /// <summary>Unit flight direction; a vector of length 1e-5 or less becomes zero. Setting it turns the knife to it.</summary>
    public Vector3 Direction
    {
        get => _direction;
        set
        {
            // Worked example: (3, 0, 4) has length 5 and is stored as (0.6, 0, 0.8). A zero result
            // leaves the rotation as it was, since it gives nothing to face.
            var length = value.Length();
            _direction = length > DirectionEpsilon ? value / length : Vector3.Zero;
            if (_direction != Vector3.Zero)
            {
                Transform.Forward = _direction;
            }
        }
    }

    public void Commission()
    {
        SceneObject.SetActive(true);
        // Riding under a scaled parent can change the local scale, so each new use starts from
        // one.
        Transform.LocalScale = Vector3.One;
        if (_rigidbody is not null)
        {
            // Undoes the kinematic state that Stick leaves behind; without this a reused knife
            // would ignore its velocity.
            _rigidbody.IsKinematic = false;
        }

        DynamicObjectsHandler.Instance?.Track(this);
    }

    public void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        _flying = false;
        this.StopFixedUpdate();
        DynamicObjectsHandler.Instance?.StopTracking(this);
        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }

    /// <summary>
    /// Needs Direction and Speed set and the knife already at its start position, because all three
    /// are read here.
    /// </summary>
    public void Launch()
    {
        _launchPos = Transform.Position;
        _velocity = _direction * Speed;
        _flying = true;
        this.StartFixedUpdate();
    }

    public void OnSystemFixedUpdate(float deltaTime)
    {
        if (!IsCommissioned)
        {
            return;
        }

        // Checked before the move, so a knife at exactly 25 units still takes one more step and is
        // returned on the next tick.
        if (Vector3.Distance(Transform.Position, _launchPos) > MaxDistance)
        {
            Decommission();
            return;
        }

        if (_rigidbody is not null)
        {
            // Written again every tick, so speed changed by gravity or contacts does not build up.
            _rigidbody.Velocity = _velocity;
        }
        else
        {
            Transform.Position += _velocity * deltaTime;
        }

        if (_model is not null)
        {
            _model.LocalRotation *= Quat.Euler(_rotationSpeed * deltaTime);
        }

        CheckHit();
    }

    private void CheckHit()
    {
        var start = (_checkStart ?? Transform).Position;
        var end = (_checkEnd ?? Transform).Position;
        var span = end - start;
        var length = span.Length();
        // Guards the division below. With neither marker assigned, both ends are the knife's own
        // position and no hit is ever found.
        if (length <= DirectionEpsilon)
        {
            return;
        }

        int count = Physics.SphereCastAll(start, CheckRadius, span / length, _hits, length, Layers);
        Collider? hit = null;
        Vector3 point = default;
        // Takes the first usable entry in the order the cast filled the buffer; distances are not
        // compared.
        for (int i = 0; i < count; i++)
        {
            var candidate = _hits[i].Collider;
            // The knife's own collider (something else can stick in it) is no target.
            if (candidate is null || candidate.IsDestroyed || candidate.Transform.IsChildOf(Transform))
            {
                continue;
            }

            (hit, point) = (candidate, _hits[i].Point);
            break;
        }

        // The buffer lives as long as the pooled knife: hits left in it would keep their levels alive.
        Array.Clear(_hits, 0, count);
        if (hit is { } collider)
        {
            // Ticking stops before the hit is handled, so one flight deals its damage once.
            _flying = false;
            this.StopFixedUpdate();
            // Sticking comes before damage, which may destroy the collider; Push therefore checks
            // for that again.
            Stick(collider, point);
            DamageCollider(collider, point);
            Push(collider, point);
            return;
        }
    }

    private void Stick(Collider collider, Vector3 point)
    {
        if (_rigidbody is not null)
        {
            _rigidbody.Velocity = Vector3.Zero;
            _rigidbody.IsKinematic = true;
        }

        // The world pose is set before parenting, which then preserves it. A zero direction cannot
        // form a look rotation, so the current one is kept.
        Transform.SetPositionAndRotation(point, _direction == Vector3.Zero ? Transform.Rotation : Quat.LookRotation(_direction));
        Transform.SetParent(collider.Transform, worldPositionStays: true);
        if (_model is not null)
        {
            _model.LocalRotation = Quaternion.Identity;
        }
    }

    private void DamageCollider(Collider collider, Vector3 point)
    {
        var target = ReferencingUtility.GetPhysRef<IDamagable>(collider);
        if (target is null)
        {
            return;
        }

        var type = target.Type;
        // A pet is only healed: it takes no damage, condition or hit effect.
        if (type == TargetType.Pet)
        {
            target.Heal(PetHealPower);
            return;
        }

        target.TakeDamage(Damage, Element);
        target.ApplyCondition(Condition);
        if (type == TargetType.Creature && _creatureHitFX is not null)
        {
            var fx = PoolingExt.Pool(_creatureHitFX, point);
            // Faces the effect back along the flight path, toward where the knife came from.
            fx.SetForward(-_direction);
            fx.Play();
        }
    }

    private void Push(Collider collider, Vector3 point)
    {
        // Looks for the bone on the collider's own object only, not its parents.
        if (!collider.IsDestroyed && collider.SceneObject.TryGetComponent<EnemyBone>(out var bone))
        {
            bone.HitMuscle(_direction * PuppetPushForce, point, Element);
        }
    }

    protected override void OnDisabled() => this.StopFixedUpdate();

    protected override void OnDestroyed() => PoolingExt.RemoveFromPool(this);
}
