using System.Numerics;
using Engine;
using Engine.Physics;

namespace Enemies;

/// <summary>
/// A decorative piece hung on an enemy bone. It rides its bone with its physics off until the bone breaks it off.
/// It remembers where it sat on its bone when it was created, so it can be put back there.
/// </summary>
public class EnemyShard : Behaviour
{
    [Serialized] private Rigidbody? _rigidbody;
    [Serialized] private Collider? _collider;

    public Rigidbody? Rigidbody => _rigidbody;

    public Collider? Collider => _collider;

    /// <summary>The bone (parent) the shard sat on when created, and its local pose there.</summary>
    public Transform? StartParent { get; private set; }

    public Vector3 StartPosition { get; private set; }

    public Quaternion StartRotation { get; private set; } = Quaternion.Identity;

    protected override void OnCreated()
    {
        StartParent = Transform.Parent;
        StartPosition = Transform.LocalPosition;
        StartRotation = Transform.LocalRotation;
        TogglePhysics(false);
    }

    /// <summary>Physics on: a dynamic body with its collider; off: kinematic, collider disabled.</summary>
    public void TogglePhysics(bool state)
    {
        if (_rigidbody is not null)
        {
            _rigidbody.IsKinematic = !state;
        }

        if (_collider is not null)
        {
            _collider.Enabled = state;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode) => _rigidbody?.AddForce(force, mode);

    public void AddTorque(Vector3 torque, ForceMode mode) => _rigidbody?.AddTorque(torque, mode);
}
