using System.Numerics;
using Data.Contracts;
using Detection;
using Enemies;
using Engine;
using Engine.Physics;
using FX;

namespace Hands.Modules;

/// <summary>
/// A broad beam: each aiming frame its detector sweeps a shape along its forward and the module acts on every
/// collider met, damaging each target once per frame however many of its colliders are inside, while pushes and
/// cracks act per collider.
/// </summary>
public class AreaBeamModule : BeamModule
{
    public const int BufferSize = 16;

    [Serialized] private CastDetector? _detector;
    [Serialized] private BeamFX? _beamFX;

    private readonly RaycastHit[] _buffer = new RaycastHit[BufferSize];
    private readonly HashSet<IHealth> _damagedTargets = new(BufferSize);
    private int _bufferAmount;
    private Vector3 _direction;

    /// <summary>Upward force on an enemy bone.</summary>
    public float PuppetFlyForce { get; set; }

    /// <summary>Impulse of the crack given to a hit bone.</summary>
    public float CrackImpulse { get; set; }

    /// <summary>Upward force on a plain rigid body.</summary>
    public float FlyForce { get; set; }

    public float Torque { get; set; }

    public Vector3 StartPosition => _detector?.StartPosition ?? Transform.Position;

    public Vector3 Direction => _detector?.Direction ?? Transform.Forward;

    /// <summary>The detector's designer maximum distance (not the current, shortened one).</summary>
    public float MaxDistance => _detector?.MaxDistance ?? 0f;

    public CastDetector? Detector => _detector;

    public BeamFX? BeamFX => _beamFX;

    /// <summary>Hits found by the last sweep.</summary>
    public int BufferAmount => _bufferAmount;

    /// <summary>One frame of the sweep.</summary>
    public void Process(float deltaTime)
    {
        _damagedTargets.Clear();
        _bufferAmount = _detector is null ? 0 : Math.Min(_detector.Detect(_buffer), _buffer.Length);
        _direction = Transform.Forward;
        for (int i = 0; i < _bufferAmount; i++)
        {
            var hit = _buffer[i];
            if (hit.Collider is null || hit.Collider.IsDestroyed)
            {
                continue;
            }

            HitCollider(hit, deltaTime);
            Hit.OnNext(hit);
        }

        // The hands live as long as the game: hits kept from the last sweep would keep their levels alive once unloaded.
        Array.Clear(_buffer, 0, _bufferAmount);
        _damagedTargets.Clear();
    }

    /// <summary>Moves the detector to the start and turns it along the direction; the effect spans the full reach.</summary>
    public void Direct(Vector3 startPosition, Vector3 direction)
    {
        _detector?.Direct(startPosition, direction);
        if (_beamFX is not null)
        {
            _beamFX.SetStart(startPosition);
            _beamFX.SetEnd(startPosition + direction * MaxDistance);
        }
    }

    public void SetMaxDistance(float distance)
    {
        if (_detector is not null)
        {
            _detector.CurrentMaxDistance = distance;
        }

        _beamFX?.SetMaxDistance(distance);
    }

    public void ToggleFX(bool state) => _beamFX?.SceneObject.SetActive(state);

    /// <summary>The damage rule on the hit collider, then the push, lift, crack and twist of the sweep.</summary>
    protected virtual void HitCollider(RaycastHit hit, float deltaTime)
    {
        var collider = hit.Collider;
        ApplyDamage(collider, deltaTime, _damagedTargets);
        if (collider.IsDestroyed)
        {
            return;
        }

        if (collider.SceneObject.TryGetComponent<EnemyBone>(out var bone))
        {
            if (PuppetPushForce == 0f && PuppetFlyForce == 0f)
            {
                return;
            }

            bone.HitMuscle(_direction * PuppetPushForce + Vector3.UnitY * PuppetFlyForce, bone.Transform.Position, Element);
            bone.Crack(CrackImpulse, Element);
        }
        else if (hit.Rigidbody is { } body)
        {
            body.AddForce(_direction * PushForce + Vector3.UnitY * FlyForce, ForceMode.Force);
            if (Torque > 0f)
            {
                // The direction's x and z trade places: the body rolls about the axis across the sweep.
                body.AddTorque(new Vector3(_direction.Z, _direction.Y, _direction.X) * Torque, ForceMode.Force);
            }
        }
    }
}
