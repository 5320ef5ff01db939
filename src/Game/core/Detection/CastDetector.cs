using System.Numerics;
using Engine;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Detection;

/// <summary>
/// Sweeps a shape from the detector along its forward axis for <see cref="CurrentMaxDistance"/>, which its owner
/// may shorten; optionally stopped short by the first wall.
/// </summary>
public abstract class CastDetector : Behaviour
{
    [Serialized] protected LayerMask _layers = LayerMask.Everything;
    [Serialized] protected float _maxDistance = 10f;
    [Serialized] protected bool _limitDistanceByWall;
    [Serialized] protected LayerMask _wallLayers;

    public float CurrentMaxDistance { get; set; }

    public Vector3 StartPosition => Transform.Position;

    public Vector3 Direction => Transform.Forward;

    public float MaxDistance => _maxDistance;

    protected override void OnCreated() => CurrentMaxDistance = _maxDistance;

    /// <summary>Moves the detector to <paramref name="startPosition"/> and turns it to look along <paramref name="direction"/>.</summary>
    public void Direct(Vector3 startPosition, Vector3 direction)
    {
        Transform.Position = startPosition;
        if (direction.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = Quat.LookRotation(direction);
        }
    }

    /// <summary>The distance to the first wall along the cast, or <paramref name="distance"/> when there is none (0 if negative).</summary>
    public float LimitDistanceByWall(float distance)
    {
        if (distance <= 0f)
        {
            return 0f;
        }

        return PhysicsApi.Raycast(StartPosition, Direction, out var hit, distance, _wallLayers) ? hit.Distance : distance;
    }

    public abstract int Detect(RaycastHit[] buffer);
}
