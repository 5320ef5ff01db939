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

    /// <summary>From anywhere inside a box of <see cref="ParticleShape.Scale"/> centred on the object, along +z.</summary>
    Box,

    /// <summary>From a line segment along x, from -<see cref="ParticleShape.Radius"/> to +<see cref="ParticleShape.Radius"/>, along +z.</summary>
    Edge,

    /// <summary>
    /// From the surface of a mesh, along its normal there: the triangles of <see cref="ParticleShape.Vertices"/> and
    /// <see cref="ParticleShape.Triangles"/> when given (in the system's space), else the primitive shape of
    /// <see cref="ParticleShape.MeshRenderer"/> (or of a mesh renderer on the system's own object) where it stands.
    /// </summary>
    Mesh,
}

/// <summary>How a particle system's quads are blended over what is behind them.</summary>
public enum ParticleBlendMode
{
    /// <summary>As the material says: additive for an additive material, else alpha-blended.</summary>
    Material,

    /// <summary>Alpha-blended (smoke, mist, ice).</summary>
    Alpha,

    /// <summary>Added to what is behind (fire, sparks, glow).</summary>
    Additive,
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

    /// <summary>The sphere's and cone's radius, half the edge's length.</summary>
    public float Radius = 1f;
    public float Angle = 25f;

    /// <summary>The box's size.</summary>
    public Vector3 Scale = Vector3.One;

    /// <summary>0 keeps the shape's direction, 1 sends each particle a random way.</summary>
    public float RandomDirectionAmount;

    /// <summary>The renderer whose primitive surface a <see cref="ParticleShapeType.Mesh"/> shape emits from.</summary>
    public MeshRenderer? MeshRenderer;

    /// <summary>Points of the triangles a <see cref="ParticleShapeType.Mesh"/> shape emits from.</summary>
    public Vector3[] Vertices = [];

    /// <summary>Three indices into <see cref="Vertices"/> per triangle; a triangle's normal is (b - a) x (c - a).</summary>
    public int[] Triangles = [];

    private MeshSurface? _surface;

    /// <summary>Emits from these triangles (in the system's space) from now on.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        Shape = ParticleShapeType.Mesh;
        Vertices = vertices;
        Triangles = triangles;
        _surface = null;
    }

    /// <summary>The area table of the given triangles, made once for the arrays it was made from.</summary>
    internal MeshSurface? Surface()
    {
        if (Vertices is not { Length: > 0 } || Triangles is not { Length: >= 3 })
        {
            return null;
        }

        if (_surface is null || !_surface.IsFor(Vertices, Triangles))
        {
            _surface = new MeshSurface(Vertices, Triangles);
        }

        return _surface;
    }
}

/// <summary>A particle's size over its life: its start size times <see cref="Size"/> at its age (0 at birth, 1 at death).</summary>
[DataRecord]
public sealed class ParticleSizeOverLifetime
{
    public bool Enabled;
    public MinMaxCurve Size = new(1f, [new CurveKey(0f, 1f), new CurveKey(1f, 0f)]);
}

/// <summary>A particle's colour over its life: its start colour times <see cref="Color"/> at its age (0 at birth, 1 at death).</summary>
[DataRecord]
public sealed class ParticleColorOverLifetime
{
    public bool Enabled;
    public Gradient Color = Gradient.Between(Engine.Color.White, Engine.Color.White.WithAlpha(0f));
}

/// <summary>A velocity added to each particle's own over its life (metres per second along each axis, at its age 0 to 1).</summary>
[DataRecord]
public sealed class ParticleVelocityOverLifetime
{
    public bool Enabled;
    public MinMaxCurve X;
    public MinMaxCurve Y;
    public MinMaxCurve Z;

    /// <summary>Whether the axes are the system's own or the world's.</summary>
    public ParticleSimulationSpace Space = ParticleSimulationSpace.Local;
}

/// <summary>
/// Particles drawn from a texture sheet of <see cref="Columns"/> x <see cref="Rows"/> frames, read left to right from
/// the top row down: the frame is <see cref="FrameOverTime"/> (0 the first frame, 1 past the last) at the particle's
/// age, repeated <see cref="Cycles"/> times over its life, moved on by <see cref="StartFrame"/> frames.
/// </summary>
[DataRecord]
public sealed class ParticleTextureSheet
{
    public bool Enabled;
    public int Columns = 1;
    public int Rows = 1;
    public MinMaxCurve FrameOverTime = new(1f, [new CurveKey(0f, 0f), new CurveKey(1f, 1f)]);
    public MinMaxCurve StartFrame;
    public int Cycles = 1;

    public int FrameCount => Math.Max(1, Columns) * Math.Max(1, Rows);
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

