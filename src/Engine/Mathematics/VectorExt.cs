/*
 * Stateless vector arithmetic for movement, angles, projection and smoothing, with scalar steps
 * left to GameMath. Divisions by a length are guarded, so a zero or tiny input gives a plain
 * fallback instead of NaN. The signed angles take their size from Angle and their sign from a
 * cross product, and RotateTowards falls back to MoveTowards when there is no direction to turn.
 * Nothing is kept between calls: SmoothDamp's velocity belongs to the caller. NavMeshAgent uses
 * MoveTowards both to cross links and to change its velocity.
 */
using System.Numerics;

namespace Engine;

/// <summary>Vector helpers in degrees and metres.</summary>
public static class VectorExt
{
    public static Vector3 Normalized(this Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var d = target - current;
        float dist = d.Length();
        // Returning target itself makes arrival exact, with no rounding left over and no
        // overshoot. The zero test still matters when maxDistanceDelta is negative, where the
        // first test fails and the division below would give NaN.
        if (dist <= maxDistanceDelta || dist == 0f)
        {
            return target;
        }

        return current + d / dist * maxDistanceDelta;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var d = target - current;
        float dist = d.Length();
        if (dist <= maxDistanceDelta || dist == 0f)
        {
            return target;
        }

        return current + d / dist * maxDistanceDelta;
    }

    /// <summary>The unsigned angle in degrees between two directions; 0 if either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }

        // Rounding can put the cosine of parallel vectors just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * GameMath.Rad2Deg;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }

        float dot = Math.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * GameMath.Rad2Deg;
    }

    /// <summary>
    /// The angle from <paramref name="from"/> to <paramref name="to"/> in degrees, positive when the turn is clockwise
    /// seen from the tip of <paramref name="axis"/> looking down it (so +90 about y turns forward to right).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        var cross = Vector3.Cross(from, to);
        // Only the sign of the dot product counts, so axis need not be unit length. A zero sign,
        // as for opposite vectors, keeps the angle positive: 180, not -180.
        float sign = MathF.Sign(Vector3.Dot(axis, cross));
        return sign < 0f ? -angle : angle;
    }

    /// <summary>The signed angle in degrees from one 2D direction to another, counter-clockwise positive.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float angle = Angle(from, to);
        // From (1, 0) to (0, 1) this is 1 * 1 - 0 * 0 = 1, giving +90; swapping the two gives -90.
        float sign = MathF.Sign(from.X * to.Y - from.Y * to.X);
        return sign < 0f ? -angle : angle;
    }

    /// <summary>Turns <paramref name="current"/> towards <paramref name="target"/> by at most the given radians and length change.</summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float curLen = current.Length();
        float tarLen = target.Length();
        // A vector this short has no usable direction, so the change is a straight move limited by
        // maxMagnitudeDelta alone.
        if (curLen < 1e-6f || tarLen < 1e-6f)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        var a = current / curLen;
        var b = target / tarLen;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        float len = GameMath.MoveTowards(curLen, tarLen, maxMagnitudeDelta);
        if (angle < 1e-6f)
        {
            return b * len;
        }

        // The fraction of the turn allowed now, capped so it cannot pass target: with 2 radians to
        // go and a limit of 0.5, t is 0.25 and the turn is 0.5.
        float t = MathF.Min(1f, maxRadiansDelta / angle);
        Vector3 axis = Vector3.Cross(a, b);
        // Nearly opposite directions have a cross product too short to normalize, yet any
        // perpendicular axis will do for the half turn. UnitY replaces UnitX when a lies mostly
        // along x, since that cross product would vanish too.
        if (axis.LengthSquared() < 1e-12f)
        {
            axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }

        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(a, q) * len;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, GameMath.Clamp01(t));

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, GameMath.Clamp01(t));

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sq = v.LengthSquared();
        // Comparing squares leaves the root for vectors that need shortening: (3, 4, 0) limited to
        // 2 has 25 > 4 and becomes (1.2, 1.6, 0).
        return sq > maxLength * maxLength && sq > 0f ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float sq = planeNormal.LengthSquared();
        // Dividing by the squared length lets planeNormal have any length: (1, 2, 0) against (0,
        // 2, 0) subtracts (0, 2, 0) and leaves (1, 0, 0).
        return sq < 1e-15f ? v : v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        return sq < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);

    /// <summary>
    /// Each axis is damped by itself, so maxSpeed limits the components and not the vector's
    /// length. Pass the same velocity variable on every call, as it carries the motion from one
    /// step to the next.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            GameMath.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime, maxSpeed),
            GameMath.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime, maxSpeed),
            GameMath.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime, maxSpeed));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}
