/*
 * Sweeps a sphere along the detector's forward axis, using the pose, distance and masks held by
 * CastDetector.
 */
using Engine;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Detection;

/// <summary>Sweeps a sphere.</summary>
public sealed class SphereCastDetector : CastDetector
{
    [Serialized] private float _radius = 0.5f;

    public override int Detect(RaycastHit[] buffer)
    {
        // The wall check runs first, so hits beyond the wall are not reported.
        float distance = _limitDistanceByWall ? LimitDistanceByWall(CurrentMaxDistance) : CurrentMaxDistance;
        return PhysicsApi.SphereCastAll(StartPosition, _radius, Direction, buffer, distance, _layers);
    }
}
