using System.Numerics;
using Engine;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Detection;

/// <summary>Finds the colliders overlapping a shape at its own pose; results go into the caller's buffer.</summary>
public abstract class OverlapDetector : Behaviour
{
    [Serialized] protected LayerMask _layers = LayerMask.Everything;

    /// <summary>Writes the overlapping colliders into <paramref name="buffer"/> and returns how many (capped by its length).</summary>
    public abstract int Detect(Collider[] buffer);
}

/// <summary>An oriented box centred on the detector.</summary>
public sealed class BoxOverlapDetector : OverlapDetector
{
    [Serialized] private Vector3 _halfExtends = new(0.5f, 0.5f, 0.5f);

    public override int Detect(Collider[] buffer)
        => PhysicsApi.OverlapBox(Transform.Position, _halfExtends, buffer, Transform.Rotation, _layers);
}

/// <summary>A sphere centred on the detector.</summary>
public sealed class SphereOverlapDetector : OverlapDetector
{
    [Serialized] private float _radius = 0.5f;

    public override int Detect(Collider[] buffer) => PhysicsApi.OverlapSphere(Transform.Position, _radius, buffer, _layers);
}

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

/// <summary>Sweeps a sphere.</summary>
public sealed class SphereCastDetector : CastDetector
{
    [Serialized] private float _radius = 0.5f;

    public override int Detect(RaycastHit[] buffer)
    {
        float distance = _limitDistanceByWall ? LimitDistanceByWall(CurrentMaxDistance) : CurrentMaxDistance;
        return PhysicsApi.SphereCastAll(StartPosition, _radius, Direction, buffer, distance, _layers);
    }
}
