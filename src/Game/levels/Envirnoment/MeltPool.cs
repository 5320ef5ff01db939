/*
 * Carries a target by rewriting its world position on each update between DragTarget and
 * Decommission; rotation is left alone.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using UpdateSys;

namespace Envirnoment;

/// <summary>A pooled puddle; a target it drags rides on it at the offset it had when the drag began.</summary>
public sealed class MeltPool : BaseDynamicObject, IUpdatable
{
    [Serialized] private Collider? _collider;
    [Serialized] private Rigidbody? _rigidbody;

    private Transform? _target;
    private Vector3 _targetOffset;

    public override void Commission()
    {
        // Each use starts kinematic with the collider off, until a caller turns physics on.
        TogglePhysics(false);
        base.Commission();
    }

    public override void Decommission()
    {
        if (!IsCommissioned)
        {
            return;
        }

        // Cleared before the base call, so a reused puddle does not move its former target.
        _target = null;
        this.StopUpdate();
        base.Decommission();
    }

    public void TogglePhysics(bool state)
    {
        if (_collider is not null)
        {
            _collider.Enabled = state;
        }

        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = !state;
        }
    }

    public void DragTarget(Transform target)
    {
        _target = target;
        // A target at X 5 over a puddle at X 3 keeps an offset of 2; when the puddle reaches 10,
        // the target is put at 12.
        _targetOffset = target.Position - Transform.Position;
        this.StartUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_target is { IsDestroyed: false } target)
        {
            target.Position = Transform.Position + _targetOffset;
        }
    }

    protected override void OnDestroyed()
    {
        this.StopUpdate();
        base.OnDestroyed();
    }
}
