using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>
/// A corner of a UI triangle, in screen pixels from the bottom left, with texture coordinates (v up). Corners of a
/// world-space canvas also carry their <see cref="World"/> position, which the window draws with depth.
/// </summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
    public Vector3 World;
}

/// <summary>
/// One character to draw: the top left of its line box (<see cref="Origin"/>), and where one font-size unit to the
/// right and one down lead (<see cref="Right"/>, <see cref="Down"/>), so glyphs follow rotation and uneven scale.
/// Screen pixels (y up, z zero) on a screen-space canvas; world units in a <see cref="UiBatch.World"/> batch.
/// </summary>
public struct UiGlyph
{
    public int Codepoint;
    public Vector3 Origin;
    public Vector3 Right;
    public Vector3 Down;
    public Color Color;

    /// <summary>The top left of the line box in screen pixels (for screen-space batches).</summary>
    public readonly Vector2 Position => new(Origin.X, Origin.Y);

    /// <summary>The font's pixel height along the glyph's vertical axis.</summary>
    public readonly float Size => Down.Length();
}

/// <summary>
/// An alpha mask: what is drawn under it is multiplied by the alpha of <see cref="Texture"/>'s <see cref="Uv"/>
/// region, stretched over the parallelogram from <see cref="Origin"/> along <see cref="AxisX"/> and <see cref="AxisY"/>
/// (screen pixels, y up).
/// </summary>
public struct UiMask
{
    public Texture? Texture;
    public Rect Uv;
    public Vector2 Origin;
    public Vector2 AxisX;
    public Vector2 AxisY;
}

/// <summary>How a run of glyphs is drawn: an outline around each (a share of the font size) in a colour.</summary>
public readonly record struct UiTextStyle(Color OutlineColor, float OutlineWidth)
{
    public static UiTextStyle Plain => new(default, 0f);
}

public enum UiBatchKind
{
    Triangles,
    Glyphs,
}

/// <summary>A run of triangles with one texture (none: plain colour), or a run of glyphs of one font, with one clip rectangle.</summary>
public struct UiBatch
{
    public UiBatchKind Kind;
    public Texture? Texture;
    public Font? Font;
    public int Start;
    public int Count;
    public bool Clipped;

    /// <summary>The scissor rectangle in screen pixels from the bottom left, when <see cref="Clipped"/>.</summary>
    public Rect Clip;

    /// <summary>The index of the alpha mask in <see cref="UiDrawList.Masks"/>, or -1.</summary>
    public int Mask;

    /// <summary>Part of a world-space canvas: drawn in the 3D view of <see cref="Camera"/>, hidden by nearer surfaces.</summary>
    public bool World;

    public Camera? Camera;

    /// <summary>The outline of a glyph run.</summary>
    public UiTextStyle Style;
}

/// <summary>A growable array of structs whose storage is kept between frames.</summary>
public sealed class UiBuffer<T> where T : struct
{
    private T[] _items = new T[64];

    public int Count { get; private set; }

    public ref T this[int index] => ref _items[index];

    public ReadOnlySpan<T> AsSpan() => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref T Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        return ref _items[Count++];
    }
}

/// <summary>
/// What the UI draws this frame, in order: triangles and glyphs in screen pixels, batched by texture, font and
/// clip rectangle. The window backend turns it into draw calls; headless it is built all the same.
/// </summary>
public sealed class UiDrawList
{
    public UiBuffer<UiVertex> Vertices { get; } = new();

    public UiBuffer<UiGlyph> Glyphs { get; } = new();

    public UiBuffer<UiBatch> Batches { get; } = new();

    public UiBuffer<UiMask> Masks { get; } = new();

    public void Clear()
    {
        Vertices.Clear();
        Glyphs.Clear();
        Batches.Clear();
        Masks.Clear();
    }
}

/// <summary>Turns graphics' rectangles into screen-space triangles and glyphs of a <see cref="UiDrawList"/>.</summary>
public sealed class UiMeshBuilder
{
    private readonly UiDrawList _list;
    private Matrix4x4 _toWorld;
    private Camera? _camera;
    private bool _clipped;
    private Rect _clip;
    private int _mask = -1;
    private UiTextStyle _style;

    internal UiMeshBuilder(UiDrawList list) => _list = list;

    /// <summary>Pixels on screen per local unit along x at the current element.</summary>
    internal float PixelScale { get; private set; } = 1f;

    internal void Begin(in Matrix4x4 localToWorld, Camera? camera, bool clipped, Rect clip, int mask = -1)
    {
        _toWorld = localToWorld;
        _camera = camera;
        _clipped = clipped;
        _clip = clip;
        _mask = mask;
        _style = UiTextStyle.Plain;
        var a = ToScreen(Vector2.Zero);
        var b = ToScreen(Vector2.UnitX);
        PixelScale = Math.Max(1e-4f, Vector2.Distance(a, b));
    }

    /// <summary>The outline of the glyphs added next (until the next element).</summary>
    internal void SetTextStyle(UiTextStyle style) => _style = style;

