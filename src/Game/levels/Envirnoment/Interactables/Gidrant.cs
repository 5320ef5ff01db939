using Data;
using Data.Contracts;
using Data.Elements;
using Enemies;
using Engine;
using Engine.Physics;
using UpdateSys;
using PhysicsApi = Engine.Physics.Physics;

namespace Envirnoment.Interactables;

/// <summary>
/// A street hydrant that, once knocked open, sprays two jets for <c>_duration</c> seconds while it spins: what a jet
/// strikes is damaged, given the hydrant's condition and pushed along the jet.
/// </summary>
public sealed class Gidrant : InteractableObject, IUpdatable
{
    [Serialized] private LayerMask _layers = LayerMask.Everything;
    [Serialized] private float _maxDistance = 5f;
    [Serialized] private Symbol? _element;
    [Serialized] private float _damagePerSecond;
    [Serialized] private Condition _condition;
    [Serialized] private float _pushForce = 25f;
    [Serialized] private float _puppetPushForce = 1500f;
    [Serialized] private float _duration = 4f;
    [Serialized] private Transform? _rayOrigin1;
    [Serialized] private Transform? _rayOrigin2;
    [Serialized] private GidrantBreakAnimation? _breakAnimation;

    private float _timer;

    public bool IsSpraying => _timer > 0f;

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        _timer = 0f;
        _breakAnimation?.ResetToInitialState();
        this.StopUpdate();
    }

    protected override void Activate() => StartLogic();

    public void StartLogic()
    {
        _timer = _duration;
        if (_breakAnimation is not null)
        {
            _breakAnimation.Timer = _duration;
            _breakAnimation.StartAnimation();
            _breakAnimation.PushShards();
        }

        this.StartUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        _timer -= deltaTime;
        if (_timer <= 0f)
        {
            this.StopUpdate();
            return;
        }

        DoLogic(deltaTime);
    }

    public void DoLogic(float deltaTime)
    {
        if (_rayOrigin1 is not null)
        {
            ProcessRay(_rayOrigin1, deltaTime);
        }

        if (_rayOrigin2 is not null)
        {
            ProcessRay(_rayOrigin2, deltaTime);
        }
    }

    /// <summary>One jet: what it strikes first within reach is soaked and pushed along the jet.</summary>
    public void ProcessRay(Transform origin, float deltaTime)
    {
        var direction = origin.Forward;
        if (!PhysicsApi.Raycast(origin.Position, direction, out var hit, _maxDistance, _layers) || hit.Collider is null)
        {
            return;
        }

        if (hit.Collider.GetComponentInParent<IDamagable>() is { } target)
        {
            target.TakeDamage(_damagePerSecond * deltaTime, _element);
            target.ApplyCondition(_condition);
        }

        if (hit.Collider.GetComponent<EnemyBone>() is { } bone)
        {
            var force = direction * _puppetPushForce;
            if (force != System.Numerics.Vector3.Zero)
            {
                bone.HitMuscle(force, hit.Point, _element);
            }
        }
        else
        {
            // A hit thing without a body of its own only gets wet.
            hit.Collider.AttachedRigidbody?.AddForceAtPosition(direction * _pushForce, hit.Point);
        }
    }

    protected override void OnDisabled() => this.StopUpdate();
}
