using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

/// <summary>
/// Our frame is left-handed (x right, y up, z forward); raylib's is right-handed. Mirroring z maps one onto the
/// other, so +x stays on the right of a camera looking along +z. Nothing outside this backend knows raylib's frame.
/// </summary>
internal static class RaylibConvert
{
    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>A world matrix of ours (row vectors) as raylib wants it: mirrored and transposed to column vectors.</summary>
    public static Matrix4x4 Matrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(s_mirrorZ * localToWorld * s_mirrorZ);

    public static RColor Color(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