    internal Vector2 ToScreen(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), _toWorld);
        if (_camera is null)
        {
            return new Vector2(w.X, w.Y);
        }

        var s = _camera.WorldToScreenPoint(w);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Where a local point lands in the batch's space: screen pixels, or world units on a world-space canvas.</summary>
    private Vector3 ToOutput(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), _toWorld);
        return _camera is null ? new Vector3(w.X, w.Y, 0f) : w;
    }

    /// <summary>Adds an alpha mask covering a local rectangle of the current element; its index for <see cref="Begin"/>.</summary>
    internal int AddMask(Texture texture, Rect uv, Rect local)
    {
        var o = ToScreen(local.Min);
        ref var m = ref _list.Masks.Add();
        m.Texture = texture;
        m.Uv = uv;
        m.Origin = o;
        m.AxisX = ToScreen(new Vector2(local.XMax, local.Y)) - o;
        m.AxisY = ToScreen(new Vector2(local.X, local.YMax)) - o;
        return _list.Masks.Count - 1;
    }

    public void Quad(Texture? texture, Rect r, Rect uv, Color color)
        => Quad(texture, new Vector2(r.X, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.Y), uv, color);

    /// <summary>A triangle in local units with a colour per corner (untextured).</summary>
    internal void Triangle(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        var uv = new Vector2(0.5f, 0.5f);
        Reserve(null, 3);
        Vertex(a, uv, ca);
        Vertex(b, uv, cb);
        Vertex(c, uv, cc);
    }

    /// <summary>A textured quad with its four corners given (bottom left, top left, top right, bottom right) in local units.</summary>
    internal void Quad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Rect uv, Color color)
    {
        var u0 = new Vector2(uv.X, uv.Y);
        var u1 = new Vector2(uv.X, uv.YMax);
        var u2 = new Vector2(uv.XMax, uv.YMax);
        var u3 = new Vector2(uv.XMax, uv.Y);
        Reserve(texture, 6);
        Vertex(p0, u0, color);
        Vertex(p1, u1, color);
        Vertex(p2, u2, color);
        Vertex(p0, u0, color);
        Vertex(p2, u2, color);
        Vertex(p3, u3, color);
    }

    /// <summary>A radial share of a rectangle: a fan from its centre, starting at an edge's middle.</summary>
    public void Radial(Texture? texture, Rect r, Rect uv, Color color, float amount, int origin, bool clockwise)
    {
        const int Steps = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(Steps * amount));
        float start = origin switch
        {
            (int)Origin360.Right => 0f,
            (int)Origin360.Top => MathF.PI * 0.5f,
            (int)Origin360.Left => MathF.PI,
            _ => -MathF.PI * 0.5f,
        };
        float sweep = MathF.Tau * amount * (clockwise ? -1f : 1f);
        var c = r.Center;
        var cuv = new Vector2(0.5f, 0.5f);
        var prev = EdgePoint(start);
        Reserve(texture, n * 3);
        for (int i = 1; i <= n; i++)
        {
            var next = EdgePoint(start + sweep * i / n);
            Vertex(c, Map(cuv), color);
            Vertex(Local(prev), Map(prev), color);
            Vertex(Local(next), Map(next), color);
            prev = next;
        }

        Vector2 Local(Vector2 unit) => new(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height);
        Vector2 Map(Vector2 unit) => new(uv.X + unit.X * uv.Width, uv.Y + unit.Y * uv.Height);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> meets the edge of the unit square (0 to 1).</summary>
    private static Vector2 EdgePoint(float angle)
    {
        float x = MathF.Cos(angle);
        float y = MathF.Sin(angle);
        float m = Math.Max(MathF.Abs(x), MathF.Abs(y));
        return new Vector2(0.5f + 0.5f * x / m, 0.5f + 0.5f * y / m);
    }

    /// <summary>A glyph whose line box's top left is <paramref name="localTopLeft"/>, <paramref name="localSize"/> units high.</summary>
    internal void Glyph(Font? font, int codepoint, Vector2 localTopLeft, float localSize, Color color)
    {
        ref var batch = ref Batch(UiBatchKind.Glyphs, null, font);
        batch.Count++;
        ref var g = ref _list.Glyphs.Add();
        var o = ToOutput(localTopLeft);
        g.Codepoint = codepoint;
        g.Origin = o;
        g.Right = ToOutput(localTopLeft + new Vector2(localSize, 0f)) - o;
        g.Down = ToOutput(localTopLeft - new Vector2(0f, localSize)) - o;
        g.Color = color;
    }

    private void Reserve(Texture? texture, int vertices)
    {
        ref var batch = ref Batch(UiBatchKind.Triangles, texture, null);
        batch.Count += vertices;
    }

    private ref UiBatch Batch(UiBatchKind kind, Texture? texture, Font? font)
    {
        var batches = _list.Batches;
        bool world = _camera is not null;
        var style = kind == UiBatchKind.Glyphs ? _style : UiTextStyle.Plain;
        if (batches.Count > 0)
        {
            ref var last = ref batches[batches.Count - 1];
            if (last.Kind == kind && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Font, font) && last.Clipped == _clipped && (!_clipped || last.Clip == _clip)
                && last.Mask == _mask && last.World == world && ReferenceEquals(last.Camera, _camera) && last.Style == style)
            {
                return ref last;
            }
        }

        ref var b = ref batches.Add();
        b.Kind = kind;
        b.Texture = texture;
        b.Font = font;
        b.Start = kind == UiBatchKind.Triangles ? _list.Vertices.Count : _list.Glyphs.Count;
        b.Count = 0;
        b.Clipped = _clipped;
        b.Clip = _clip;
        b.Mask = _mask;
        b.World = world;
        b.Camera = _camera;
        b.Style = style;
        return ref b;
    }

    /// <summary>A corner given in the element's local units.</summary>
    private void Vertex(Vector2 local, Vector2 uv, Color color)
    {
        ref var v = ref _list.Vertices.Add();
        var w = Vector3.Transform(new Vector3(local, 0f), _toWorld);
        if (_camera is null)
        {
            v.Position = new Vector2(w.X, w.Y);
            v.World = default;
        }
        else
        {
            var s = _camera.WorldToScreenPoint(w);
            v.Position = new Vector2(s.X, s.Y);
            v.World = w;
        }

        v.Uv = uv;
        v.Color = color;
    }
}
