using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles to emit particles from, with a running total of their areas so that a random pick lands on each
/// part of the surface equally often. Made once for the arrays it was made from.
/// </summary>
internal sealed class MeshSurface
{
    private readonly Vector3[] _vertices;
    private readonly int[] _triangles;
    private readonly float[] _areaUpTo;
    private readonly int _count;

    public MeshSurface(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices;
        _triangles = triangles;
        _count = triangles.Length / 3;
        _areaUpTo = new float[_count];
        float total = 0f;
        for (int i = 0; i < _count; i++)
        {
            if (Corners(i, out var a, out var b, out var c))
            {
                total += Vector3.Cross(b - a, c - a).Length() * 0.5f;
            }

            _areaUpTo[i] = total;
        }
    }

    public float Area => _count == 0 ? 0f : _areaUpTo[^1];

    public bool IsFor(Vector3[] vertices, int[] triangles) => ReferenceEquals(vertices, _vertices) && ReferenceEquals(triangles, _triangles);

    /// <summary>A point spread evenly over the triangles and the normal of the triangle it lies on.</summary>
    public (Vector3 Position, Vector3 Normal) Sample(RandomSource random)
    {
        float total = Area;
        if (total <= 0f)
        {
            return (_vertices.Length > 0 ? _vertices[0] : Vector3.Zero, Vector3.UnitZ);
        }

        int index = Array.BinarySearch(_areaUpTo, random.Value * total);
        index = Math.Min(index < 0 ? ~index : index, _count - 1);
        Corners(index, out var a, out var b, out var c);

        // Folding the unit square onto the triangle keeps the spread even.
        float u = random.Value;
        float v = random.Value;
        if (u + v > 1f)
        {
            u = 1f - u;
            v = 1f - v;
        }

        var cross = Vector3.Cross(b - a, c - a);
        float len = cross.Length();
        return (a + (b - a) * u + (c - a) * v, len > 1e-12f ? cross / len : Vector3.UnitZ);
    }

    private bool Corners(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        int i0 = _triangles[triangle * 3], i1 = _triangles[triangle * 3 + 1], i2 = _triangles[triangle * 3 + 2];
        int n = _vertices.Length;
        if ((uint)i0 >= (uint)n || (uint)i1 >= (uint)n || (uint)i2 >= (uint)n)
        {
            a = b = c = Vector3.Zero;
            return false;
        }

        a = _vertices[i0];
        b = _vertices[i1];
        c = _vertices[i2];
        return true;
    }
}

/// <summary>Random points on the surfaces of the built-in shapes, in the shape's own space, with the outward normal there.</summary>
internal static class PrimitiveSurface
{
    public static (Vector3 Position, Vector3 Normal) Sample(PrimitiveShape shape, RandomSource random)
    {
        switch (shape)
        {
            case PrimitiveShape.Sphere:
            {
                var n = random.OnUnitSphere;
                return (n * 0.5f, n);
            }

            case PrimitiveShape.Capsule:
            {
                // A radius-0.5 tube of height 1 and two half balls: both have an area of pi.
                if (random.Value < 0.5f)
                {
                    var n = random.OnUnitSphere;
                    return (n * 0.5f + new Vector3(0f, n.Y >= 0f ? 0.5f : -0.5f, 0f), n);
                }

                return Tube(random, 0.5f);
            }

            case PrimitiveShape.Cylinder:
            {
                // The side (2 pi) against both caps (pi / 4 each).
                float pick = random.Value * (MathF.Tau + MathF.PI * 0.5f);
                if (pick < MathF.Tau)
                {
                    return Tube(random, 1f);
                }

                var disc = InsideCircle(random) * 0.5f;
                float y = pick < MathF.Tau + MathF.PI * 0.25f ? 1f : -1f;
                return (new Vector3(disc.X, y, disc.Y), new Vector3(0f, y, 0f));
            }

            case PrimitiveShape.Plane:
                return (new Vector3(random.Range(-5f, 5f), 0f, random.Range(-5f, 5f)), Vector3.UnitY);

            case PrimitiveShape.Quad:
                return (new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), 0f), -Vector3.UnitZ);

            default:
            {
                int face = Math.Min(5, (int)(random.Value * 6f));
                float sign = (face & 1) == 0 ? 1f : -1f;
                var p = new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f));
                var n = Vector3.Zero;
                switch (face >> 1)
                {
                    case 0:
                        p.X = 0.5f * sign;
                        n.X = sign;
                        break;
                    case 1:
                        p.Y = 0.5f * sign;
                        n.Y = sign;
                        break;
                    default:
                        p.Z = 0.5f * sign;
                        n.Z = sign;
                        break;
                }

                return (p, n);
            }
        }
    }

    /// <summary>The side of a radius-0.5 tube along y from -<paramref name="halfHeight"/> to +<paramref name="halfHeight"/>.</summary>
    private static (Vector3, Vector3) Tube(RandomSource random, float halfHeight)
    {
        float angle = random.Value * MathF.Tau;
        var n = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        return (n * 0.5f + new Vector3(0f, random.Range(-halfHeight, halfHeight), 0f), n);
    }

    /// <summary>Evenly inside the unit circle (the square root keeps the centre from crowding).</summary>
    private static Vector2 InsideCircle(RandomSource random)
    {
        float r = MathF.Sqrt(random.Value);
        float a = random.Value * MathF.Tau;
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }
}
