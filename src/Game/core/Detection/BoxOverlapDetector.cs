/*
 * Fills the caller's buffer with colliders touching a box that follows the detector's position and
 * rotation.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Detection;

/// <summary>An oriented box centred on the detector.</summary>
public sealed class BoxOverlapDetector : OverlapDetector
{
    /// <summary>
    /// Half sizes: 0.5 per axis gives a 1 by 1 by 1 box.
    /// </summary>
    [Serialized] private Vector3 _halfExtends = new(0.5f, 0.5f, 0.5f);

    public override int Detect(Collider[] buffer)
        => PhysicsApi.OverlapBox(Transform.Position, _halfExtends, buffer, Transform.Rotation, _layers);
}
