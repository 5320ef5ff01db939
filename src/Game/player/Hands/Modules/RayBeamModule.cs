using System.Numerics;
using Enemies;
using Engine;
using Engine.Physics;
using FX;

namespace Hands.Modules;

/// <summary>
/// A beam along one ray: each aiming frame it acts on the first collider the ray meets (damage, conditions, push)
/// and stretches its effect from the start to that hit, or to its full length when nothing is in the way.
/// </summary>
public class RayBeamModule : BeamModule
{
    private const float MinDirectionLength = 1e-5f;

    [Serialized] private LayerMask _layers;
    [Serialized] private BeamFX? _beamFX;

    public Vector3 StartPosition { get; set; }

    public Vector3 EndPosition { get; set; }

    /// <summary>The normalised direction of the last <see cref="Process"/>.</summary>
    public Vector3 Direction { get; set; }

    /// <summary>The last ray hit something.</summary>
    public bool HasHit { get; set; }

    public BeamFX? BeamFX => _beamFX;

    /// <summary>(end − start) normalised, or zero when the two points are within 1e-5 of each other.</summary>
    public static Vector3 DirectionOf(Vector3 start, Vector3 end)
    {
        var d = end - start;
        float length = d.Length();
        return length > MinDirectionLength ? d / length : Vector3.Zero;
    }

    /// <summary>One frame of the beam: <paramref name="end"/> gives only the direction, <paramref name="distance"/> the reach.</summary>
    public void Process(Vector3 start, Vector3 end, float distance, float deltaTime)
    {
        Direction = DirectionOf(start, end);
        HasHit = Physics.Raycast(start, Direction, out var hit, distance, _layers);
        Vector3 beamEnd;
        if (HasHit)
        {
            HitCollider(hit, Direction, deltaTime);
            Hit.OnNext(hit);
            beamEnd = hit.Point;
        }
        else
        {
            beamEnd = start + Direction * distance;
        }

        StartPosition = start;
        EndPosition = beamEnd;
        if (_beamFX is not null)
        {
            _beamFX.SetStart(start);
            _beamFX.SetEnd(beamEnd);
        }
    }

    /// <summary>
    /// Where the beam would run now along the direction of the last <see cref="Process"/>; the end is the hit point
    /// or <paramref name="end"/>. Nothing is damaged, published or drawn.
    /// </summary>
    public void Simulate(Vector3 start, Vector3 end, float distance, out Vector3 resulStart, out Vector3 resultEnd)
    {
        resulStart = start;
        resultEnd = Physics.Raycast(start, Direction, out var hit, distance, _layers) ? hit.Point : end;
    }

    public void ToggleFX(bool state) => _beamFX?.SceneObject.SetActive(state);

    public void ToggleFXEnd(bool state) => _beamFX?.ToggleEnd(state);

    /// <summary>The damage rule on the hit collider, then the push along the beam at the hit point.</summary>
    protected virtual void HitCollider(RaycastHit hit, Vector3 direction, float deltaTime)
    {
        var collider = hit.Collider;
        ApplyDamage(collider, deltaTime, null);
        if (collider.IsDestroyed)
        {
            return;
        }

        if (collider.SceneObject.TryGetComponent<EnemyBone>(out var bone))
        {
            if (PuppetPushForce != 0f)
            {
                bone.HitMuscle(direction * PuppetPushForce, hit.Point, Element);
            }
        }
        else if (collider.SceneObject.TryGetComponent<Rigidbody>(out var body))
        {
            body.AddForceAtPosition(direction * PushForce, hit.Point, ForceMode.Force);
        }
    }
}
