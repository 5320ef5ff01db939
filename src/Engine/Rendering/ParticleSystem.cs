using System.Numerics;
using Engine.Data;

namespace Engine.Rendering;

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

    /// <summary>The particle's own pick between two constants of the over-lifetime curves.</summary>
    internal float Random01;
    internal float TrailClock;
    internal int TrailCount;

    /// <summary>Seconds since birth.</summary>
    public readonly float Age => StartLifetime - RemainingLifetime;

    /// <summary>How far through its life the particle is: 0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? Math.Clamp(Age / StartLifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits, moves and retires camera-facing particles, simulated in the engine (headless, from a seed) each frame
/// after the late callbacks, and drawn by the window backend with material slot 0 (slot 1 for trails), blended
/// as <see cref="BlendMode"/> says. Size, colour and velocity can change over each particle's life, and the
/// material's texture can be a sheet of frames played over it. Play, stop, clear and simulate act on the child
/// systems too unless told otherwise; none of them allocates once the system has held its particles.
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
    [Serialized] private ParticleSizeOverLifetime _sizeOverLifetime = new();
    [Serialized] private ParticleColorOverLifetime _colorOverLifetime = new();
    [Serialized] private ParticleVelocityOverLifetime _velocityOverLifetime = new();
    [Serialized] private ParticleTextureSheet _textureSheet = new();
    [Serialized] private ParticleBlendMode _blendMode = ParticleBlendMode.Material;
    [Serialized] private bool _useAutoRandomSeed = true;
    [Serialized] private uint _randomSeed;

    [ThreadStatic] private static Stack<List<ParticleSystem>>? s_freeLists;

    private readonly RandomSource _random = new(0);
    private Particle[] _particles = [];
    private Vector3[] _trailPoints = [];
    private int _count;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _paused;
    private bool _seeded;
    private Mesh? _modelSurfaceMesh;
    private MeshSurface? _modelSurface;

    public ParticleMain Main => _main;

    public ParticleEmission Emission => _emission;

    public ParticleShape Shape => _shape;

    public ParticleNoise Noise => _noise;

    public ParticleTrails Trails => _trails;

    public ParticleSizeOverLifetime SizeOverLifetime => _sizeOverLifetime;

    public ParticleColorOverLifetime ColorOverLifetime => _colorOverLifetime;

    public ParticleVelocityOverLifetime VelocityOverLifetime => _velocityOverLifetime;

    public ParticleTextureSheet TextureSheet => _textureSheet;

    /// <summary>Alpha-blended or additive, or as the material says.</summary>
    public ParticleBlendMode BlendMode
    {
        get => _blendMode;
        set => _blendMode = value;
    }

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

    public void Play(bool withChildren = true) => ForEach(withChildren, 0, static (p, _) => p.PlaySelf());

    /// <summary>Stops emitting; live particles run out their lives.</summary>
    public void Stop(bool withChildren = true) => ForEach(withChildren, false, static (p, _) => p.StopSelf(clear: false));

    /// <summary>Stops emitting and removes every particle.</summary>
    public void StopAndClear(bool withChildren = true) => ForEach(withChildren, true, static (p, _) => p.StopSelf(clear: true));

    public void Pause(bool withChildren = true) => ForEach(withChildren, 0, static (p, _) => p._paused = p._playing || p._count > 0);

    /// <summary>Removes every particle; playing goes on.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, 0, static (p, _) => p._count = 0);

    /// <summary>
    /// Runs the system ahead by <paramref name="t"/> seconds at once (from the start when <paramref name="restart"/>)
    /// and leaves it paused; <see cref="Play"/> goes on from there.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        ForEach(withChildren, (t, restart), static (p, args) =>
        {
            var (t, restart) = args;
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

    /// <summary>The size <paramref name="particle"/> has now: its start size times the size over its lifetime.</summary>
    public float GetCurrentSize(in Particle particle)
        => _sizeOverLifetime.Enabled ? particle.StartSize * _sizeOverLifetime.Size.Evaluate(particle.NormalizedAge, particle.Random01) : particle.StartSize;

    /// <summary>The colour <paramref name="particle"/> has now: its start colour times the colour over its lifetime.</summary>
    public Color GetCurrentColor(in Particle particle)
        => _colorOverLifetime.Enabled ? particle.StartColor * _colorOverLifetime.Color.Evaluate(particle.NormalizedAge) : particle.StartColor;

    /// <summary>The texture sheet frame <paramref name="particle"/> shows now (0 without a sheet).</summary>
    public int GetSheetFrame(in Particle particle)
    {
        var sheet = _textureSheet;
        if (!sheet.Enabled)
        {
            return 0;
        }

        int frames = sheet.FrameCount;
        float run = particle.NormalizedAge * Math.Max(1, sheet.Cycles);
        float cycle = run - MathF.Floor(run);
        int frame = Math.Clamp((int)(sheet.FrameOverTime.Evaluate(cycle, particle.Random01) * frames), 0, frames - 1);

        // The start frame's own pick, drawn from the particle's random number so it does not follow the frame curve's.
        float startPick = particle.Random01 * 977f % 1f;
        frame += (int)sheet.StartFrame.Evaluate(0f, startPick);
        return ((frame % frames) + frames) % frames;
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

    /// <summary>Runs <paramref name="action"/> on this system and, with <paramref name="withChildren"/>, every system below it (no allocation: the list is reused).</summary>
    private void ForEach<TState>(bool withChildren, TState state, Action<ParticleSystem, TState> action)
    {
        if (!withChildren || IsDestroyed)
        {
            action(this, state);
            return;
        }

        var lists = s_freeLists ??= new Stack<List<ParticleSystem>>();
        var list = lists.Count > 0 ? lists.Pop() : new List<ParticleSystem>();
        try
        {
            SceneObject.GetComponentsInChildren(list, includeInactive: true);
            foreach (var p in list)
            {
                if (!p.IsDestroyed)
                {
                    action(p, state);
                }
            }
        }
        finally
        {
            list.Clear();
            lists.Push(list);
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
        var vol = _velocityOverLifetime;
        bool addVelocity = vol.Enabled;
        bool rotateVelocity = addVelocity && vol.Space != _main.SimulationSpace;
        var velocityTurn = !rotateVelocity ? Quaternion.Identity : world ? Transform.Rotation : Quaternion.Inverse(Transform.Rotation);
        float trailStep = Math.Max(1e-3f, _trails.Lifetime / TrailPoints);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            if (addVelocity)
            {
                float age = p.NormalizedAge;
                var extra = new Vector3(vol.X.Evaluate(age, p.Random01), vol.Y.Evaluate(age, p.Random01), vol.Z.Evaluate(age, p.Random01));
                p.Position += (rotateVelocity ? Vector3.Transform(extra, velocityTurn) : extra) * dt;
            }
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
        var (pos, dir) = SpawnPoint(toWorld);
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
            Random01 = _random.Value,
            TrailClock = 0f,
            TrailCount = 0,
        };
    }

    /// <summary>Where a new particle starts and which way it goes, in the system's own space.</summary>
    private (Vector3 Position, Vector3 Direction) SpawnPoint(Matrix4x4 toWorld)
    {
        if (!_shape.Enabled)
        {
            return (Vector3.Zero, Vector3.UnitZ);
        }

        var (pos, dir) = ShapePoint(toWorld);
        float amount = GameMath.Clamp01(_shape.RandomDirectionAmount);
        if (amount > 0f)
        {
            var mixed = Vector3.Lerp(dir, _random.OnUnitSphere, amount);
            dir = mixed.LengthSquared() > 1e-12f ? Vector3.Normalize(mixed) : dir;
        }

        return (pos, dir);
    }

    private (Vector3 Position, Vector3 Direction) ShapePoint(Matrix4x4 toWorld)
    {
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

            case ParticleShapeType.Box:
            {
                var half = _shape.Scale * 0.5f;
                return (new Vector3(_random.Range(-half.X, half.X), _random.Range(-half.Y, half.Y), _random.Range(-half.Z, half.Z)), Vector3.UnitZ);
            }

            case ParticleShapeType.Edge:
                return (new Vector3(_random.Range(-_shape.Radius, _shape.Radius), 0f, 0f), Vector3.UnitZ);

            case ParticleShapeType.Mesh:
                return MeshPoint(toWorld);

            default:
                return (Vector3.Zero, Vector3.UnitZ);
        }
    }

    /// <summary>
    /// The triangles of the renderer's model file, read once; null for a primitive, or for a model that cannot be
    /// read (logged once; the renderer's primitive shape stands in).
    /// </summary>
    private MeshSurface? ModelSurface(MeshRenderer renderer)
    {
        if (renderer.Mesh is not { } mesh)
        {
            return null;
        }

        if (ReferenceEquals(_modelSurfaceMesh, mesh))
        {
            return _modelSurface;
        }

        _modelSurfaceMesh = mesh;
        _modelSurface = null;
        try
        {
            var model = Geometry.ModelFile.Of(mesh);
            if (model.TriangleCount > 0)
            {
                _modelSurface = new MeshSurface(model.Vertices.ToArray(), model.Triangles.ToArray());
            }
        }
        catch (DataException ex)
        {
            Log.Warning($"[Particles] {Name} emits from the {renderer.Shape} shape of {renderer.Name}: {ex.Message}", this);
        }

        return _modelSurface;
    }

    /// <summary>A point on the given triangles, or on the surface of the shape's renderer where that renderer stands.</summary>
    private (Vector3 Position, Vector3 Direction) MeshPoint(Matrix4x4 toWorld)
    {
        if (_shape.Surface() is { } surface)
        {
            return surface.Sample(_random);
        }

        var renderer = _shape.MeshRenderer is { IsDestroyed: false } r ? r : SceneObject.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return (Vector3.Zero, Vector3.UnitZ);
        }

        var (pos, normal) = ModelSurface(renderer) is { } model ? model.Sample(_random) : PrimitiveSurface.Sample(renderer.Shape, _random);
        if (ReferenceEquals(renderer.SceneObject, SceneObject))
        {
            return (pos, normal);
        }

        // From the renderer's space through the world into the system's own.
        var rendererToWorld = renderer.Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out var worldToLocal))
        {
            // A system scaled to nothing has no space of its own to emit into.
            return (Vector3.Zero, Vector3.UnitZ);
        }

        var toLocal = rendererToWorld * worldToLocal;
        var dir = Vector3.TransformNormal(normal, toLocal);
        return (Vector3.Transform(pos, toLocal), dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : normal);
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
