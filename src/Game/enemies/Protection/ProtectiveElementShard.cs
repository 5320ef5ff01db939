using System.Numerics;
using Engine;
using Engine.Physics;

namespace Enemies.Protection;

/// <summary>One piece an armour element breaks into; it rides the armour until it flies off.</summary>
public class ProtectiveElementShard : Behaviour
{
    [Serialized] private Rigidbody? _rigidody;
    [Serialized] private Collider? _collider;

    public Rigidbody? Rigidbody => _rigidody;

    /// <summary>Physics on: a dynamic body with its collider; off: kinematic, collider disabled.</summary>
    public void TogglePhysics(bool state)
    {
        if (_rigidody is not null)
        {
            _rigidody.IsKinematic = !state;
        }

        if (_collider is not null)
        {
            _collider.Enabled = state;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode) => _rigidody?.AddForce(force, mode);
}
