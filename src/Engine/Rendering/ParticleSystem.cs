using System.Numerics;

namespace Engine.Rendering;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>In the system's own space: they move with its object.</summary>
    Local,

    /// <summary>In the world: they stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleShapeType
{
    /// <summary>From the centre, in every direction, within <see cref="ParticleShape.Radius"/>.</summary>
    Sphere,

    /// <summary>From a disc of <see cref="ParticleShape.Radius"/>, along +z spread by <see cref="ParticleShape.Angle"/> degrees.</summary>
    Cone,

    /// <summary>From the centre, along +z.</summary>
    Point,
}

/// <summary>The main settings of a particle system.</summary>
[DataRecord]
public sealed class ParticleMain
{
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public MinMaxCurve StartLifetime = 5f;
    public MinMaxCurve StartSpeed = 5f;
    public MinMaxCurve StartSize = 1f;
    public Color StartColor = Color.White;

    /// <summary>Multiplies the fall of 9.81 m/s² along -y.</summary>
    public float GravityModifier;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;
    public int MaxParticles = 1000;
}

/// <summary>A number of particles emitted at once, at a time of the cycle, possibly repeated.</summary>
[DataRecord]
public sealed class ParticleBurst
{
    public float Time;
    public int Count = 30;

    /// <summary>How many times the burst fires per cycle.</summary>
    public int Cycles = 1;

    /// <summary>Seconds between repeats.</summary>
    public float Interval = 0.01f;
}

/// <summary>How many particles are born: a rate per second over the cycle and bursts.</summary>
[DataRecord]
public sealed class ParticleEmission
{
    public bool Enabled = true;
    public MinMaxCurve RateOverTime = 10f;
    public List<ParticleBurst> Bursts = new();
}

/// <summary>Where particles are born and which way they go.</summary>
[DataRecord]
public sealed class ParticleShape
{
    public bool Enabled = true;
    public ParticleShapeType Shape = ParticleShapeType.Cone;
    public float Radius = 1f;
    public float Angle = 25f;
}

/// <summary>A smooth random wander added to each particle's motion.</summary>
[DataRecord]
public sealed class ParticleNoise
{
    public bool Enabled;

    /// <summary>Speed of the wander in metres per second.</summary>
    public float Strength = 1f;

    /// <summary>How fast the wander changes direction.</summary>
    public float Frequency = 0.5f;

    /// <summary>Scales how far the wander moves particles (0 leaves their paths alone).</summary>
    public float PositionAmount = 1f;
}

/// <summary>A ribbon left behind each particle.</summary>
[DataRecord]
public sealed class ParticleTrails
{
    public bool Enabled;

    /// <summary>How long a trail point lasts, in seconds.</summary>
    public float Lifetime = 0.3f;

    /// <summary>Width (times the particle's size) along the trail, 0 at the particle and 1 at the tail.</summary>
    public MinMaxCurve WidthOverTrail = 1f;
}

/// <summary>One live particle, as read and written by <see cref="ParticleSystem.GetParticles(Particle[])"/> and <see cref="ParticleSystem.SetParticles"/>.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space.</summary>
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds left to live; the particle dies at 0.</summary>
    public float RemainingLifetime;

    /// <summary>The lifetime it was born with.</summary>
    public float StartLifetime;
    public float StartSize;
    public Color StartColor;
    internal float NoisePhase;
    internal float TrailClock;
    internal int TrailCount;

    /// <summary>Seconds since birth.</summary>
    public readonly float Age => StartLifetime - RemainingLifetime;
}

