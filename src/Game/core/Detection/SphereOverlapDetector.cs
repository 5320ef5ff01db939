/*
 * Fills the caller's buffer with colliders touching a sphere at the detector's position; rotation
 * plays no part.
 */
using Engine;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Detection;

/// <summary>A sphere centred on the detector.</summary>
public sealed class SphereOverlapDetector : OverlapDetector
{
    [Serialized] private float _radius = 0.5f;

    public override int Detect(Collider[] buffer) => PhysicsApi.OverlapSphere(Transform.Position, _radius, buffer, _layers);
}
