using System.Numerics;
using Engine;
using Engine.Physics;
using Hands.Hazards;
using Pooling;
using UpdateSys;

namespace Hands.Modules;

/// <summary>
/// Decides from each beam hit whether a hazard is left on the ground there: only on flat ground, at most one every
/// <c>_spawnInterval</c> seconds, never closer than <c>_spawnDistance</c> to another of its kind. A few rays around
/// the hit find the ground the hazard covers; it lands on their average.
/// </summary>
public class HazardSpawnModule : Behaviour
{
    private const float HeightAboveGround = 0.01f;
    private const float ProbeHeight = 0.5f;
    private const float ProbeLength = 1f;

    [Serialized] private SceneObject? _hazardTemplate;
    [Serialized] private float _spawnInterval = 0.2f;

    /// <summary>The least distance between two hazards of one kind.</summary>
    [Serialized] private float _spawnDistance = 0.5f;
    [Serialized] private int _addRaysCount = 3;
    [Serialized] private float _addRaysRadius = 1.5f;
    [Serialized] private LayerMask _groundLayers;

    /// <summary>The type id of the hazard template.</summary>
    [Serialized] private int _hazardTypeId;

    private float _hazardLastTime;

    public SceneObject? HazardTemplate => _hazardTemplate;

    public int HazardTypeId => _hazardTypeId;

    /// <summary>The handler beam and area hands subscribe to their beam's hits.</summary>
    public void Process(RaycastHit hit) => TrySpawnHazard(hit);

    public void TrySpawnHazard(RaycastHit hit)
    {
        if (!IsGround(hit.Collider) || !HazardTimeAllowed() || !HazardNormalAllowed(hit.Normal) || !HazardPosAllowed(hit.Point))
        {
            return;
        }

        if (_addRaysCount < 2)
        {
            SpawnHazard(hit.Point);
            return;
        }

        var p = hit.Point;
        var offset = new Vector3(0f, 0f, _addRaysRadius);
        float step = MathF.PI * 2f / _addRaysCount;
        var sum = Vector3.Zero;
        int found = 0;
        for (int i = 0; i < _addRaysCount; i++)
        {
            var origin = new Vector3(p.X + offset.X, p.Y + ProbeHeight, p.Z + offset.Z);
            if (Physics.Raycast(origin, -Vector3.UnitY, out var probe, ProbeLength, _groundLayers))
            {
                sum += probe.Point;
                found++;
            }

            offset = RotateAroundY(offset, step);
        }

        if (found == 0)
        {
            return;
        }

        var spawnPos = sum / found;
        if (HazardPosAllowed(spawnPos))
        {
            SpawnHazard(spawnPos);
        }
    }

    public bool IsGround(Collider? collider) => collider is { IsDestroyed: false } && _groundLayers.Contains(collider.SceneObject.Layer);

    public bool HazardTimeAllowed() => UpdateSystem.TimeTotal > _hazardLastTime + _spawnInterval;

    /// <summary>Only a normal pointing straight up counts as flat ground.</summary>
    public bool HazardNormalAllowed(Vector3 normal) => (normal - Vector3.UnitY).LengthSquared() < 1e-10f;

    public bool HazardPosAllowed(Vector3 pos) => !HazardTracker.HasOtherHazardInRadius(_hazardTypeId, pos, _spawnDistance);

    public void SpawnHazard(Vector3 pos)
    {
        _hazardLastTime = UpdateSystem.TimeTotal;
        if (_hazardTemplate is null)
        {
            return;
        }

        PoolingExt.Pool<Hazard>(_hazardTemplate, new Vector3(pos.X, pos.Y + HeightAboveGround, pos.Z));
    }

    /// <summary>The point turned about the vertical by the angle (radians).</summary>
    public static Vector3 RotateAroundY(Vector3 point, float angleInRad)
    {
        float cos = MathF.Cos(angleInRad);
        float sin = MathF.Sin(angleInRad);
        return new Vector3(point.X * cos - point.Z * sin, point.Y, point.Z * cos + point.X * sin);
    }
}
