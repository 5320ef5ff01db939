using Engine;
using Engine.Rendering;

namespace FX;

/// <summary>
/// Fits one particle system of a beam to the beam's length: the lifetime that carries a particle across it, and speed,
/// noise and trail width by how far the length is towards <c>_maxDistance</c>. A beam that jumps in length by more
/// than <see cref="ResimulateDistanceDelta"/> is filled at once by running the system ahead.
/// </summary>
public class ParticleDistanceSetup : Behaviour
{
    /// <summary>A change of length beyond which the system is run ahead.</summary>
    public const float ResimulateDistanceDelta = 5f;

    /// <summary>How far ahead, in seconds, a system is run when the length jumped.</summary>
    public const float ResimulateTime = 5f;

    [Serialized] private ParticleSystem? _system;
    [Serialized] private bool _disableUnderMinDistance;
    [Serialized] private float _minDistance;
    [Serialized] private float _maxDistance = 30f;
    [Serialized] private bool _changeLifetime = true;
    [Serialized] private float _minLifetime;
    [Serialized] private float _maxLifetime = 5f;
    [Serialized] private bool _affectSpawnedParticles;
    [Serialized] private uint _particlesBufferSize;
    [Serialized] private bool _changeSpeed;
    [Serialized] private float _minSpeed = 10f;
    [Serialized] private float _maxSpeed = 30f;
    [Serialized] private bool _changeNoise;
    [Serialized] private float _minNoisePosAmount = 0.1f;
    [Serialized] private float _maxNoisePosAmount = 0.5f;
    [Serialized] private bool _changeTrailWidth;
    [Serialized] private float _minTrailWidth = 0.5f;
    [Serialized] private float _maxTrailWidth = 2f;

    private Particle[]? _buffer;
    private float _distance;

    /// <summary>The length the last <see cref="SetDistance"/> was given.</summary>
    public float Distance => _distance;

    public ParticleSystem? System => _system;

    public void SetDistance(float distance)
    {
        if (_disableUnderMinDistance)
        {
            var shouldBeActive = distance >= _minDistance;
            if (SceneObject.ActiveSelf != shouldBeActive)
            {
                SceneObject.SetActive(shouldBeActive);
            }
        }

        var system = _system;
        if (system is null || system.IsDestroyed)
        {
            _distance = distance;
            return;
        }

        var main = system.Main;
        if (_changeLifetime)
        {
            var speed = MathF.Abs(main.StartSpeed.CurveMax);

            // Particles that do not move never cross the beam: they live as long as they may.
            var lifetime = speed > 0f ? Math.Clamp(distance / speed, _minLifetime, _maxLifetime) : _maxLifetime;
            main.StartLifetime = lifetime;
            if (_affectSpawnedParticles && _buffer is { Length: > 0 } buffer)
            {
                var count = system.GetParticles(buffer);
                for (var i = 0; i < count; i++)
                {
                    ref var p = ref buffer[i];
                    p.RemainingLifetime -= p.StartLifetime - lifetime;
                    p.StartLifetime = lifetime;
                }

                system.SetParticles(buffer, count);
            }
        }

        var k = _maxDistance > 0f ? Math.Clamp(distance / _maxDistance, 0f, 1f) : 1f;
        if (_changeSpeed)
        {
            main.StartSpeed = _minSpeed + k * (_maxSpeed - _minSpeed);
        }

        if (_changeNoise)
        {
            system.Noise.PositionAmount = _minNoisePosAmount + k * (_maxNoisePosAmount - _minNoisePosAmount);
        }

        if (_changeTrailWidth)
        {
            system.Trails.WidthOverTrail = _minTrailWidth + k * (_maxTrailWidth - _minTrailWidth);
        }

        if (MathF.Abs(distance - _distance) > ResimulateDistanceDelta)
        {
            system.Simulate(ResimulateTime, withChildren: true, restart: true);
            system.Play();
        }

        _distance = distance;
    }

    protected override void OnCreated()
    {
        if (_changeLifetime && _affectSpawnedParticles)
        {
            _buffer = new Particle[_particlesBufferSize];
        }
    }
}
