using System.Numerics;
using Engine;
using Engine.Physics;

namespace Enemies;

/// <summary>Keeps a ragdoll bone from drifting away from its parent: past its rest offset plus a tolerance it is pulled back to the rest offset.</summary>
public class BoneDistanceFixer : Behaviour, IUpdateCallback
{
    [Serialized] private Rigidbody? _rigidbody;
    [Serialized] private float _tolerance = 0.2f;

    private float _maxSqrDistance;
    private float _maxDistance;

    /// <summary>The bone's rigid body (authoring reference).</summary>
    public Rigidbody? Rigidbody => _rigidbody;

    public float MaxDistance => _maxDistance;

    protected override void OnCreated()
    {
        _maxDistance = Transform.LocalPosition.Length() + _tolerance;
        _maxSqrDistance = _maxDistance * _maxDistance;
    }

    public void OnUpdate()
    {
        var local = Transform.LocalPosition;
        if (local.LengthSquared() > _maxSqrDistance)
        {
            Transform.LocalPosition = Vector3.Normalize(local) * (_maxDistance - _tolerance);
        }
    }
}
