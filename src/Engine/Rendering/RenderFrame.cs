using System.Numerics;

namespace Engine.Rendering;

/// <summary>A surface with its material and the renderer's property block worked out: what the backend shades with.</summary>
public struct SurfaceParams
{
    public Color Color;
    public Texture? Texture;

    /// <summary>Texture tiling (x, y) and offset (z, w).</summary>
    public Vector4 TextureST;
    public Color Emission;

    /// <summary>0 whole, 1 gone.</summary>
    public float Dissolve;
    public Color DissolveEdge;

    /// <summary>0 plain, 1 mirror-like metal.</summary>
    public float Metallic;
    public MaterialShader Shader;
    public BlendMode Mode;
}

/// <summary>One mesh to draw.</summary>
public struct MeshDraw
{
    /// <summary>Local to world, row vectors (our frame).</summary>
    public Matrix4x4 World;
    public PrimitiveShape Shape;

    /// <summary>A model file to draw instead of <see cref="Shape"/>.</summary>
    public Mesh? Mesh;

    /// <summary>The model part this draw is for (the material slot); the last slot also draws any parts beyond it.</summary>
    public int Part;
    public bool LastSlot;
    public SurfaceParams Surface;
    public float Distance;
    public bool CastShadows;
}

/// <summary>A vertex of the camera-facing strips (lines, particles, trails), in world space.</summary>
public struct BatchVertex
{
    public Vector3 Position;
    public Vector2 UV;
    public Color Color;
}

/// <summary>A place along a line where a quad starts or ends: its segment, its share of the whole line's length and how far along its segment it lies.</summary>
internal readonly record struct LineStation(int Segment, float T, float Along);

/// <summary>A run of quads (four vertices each) drawn with one surface.</summary>
public struct QuadBatch
{
    public SurfaceParams Surface;
    public int FirstVertex;
    public int VertexCount;
    public float Distance;

    /// <summary>Particles with no texture: the backend draws soft round dots.</summary>
    public bool SoftDot;
}

/// <summary>A world-space text label to draw over the scene.</summary>
public struct LabelDraw
{
    public string Text;
    public Vector3 Position;
    public Color Color;

    /// <summary>Line height in metres.</summary>
    public float Size;
    public Font? Font;
    public TextAlignment Alignment;
}

/// <summary>A light as the shader sees it.</summary>
public struct LightData
{
    public LightType Type;
    public Vector3 Position;
    public Vector3 Direction;

    /// <summary>Colour times intensity.</summary>
    public Color Color;
    public float Range;

    /// <summary>Cosine of half the spot angle (spot lights).</summary>
    public float SpotCos;
}

/// <summary>What one camera draws this frame, worked out from the scene by <see cref="RenderFrameBuilder"/>.</summary>
public sealed class RenderFrame
{
    public const int MaxPointLights = 4;
    private BatchVertex[] _vertices = new BatchVertex[1024];
    private LineStation[] _lineStations = new LineStation[64];

    public Camera? Camera { get; internal set; }

    public Vector3 CameraPosition { get; internal set; }

    public Quaternion CameraRotation { get; internal set; }

    public float FieldOfView { get; internal set; }

    public List<MeshDraw> Opaque { get; } = new();

    public List<MeshDraw> TransparentMeshes { get; } = new();

    public List<QuadBatch> Batches { get; } = new();

    /// <summary>Transparent meshes and strip batches, farthest first: (is a batch, index into its list).</summary>
    public List<(bool IsBatch, int Index, float Distance)> TransparentOrder { get; } = new();

    public List<LabelDraw> Labels { get; } = new();

    public LightData? MainLight { get; internal set; }

    public List<LightData> PointLights { get; } = new();

    public int VertexCount { get; private set; }

    public ReadOnlySpan<BatchVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>How many draws the backend submits for this camera.</summary>
    public int DrawCount => Opaque.Count + TransparentMeshes.Count + Batches.Count + Labels.Count;

    internal void Reset()
    {
        Opaque.Clear();
        TransparentMeshes.Clear();
        Batches.Clear();
        TransparentOrder.Clear();
        Labels.Clear();
        PointLights.Clear();
        MainLight = null;
        VertexCount = 0;
    }

    internal int LineStationCount { get; set; }

    /// <summary>The line being built's quad ends (reused from line to line).</summary>
    internal Span<LineStation> LineStations => _lineStations.AsSpan(0, LineStationCount);

    internal void AddLineStation(LineStation station)
    {
        if (LineStationCount == _lineStations.Length)
        {
            Array.Resize(ref _lineStations, _lineStations.Length * 2);
        }

        _lineStations[LineStationCount++] = station;
    }

    internal Span<BatchVertex> AddQuads(int quads)
    {
        int need = VertexCount + quads * 4;
        if (need > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(need, _vertices.Length * 2));
        }

        var span = _vertices.AsSpan(VertexCount, quads * 4);
        VertexCount = need;
        return span;
    }
}

/// <summary>What the window drew in its last frame (zero headless).</summary>
public sealed class RenderStats
{
    /// <summary>Draws submitted in the last frame, over every camera.</summary>
    public int DrawCount { get; set; }

    /// <summary>Cameras drawn in the last frame.</summary>
    public int CameraCount { get; set; }

    public static RenderStats Current => EngineRuntime.Current.GetSystem<RenderStats>();
}
