using System.Numerics;

namespace Engine.Ui;

public enum ShapeKind
{
    /// <summary>The rectangle with its corners rounded by <see cref="Shape.CornerRadius"/> (half the short side: a pill).</summary>
    RoundedRectangle,

    /// <summary>The largest circle centred in the rectangle.</summary>
    Circle,
}

/// <summary>
/// A smooth-edged shape in a plain colour: a rounded rectangle or a circle, filled or (with an
/// <see cref="OutlineWidth"/>) only its outline. Edges are anti-aliased by a one-pixel fade built into the
/// triangles, so they are smooth without multisampling.
/// </summary>
public sealed class Shape : Graphic
{
    private const int MaxSegments = 16;

    [Serialized] private ShapeKind _kind;
    [Serialized] private float _cornerRadius = 24f;
    [Serialized] private float _outlineWidth;

    public ShapeKind Kind
    {
        get => _kind;
        set => _kind = value;
    }

    /// <summary>The corner radius in canvas units, kept to half the shorter side.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = Math.Max(0f, value);
    }

    /// <summary>The width of the outline in canvas units; 0 fills the shape.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = Math.Max(0f, value);
    }

    internal override void Populate(UiMeshBuilder mesh, Rect rect, Color color)
    {
        var (r, radius) = Outline(rect);
        float feather = 1f / mesh.PixelScale; // one screen pixel in local units
        int segments = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(radius * mesh.PixelScale) * 1.5f), 1, MaxSegments);
        int n = 4 * (segments + 1);
        Span<Vector2> outer = stackalloc Vector2[n];
        Span<Vector2> inner = stackalloc Vector2[n];
        var clear = color with { A = 0f };
        float half = feather * 0.5f;
        Path(r, radius, -half, segments, outer);
        if (_outlineWidth <= 0f)
        {
            Path(r, radius, half, segments, inner);
            var c = r.Center;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                mesh.Triangle(c, color, inner[i], color, inner[j], color);
            }

            Ring(mesh, outer, clear, inner, color);
            return;
        }

        // An outline: a solid band between two faded edges.
        float w = Math.Min(_outlineWidth, Math.Min(r.Width, r.Height) * 0.5f);
        Span<Vector2> bandOut = stackalloc Vector2[n];
        Span<Vector2> bandIn = stackalloc Vector2[n];
        Path(r, radius, half, segments, bandOut);
        Path(r, radius, Math.Max(half, w - half), segments, bandIn);
        Path(r, radius, w + half, segments, inner);
        Ring(mesh, outer, clear, bandOut, color);
        Ring(mesh, bandOut, color, bandIn, color);
        Ring(mesh, bandIn, color, inner, clear);
    }

    internal override bool HitTest(Vector2 localPoint, Rect rect)
    {
        var (r, radius) = Outline(rect);
        var c = r.Center;
        var d = Vector2.Abs(localPoint - c) - (r.Size * 0.5f - new Vector2(radius));
        return Vector2.Max(d, Vector2.Zero).Length() + Math.Min(Math.Max(d.X, d.Y), 0f) <= radius;
    }

    /// <summary>The shape's bounding rectangle and corner radius inside the element's rectangle.</summary>
    private (Rect Rect, float Radius) Outline(Rect rect)
    {
        if (_kind == ShapeKind.Circle)
        {
            float d = Math.Min(rect.Width, rect.Height);
            var c = rect.Center;
            return (new Rect(c.X - d * 0.5f, c.Y - d * 0.5f, d, d), d * 0.5f);
        }

        return (rect, Math.Min(_cornerRadius, Math.Min(rect.Width, rect.Height) * 0.5f));
    }

    /// <summary>The outline of the rounded rectangle moved inwards by <paramref name="inset"/> (negative: outwards).</summary>
    private static void Path(Rect r, float radius, float inset, int segments, Span<Vector2> points)
    {
        float rad = Math.Max(0f, radius - inset);
        float x0 = r.X + radius, x1 = r.XMax - radius, y0 = r.Y + radius, y1 = r.YMax - radius;
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            var centre = corner switch
            {
                0 => new Vector2(x1, y1),
                1 => new Vector2(x0, y1),
                2 => new Vector2(x0, y0),
                _ => new Vector2(x1, y0),
            };

            // A corner with no radius left still moves its point inwards along the diagonal.
            float extra = Math.Max(0f, inset - radius);
            for (int s = 0; s <= segments; s++)
            {
                float a = (corner + s / (float)segments) * MathF.PI * 0.5f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                var diag = new Vector2(corner is 0 or 3 ? 1f : -1f, corner is 0 or 1 ? 1f : -1f);
                points[k++] = centre + dir * rad - diag * extra;
            }
        }
    }

    private static void Ring(UiMeshBuilder mesh, ReadOnlySpan<Vector2> a, Color ca, ReadOnlySpan<Vector2> b, Color cb)
    {
        int n = a.Length;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            mesh.Triangle(a[i], ca, a[j], ca, b[j], cb);
            mesh.Triangle(a[i], ca, b[j], cb, b[i], cb);
        }
    }
}
