namespace UiKit;

/// <summary>Signed distance shapes and their combinations, in pixels, y down.</summary>
public static class Sdf
{
    public static Shape Circle(float cx, float cy, float r) => (x, y) => Len(x - cx, y - cy) - r;

    /// <summary>A rectangle of half size (hw, hh) around (cx, cy) with corners rounded by r.</summary>
    public static Shape RoundRect(float cx, float cy, float hw, float hh, float r) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        return Len(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    };

    /// <summary>A rounded rectangle by its edges.</summary>
    public static Shape Box(float x0, float y0, float x1, float y1, float r)
        => RoundRect((x0 + x1) / 2f, (y0 + y1) / 2f, (x1 - x0) / 2f, (y1 - y0) / 2f, r);

    public static Shape Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Len(px - dx * h, py - dy * h) - r;
    };

    public static Shape Ellipse(float cx, float cy, float a, float b) => (x, y) =>
    {
        float u = (x - cx) / a, v = (y - cy) / b;
        return (Len(u, v) - 1f) * MathF.Min(a, b);
    };

    /// <summary>A closed polygon (exact distance), corners given in order.</summary>
    public static Shape Polygon(params (float X, float Y)[] v) => (x, y) =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
            float wx = x - v[i].X, wy = y - v[i].Y;
            float h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float bx = wx - ex * h, by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
            if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
            {
                inside = !inside;
            }
        }

        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    /// <summary>A star of <paramref name="points"/> points between the outer and inner radius, the first point up.</summary>
    public static Shape Star(float cx, float cy, int points, float outer, float inner, float turn = 0f)
    {
        var v = new (float, float)[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = (turn - 90f + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }

        return Polygon(v);
    }

    /// <summary>A regular polygon with <paramref name="sides"/> corners, the first up.</summary>
    public static Shape Regular(float cx, float cy, int sides, float r, float turn = 0f)
    {
        var v = new (float, float)[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (turn - 90f + i * 360f / sides) * MathF.PI / 180f;
            v[i] = (cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }

        return Polygon(v);
    }

    public static Shape Ring(float cx, float cy, float r, float thickness) => (x, y) => MathF.Abs(Len(x - cx, y - cy) - r) - thickness / 2f;

    public static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(x, y));
        }

        return d;
    };

    /// <summary>A union that melts the shapes together over <paramref name="k"/> pixels.</summary>
    public static Shape SmoothUnion(float k, params Shape[] shapes) => (x, y) =>
    {
        float d = shapes[0](x, y);
        for (int i = 1; i < shapes.Length; i++)
        {
            float e = shapes[i](x, y);
            float h = Math.Clamp(0.5f + 0.5f * (e - d) / k, 0f, 1f);
            d = e + (d - e) * h - k * h * (1f - h);
        }

        return d;
    };

    public static Shape Intersect(this Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Shape Minus(this Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>Grows (positive) or shrinks the shape.</summary>
    public static Shape Grow(this Shape a, float by) => (x, y) => a(x, y) - by;

    public static Shape Move(this Shape a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>Turns the shape by degrees (clockwise on the picture) about (cx, cy).</summary>
    public static Shape Turn(this Shape a, float degrees, float cx, float cy)
    {
        float r = -degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + dx * c - dy * s, cy + dx * s + dy * c);
        };
    }

    /// <summary>Scales the shape about (cx, cy), keeping distances in pixels.</summary>
    public static Shape Scale(this Shape a, float k, float cx, float cy) => (x, y) => a(cx + (x - cx) / k, cy + (y - cy) / k) * k;

    /// <summary>The band of the shape within <paramref name="width"/> of its edge, inside.</summary>
    public static Shape InnerEdge(this Shape a, float width) => (x, y) =>
    {
        float d = a(x, y);
        return MathF.Max(d, -d - width);
    };

    /// <summary>The part of the shape whose point <paramref name="dy"/> pixels above lies outside it: a top rim (dy &gt; 0).</summary>
    public static Shape TopRim(this Shape a, float dy) => (x, y) => MathF.Max(a(x, y), -a(x, y - dy));

    /// <summary>The part of the shape whose point <paramref name="dy"/> below lies outside it: a bottom rim.</summary>
    public static Shape BottomRim(this Shape a, float dy) => (x, y) => MathF.Max(a(x, y), -a(x, y + dy));

    /// <summary>Everything below the row (greater y).</summary>
    public static Shape HalfPlaneBelow(float yLine) => (_, y) => yLine - y;

    /// <summary>Everything above the row (smaller y).</summary>
    public static Shape HalfPlaneAbove(float yLine) => (_, y) => y - yLine;

    /// <summary>Everything right of the column.</summary>
    public static Shape HalfPlaneRight(float xLine) => (x, _) => xLine - x;

    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
}
