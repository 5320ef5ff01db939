/*
 * Pins down the engine's mathematical conventions: angles in degrees, +z forward, y up, a
 * left-handed frame and roll applied before pitch before yaw. Most tests call pure helpers and
 * compare with small tolerances, since trigonometry in floats is not exact. The transform test at
 * the end relies on the same rules through a parent and child, and prepares the engine itself
 * because this class has no engine test base.
 */
using System.Numerics;

namespace Engine.Tests.Mathematics;

public sealed class ConventionTests
{
    /// <summary>
    /// Compares by the distance between the points, so one tolerance covers all three axes
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last row combines two turns: pitch 45 takes +z to (0, -0.707, 0.707), then yaw 90
    /// carries the z part over to x. Applying yaw first would give another result.
    /// </summary>
    public static TheoryData<Vector3, Vector3> ForwardCases => new()
    {
        // Euler (x, y, z) in degrees, and where it turns the forward axis (+z).
        { new Vector3(0, 0, 0), new Vector3(0, 0, 1) },
        { new Vector3(0, 90, 0), new Vector3(1, 0, 0) },   // yaw right
        { new Vector3(0, -90, 0), new Vector3(-1, 0, 0) },
        { new Vector3(90, 0, 0), new Vector3(0, -1, 0) },  // pitch down
        { new Vector3(-90, 0, 0), new Vector3(0, 1, 0) },
        { new Vector3(0, 0, 90), new Vector3(0, 0, 1) },   // roll leaves forward
        { new Vector3(45, 90, 0), new Vector3(0.70710677f, -0.70710677f, 0) },
    };

    [Theory]
    [MemberData(nameof(ForwardCases))]
    public void Euler_angles_turn_forward_as_a_left_handed_frame_does(Vector3 euler, Vector3 forward)
        => Near(forward, Quat.Forward(Quat.Euler(euler)));

    [Fact]
    public void Euler_angles_apply_about_z_then_x_then_y()
    {
        var e = new Vector3(30, 40, 50);
        // In a quaternion product the right-hand factor acts first, so this reads backwards: z,
        // then x, then y.
        var composed = Quat.AngleAxis(e.Y, Vector3.UnitY) * Quat.AngleAxis(e.X, Vector3.UnitX) * Quat.AngleAxis(e.Z, Vector3.UnitZ);
        Assert.True(Quat.Angle(composed, Quat.Euler(e)) < 1e-3f);

        // Roll 90 turns right to up.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Quat.Euler(0, 0, 90)));
    }

    /// <summary>
    /// Rotations are compared and not the angles, because different triples can describe the same
    /// turn. The rows with x at 90 and 270 look straight down and up, where yaw and roll turn about
    /// the same line and cannot be told apart.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 10, 200)]
    [InlineData(80, 270, 5)]
    [InlineData(270, 45, 0)]
    [InlineData(90, 123, 0)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var back = Quat.ToEuler(q);
        Assert.True(Quat.Angle(q, Quat.Euler(back)) < 0.05f, $"{back} does not turn back into ({x}, {y}, {z})");
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Look_rotation_points_forward_keeps_up_and_ignores_a_zero_direction()
    {
        var dir = Vector3.Normalize(new Vector3(1, 2, 3));
        var q = Quat.LookRotation(dir, Vector3.UnitY);
        Near(dir, Quat.Forward(q));
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);

        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero, Vector3.UnitY));
        // A direction parallel to up leaves no sideways axis to derive from a cross product. The
        // result must still face upwards and hold no NaN.
        var straightUp = Quat.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Near(Vector3.UnitY, Quat.Forward(straightUp));
        Assert.False(float.IsNaN(straightUp.W));

        var t = new Transform();
        t.Rotation = Quat.Euler(0, 30, 0);
        // Looking at its own position gives a zero direction, which must leave the rotation as it
        // was and not reset it to identity.
        t.LookAt(t.Position);
        Assert.True(Quat.Angle(Quat.Euler(0, 30, 0), t.Rotation) < 1e-3f);
    }

    /// <summary>
    /// The sign follows the cross product along the axis: z cross x is +y, hence +90. For opposite
    /// vectors that product is zero and gives no sign, and the expected answer is +180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]   // forward to right about up: clockwise seen from above
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 180f)]
    public void Signed_angle_about_up(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
        => Assert.Equal(expected, VectorExt.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), Vector3.UnitY), 3);

    /// <summary>
    /// Exact halves go to the even neighbour, so 2.5 falls to 2 while 3.5 rises to 4. Other values
    /// go to the nearest whole number.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    public void Rounding_goes_half_to_even(float value, int expected) => Assert.Equal(expected, GameMath.RoundToInt(value));

    [Fact]
    public void Scalar_and_vector_helpers()
    {
        Assert.Equal(0.5f, GameMath.InverseLerp(2, 4, 3));
        // Both ends are equal here, so a plain division by the range would divide by zero; the
        // helper answers 0.
        Assert.Equal(0f, GameMath.InverseLerp(2, 2, 3));
        // The factor 7 is clamped to 1, so the result stops at the upper end.
        Assert.Equal(4f, GameMath.Lerp(2, 4, 7));
        Assert.Equal(0.5f, GameMath.SmoothStep(0, 1, 0.5f), 5);
        // From 10 to 350 is 340 degrees one way, but the shorter way round is 20 degrees
        // backwards.
        Assert.Equal(-20f, GameMath.DeltaAngle(10, 350));
        Near(new Vector3(0, 0, 1), VectorExt.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1));
        Near(new Vector3(0, 0, 5), VectorExt.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 10));
        // The vector version takes its limit in radians, while the quaternion version two lines
        // below takes degrees.
        var turned = VectorExt.RotateTowards(Vector3.UnitZ, Vector3.UnitX, MathF.PI / 4, 0);
        Assert.Equal(45f, VectorExt.Angle(Vector3.UnitZ, turned), 2);
        Assert.Equal(45f, Quat.Angle(Quaternion.Identity, Quat.RotateTowards(Quaternion.Identity, Quat.Euler(0, 90, 0), 45)), 2);
    }

    /// <summary>
    /// The whole-number range leaves out its upper end, so Range(0, 3) yields 0 to 2, yet equal
    /// ends return that value. Fixed seeds make each run repeat the same numbers.
    /// </summary>
    [Fact]
    public void Random_ranges_keep_their_ends()
    {
        var r = new RandomSource(7);
        for (int i = 0; i < 10_000; i++)
        {
            Assert.InRange(r.Range(0, 3), 0, 2);
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
            Assert.InRange(r.Value, 0f, 1f);
            Assert.InRange(r.InsideUnitSphere.Length(), 0f, 1f);
        }

        Assert.Equal(5, r.Range(5, 5));
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    [Fact]
    public void Transform_hierarchy_composes_and_inverts()
    {
        // Scene objects are created below, so the engine's shared state is reset first to keep
        // other tests' leftovers out.
        EngineRuntime.Reset();
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        parent.Position = new Vector3(1, 0, 0);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // The child's local (0, 0, 1) is scaled to (0, 0, 2), turned by yaw 90 to (2, 0, 0) and
        // moved by the parent's (1, 0, 0).
        Near(new Vector3(3, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Re-parenting with the world pose kept.
        var before = child.Position;
        child.SetParent(null, worldPositionStays: true);
        Near(before, child.Position);
        // The version is only compared for being different; by how much it changes is left open.
        int v = child.Version;
        child.Position += Vector3.UnitY;
        Assert.NotEqual(v, child.Version);
    }
}
