using System.Numerics;

namespace Engine.Navigation;

/// <summary>Plane geometry seen from above (x and z), the frame in which the mesh's polygons are convex.</summary>
internal static class NavGeometry
{
    public const float Epsilon = 1e-5f;

    /// <summary>The z component of (a × b) in the x-z plane; positive when b turns counter-clockwise from a.</summary>
    public static float Cross(float ax, float az, float bx, float bz) => (ax * bz) - (az * bx);

    /// <summary>Positive when <paramref name="c"/> lies left of the ray from <paramref name="a"/> through <paramref name="b"/>.</summary>
    public static float Side(Vector3 a, Vector3 b, Vector3 c) => Cross(b.X - a.X, b.Z - a.Z, c.X - a.X, c.Z - a.Z);

    public static float DistanceXZSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }

    /// <summary>Twice the signed area seen from above; positive for counter-clockwise winding.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector3> v)
    {
        float a = 0f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            a += Cross(v[j].X, v[j].Z, v[i].X, v[i].Z);
        }

        return a;
    }

    public static bool IsConvex(IReadOnlyList<Vector3> vertices, int[] indices)
    {
        Span<Vector3> v = indices.Length <= 64 ? stackalloc Vector3[indices.Length] : new Vector3[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            v[i] = vertices[indices[i]];
        }

        float area = SignedArea2(v);
        if (MathF.Abs(area) < Epsilon)
        {
            return false;
        }

        float sign = MathF.Sign(area);
        for (int i = 0; i < v.Length; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Length];
            var c = v[(i + 2) % v.Length];
            if (Side(a, b, c) * sign < -Epsilon)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The point of segment a-b nearest to p in x-z, with its height taken along the segment.</summary>
    public static Vector3 ClosestOnSegmentXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len2 = (dx * dx) + (dz * dz);
        float t = len2 > 0f ? (((p.X - a.X) * dx) + ((p.Z - a.Z) * dz)) / len2 : 0f;
        t = Math.Clamp(t, 0f, 1f);
        return a + ((b - a) * t);
    }
}