/// <summary>
/// Emits, moves and retires camera-facing particles, simulated in the engine (headless, from a seed) each frame
/// after the late callbacks, and drawn by the window backend with material slot 0 (slot 1 for trails).
/// Play, stop, clear and simulate act on the child systems too unless told otherwise.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    internal const int TrailPoints = 8;
    private const float Gravity = 9.81f;

    [Serialized] private ParticleMain _main = new();
    [Serialized] private ParticleEmission _emission = new();
    [Serialized] private ParticleShape _shape = new();
    [Serialized] private ParticleNoise _noise = new();
    [Serialized] private ParticleTrails _trails = new();
    [Serialized] private bool _useAutoRandomSeed = true;
    [Serialized] private uint _randomSeed;

    private readonly RandomSource _random = new(0);
    private Particle[] _particles = [];
    private Vector3[] _trailPoints = [];
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _paused;
    private bool _seeded;

    public ParticleMain Main => _main;

    public ParticleEmission Emission => _emission;

    public ParticleShape Shape => _shape;

    public ParticleNoise Noise => _noise;

    public ParticleTrails Trails => _trails;

    /// <summary>With false, every restart draws the same numbers from <see cref="RandomSeed"/>.</summary>
    public bool UseAutoRandomSeed
    {
        get => _useAutoRandomSeed;
        set => _useAutoRandomSeed = value;
    }

    public uint RandomSeed
    {
        get => _randomSeed;
        set
        {
            _randomSeed = value;
            _seeded = false;
        }
    }

    public int ParticleCount => _count;

    /// <summary>Seconds into the current emission cycle run.</summary>
    public float Time => _time;

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>Not playing and no particle left.</summary>
    public bool IsStopped => !_playing && !_paused && _count == 0;

    /// <summary>Whether new particles are still being born.</summary>
    public bool IsEmitting => IsPlaying && (_main.Looping || _time < _main.Duration);

    public static IReadOnlyList<ParticleSystem> AllEnabled => ComponentSet<ParticleSystem>.Current.Items;

    public void Play(bool withChildren = true) => ForEach(withChildren, static p => p.PlaySelf());

    /// <summary>Stops emitting; live particles run out their lives.</summary>
    public void Stop(bool withChildren = true) => ForEach(withChildren, static p => p.StopSelf(clear: false));

    /// <summary>Stops emitting and removes every particle.</summary>
    public void StopAndClear(bool withChildren = true) => ForEach(withChildren, static p => p.StopSelf(clear: true));

    public void Pause(bool withChildren = true) => ForEach(withChildren, static p => p._paused = p._playing || p._count > 0);

    /// <summary>Removes every particle; playing goes on.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static p => p._count = 0);

    /// <summary>
    /// Runs the system ahead by <paramref name="t"/> seconds at once (from the start when <paramref name="restart"/>)
    /// and leaves it paused; <see cref="Play"/> goes on from there.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        ForEach(withChildren, p =>
        {
            if (restart)
            {
                p._count = 0;
                p._time = 0f;
                p._emitDebt = 0f;
                p._seeded = false;
            }

            p._playing = true;
            p._paused = false;
            const float step = 1f / 30f;
            float left = Math.Max(0f, t);
            while (left > 1e-6f)
            {
                float dt = Math.Min(step, left);
                p.Step(dt);
                left -= dt;
            }

            p._paused = true;
        });
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        var toWorld = Transform.LocalToWorld;
        for (int i = 0; i < count; i++)
        {
            EmitOne(toWorld);
        }
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer) => GetParticles(buffer.AsSpan());

    public int GetParticles(Span<Particle> buffer)
    {
        int n = Math.Min(buffer.Length, _count);
        _particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="size"/> of <paramref name="particles"/> (those with no life left die).</summary>
    public void SetParticles(Particle[] particles, int size) => SetParticles(particles.AsSpan(0, Math.Min(size, particles.Length)));

    public void SetParticles(ReadOnlySpan<Particle> particles)
    {
        int n = Math.Min(particles.Length, Math.Max(0, _main.MaxParticles));
        EnsureCapacity(n);
        particles[..n].CopyTo(_particles);
        _count = n;
        RemoveDead();
    }

    internal ReadOnlySpan<Particle> LiveParticles => _particles.AsSpan(0, _count);

    /// <summary>The trail points of particle <paramref name="index"/>, oldest first, in simulation space.</summary>
    internal ReadOnlySpan<Vector3> TrailOf(int index) => _trailPoints.Length == 0 ? default : _trailPoints.AsSpan(index * TrailPoints, Math.Min(_particles[index].TrailCount, TrailPoints));

    protected override void OnEnabled()
    {
        base.OnEnabled();
        EngineRuntime.Current.GetSystem<ParticleSimulation>();
        ComponentSet<ParticleSystem>.Current.Add(this);
        if (_main.PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ComponentSet<ParticleSystem>.Current.Remove(this);
        StopSelf(clear: true);
    }

    /// <summary>One simulation step of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt)
    {
        if (_paused || dt <= 0f)
        {
            return;
        }

        var toWorld = Transform.LocalToWorld;
        AgeParticles(dt);
        if (_playing)
        {
            EmitFor(dt, toWorld);
            if (!_main.Looping && _time >= _main.Duration)
            {
                _playing = false;
            }
        }
    }

    private void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            _playing = true;
            return;
        }

        if (_playing)
        {
            return;
        }

        if (_count == 0)
        {
            _seeded = false;
        }

        _time = 0f;
        _emitDebt = 0f;
        _playing = true;
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _paused = false;
        if (clear)
        {
            _count = 0;
        }
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren || IsDestroyed)
        {
            action(this);
            return;
        }

        var list = new List<ParticleSystem>();
        SceneObject.GetComponentsInChildren(list, includeInactive: true);
        foreach (var p in list)
        {
            if (!p.IsDestroyed)
            {
                action(p);
            }
        }
    }

    private void EnsureSeeded()
    {
        if (_seeded)
        {
            return;
        }

        _random.SetSeed(_useAutoRandomSeed ? (int)Rand.Shared.NextUInt() : unchecked((int)_randomSeed));
        _seeded = true;
    }

    private void EnsureCapacity(int n)
    {
        if (_particles.Length < n)
        {
            int size = Math.Max(n, Math.Max(16, _particles.Length * 2));
            size = Math.Min(size, Math.Max(n, _main.MaxParticles));
            Array.Resize(ref _particles, size);
        }

        if (_trails.Enabled && _trailPoints.Length < _particles.Length * TrailPoints)
        {
            Array.Resize(ref _trailPoints, _particles.Length * TrailPoints);
        }
    }

    private void AgeParticles(float dt)
    {
        bool world = _main.SimulationSpace == ParticleSimulationSpace.World;
        var gravity = new Vector3(0f, -Gravity * _main.GravityModifier * dt, 0f);
        if (!world && gravity != Vector3.Zero)
        {
            // Gravity pulls along world -y whatever the object's turn.
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }

        bool noise = _noise.Enabled && _noise.Strength != 0f && _noise.PositionAmount != 0f;
        float noiseScale = _noise.Strength * _noise.PositionAmount * dt;
        bool trails = _trails.Enabled && _trailPoints.Length >= _particles.Length * TrailPoints;
        float trailStep = Math.Max(1e-3f, _trails.Lifetime / TrailPoints);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            if (noise)
            {
                float t = p.Age * _noise.Frequency * MathF.Tau + p.NoisePhase;
                p.Position += new Vector3(MathF.Sin(t * 1.31f), MathF.Sin(t * 1.73f + 1.1f), MathF.Sin(t * 0.97f + 2.3f)) * noiseScale;
            }

            if (trails)
            {
                p.TrailClock -= dt;
                if (p.TrailClock <= 0f)
                {
                    p.TrailClock += trailStep;
                    var ring = _trailPoints.AsSpan(i * TrailPoints, TrailPoints);
                    if (p.TrailCount == TrailPoints)
                    {
                        ring[1..].CopyTo(ring);
                        ring[^1] = p.Position;
                    }
                    else
                    {
                        ring[p.TrailCount++] = p.Position;
                    }
                }
            }
        }

        RemoveDead();
    }

    private void RemoveDead()
    {
        for (int i = 0; i < _count;)
        {
            if (_particles[i].RemainingLifetime > 0f)
            {
                i++;
                continue;
            }

            int last = --_count;
            if (i != last)
            {
                _particles[i] = _particles[last];
                if (_trailPoints.Length >= (last + 1) * TrailPoints)
                {
                    _trailPoints.AsSpan(last * TrailPoints, TrailPoints).CopyTo(_trailPoints.AsSpan(i * TrailPoints, TrailPoints));
                }
            }
        }
    }

    private void EmitFor(float dt, Matrix4x4 toWorld)
    {
        EnsureSeeded();
        float duration = Math.Max(1e-3f, _main.Duration);
        float before = _time;
        float after = _time + dt;
        _time = after;
        if (!_emission.Enabled)
        {
            return;
        }

        if (!_main.Looping)
        {
            after = Math.Min(after, duration);
            if (before >= duration)
            {
                return;
            }
        }

        float cycleT = (before % duration) / duration;
        _emitDebt += _emission.RateOverTime.Evaluate(cycleT, _random.Value) * (after - before);
        int n = (int)_emitDebt;
        _emitDebt -= n;
        for (int i = 0; i < n; i++)
        {
            EmitOne(toWorld);
        }

        foreach (var b in _emission.Bursts)
        {
            for (int c = 0; c < Math.Max(1, b.Cycles); c++)
            {
                float at = b.Time + c * b.Interval;
                if (at >= duration)
                {
                    break;
                }

                if (Crossed(before, after, at, duration, _main.Looping))
                {
                    for (int k = 0; k < b.Count; k++)
                    {
                        EmitOne(toWorld);
                    }
                }
            }
        }
    }

    /// <summary>Whether the clock passed cycle time <paramref name="at"/> going from <paramref name="before"/> (excluded, but 0 included) to <paramref name="after"/>.</summary>
    private static bool Crossed(float before, float after, float at, float duration, bool looping)
    {
        if (!looping)
        {
            return (at > before || (before == 0f && at == 0f)) && at <= after;
        }

        int firstCycle = (int)MathF.Floor(before / duration);
        int lastCycle = (int)MathF.Floor(after / duration);
        for (int cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            float abs = cycle * duration + at;
            if ((abs > before || (before == 0f && abs == 0f)) && abs <= after)
            {
                return true;
            }
        }

        return false;
    }

    private void EmitOne(Matrix4x4 toWorld)
    {
        if (_count >= _main.MaxParticles)
        {
            return;
        }

        EnsureCapacity(_count + 1);
        float cycleT = GameMath.Clamp01(_time / Math.Max(1e-3f, _main.Duration) % 1f);
        var (pos, dir) = SpawnPoint();
        float speed = _main.StartSpeed.Evaluate(cycleT, _random.Value);
        var velocity = dir * speed;
        if (_main.SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Vector3.Transform(pos, toWorld);
            velocity = Vector3.TransformNormal(velocity, toWorld);
        }

        float life = Math.Max(1e-3f, _main.StartLifetime.Evaluate(cycleT, _random.Value));
        _particles[_count++] = new Particle
        {
            Position = pos,
            Velocity = velocity,
            RemainingLifetime = life,
            StartLifetime = life,
            StartSize = _main.StartSize.Evaluate(cycleT, _random.Value),
            StartColor = _main.StartColor,
            NoisePhase = _random.Value * MathF.Tau,
            TrailClock = 0f,
            TrailCount = 0,
        };
    }

    private (Vector3 Position, Vector3 Direction) SpawnPoint()
    {
        if (!_shape.Enabled)
        {
            return (Vector3.Zero, Vector3.UnitZ);
        }

        switch (_shape.Shape)
        {
            case ParticleShapeType.Sphere:
            {
                var d = _random.OnUnitSphere;
                return (d * (_shape.Radius * _random.Value), d);
            }

            case ParticleShapeType.Cone:
            {
                var disc = _random.InsideUnitCircle * _shape.Radius;
                float spread = MathF.Tan(Math.Clamp(_shape.Angle, 0f, 89f) * GameMath.Deg2Rad);
                var pos = new Vector3(disc.X, disc.Y, 0f);
                var outward = _shape.Radius > 0f ? pos / _shape.Radius : new Vector3(_random.InsideUnitCircle, 0f);
                var dir = Vector3.Normalize(new Vector3(outward.X * spread, outward.Y * spread, 1f));
                return (pos, dir);
            }

            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }
}

/// <summary>Steps every enabled particle system once a frame, after the late callbacks, with the scaled frame time.</summary>
internal sealed class ParticleSimulation : IEngineSystem
{
    public void Attach(EngineRuntime runtime) => runtime.Loop.AddHook(LoopPhase.AfterLateUpdate, 100, StepAll);

    private static void StepAll()
    {
        var systems = ComponentSet<ParticleSystem>.Current.Items;
        float dt = Time.DeltaTime;
        for (int i = 0; i < systems.Count; i++)
        {
            if (!systems[i].IsDestroyed)
            {
                systems[i].Step(dt);
            }
        }
    }
}
