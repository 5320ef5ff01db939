using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

/// <summary>A corner of a UI triangle, in screen pixels from the bottom left, with texture coordinates (v up).</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

/// <summary>One character to draw: the top left of its line box in screen pixels (y up), its pixel size and colour.</summary>
public struct UiGlyph
{
    public int Codepoint;
    public Vector2 Position;
    public float Size;
    public Color Color;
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

    public void Clear()
    {
        Vertices.Clear();
        Glyphs.Clear();
        Batches.Clear();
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

    internal UiMeshBuilder(UiDrawList list) => _list = list;

    /// <summary>Pixels on screen per local unit along x at the current element.</summary>
    internal float PixelScale { get; private set; } = 1f;

    internal void Begin(in Matrix4x4 localToWorld, Camera? camera, bool clipped, Rect clip)
    {
        _toWorld = localToWorld;
        _camera = camera;
        _clipped = clipped;
        _clip = clip;
        var a = ToScreen(Vector2.Zero);
        var b = ToScreen(Vector2.UnitX);
        PixelScale = Vector2.Distance(a, b);
    }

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

    public void Quad(Texture? texture, Rect r, Rect uv, Color color)
    {
        var p0 = ToScreen(new Vector2(r.X, r.Y));
        var p1 = ToScreen(new Vector2(r.X, r.YMax));
        var p2 = ToScreen(new Vector2(r.XMax, r.YMax));
        var p3 = ToScreen(new Vector2(r.XMax, r.Y));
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
            Vertex(ToScreen(c), Map(cuv), color);
            Vertex(ToScreen(Local(prev)), Map(prev), color);
            Vertex(ToScreen(Local(next)), Map(next), color);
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

    internal void Glyph(Font? font, int codepoint, Vector2 localTopLeft, float localSize, Color color)
    {
        ref var batch = ref Batch(UiBatchKind.Glyphs, null, font);
        batch.Count++;
        ref var g = ref _list.Glyphs.Add();
        g.Codepoint = codepoint;
        g.Position = ToScreen(localTopLeft);
        g.Size = localSize * PixelScale;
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
        if (batches.Count > 0)
        {
            ref var last = ref batches[batches.Count - 1];
            if (last.Kind == kind && ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Font, font) && last.Clipped == _clipped && (!_clipped || last.Clip == _clip))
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
        return ref b;
    }

    private void Vertex(Vector2 p, Vector2 uv, Color color)
    {
        ref var v = ref _list.Vertices.Add();
        v.Position = p;
        v.Uv = uv;
        v.Color = color;
    }
}
