/*
 * Checks arc-length splines, the follower that rides them, and the connections that join them. The
 * tests that make their own curves call MakeSpline, directly or through Winding, then compare the
 * spline's answers with geometry worked out by hand or with a fine polyline. Follower tests attach
 * a rider, subscribe to its reached-point event, and call Step to advance frames, because the
 * rider moves only as frames run. The last test takes both spline and rider from a scene file
 * instead.
 */
using System.Numerics;
using Engine.Splines;
using R3;

namespace Engine.Tests.Splines;

public sealed class SplineTests : EngineTest
{
    /// <summary>
    /// Builds one child object per position, named p0, p1 and so on in argument order; later tests
    /// identify points by those names. The parent is set before the world position, so the position
    /// given is the one that holds under the root. Refresh comes last, once all the points are in
    /// place.
    /// </summary>
    private static Spline MakeSpline(params Vector3[] points)
    {
        var root = new SceneObject("spline");
        var spline = root.AddComponent<Spline>();
        for (int i = 0; i < points.Length; i++)
        {
            var p = new SceneObject("p" + i);
            p.Transform.SetParent(root.Transform);
            p.Transform.Position = points[i];
            p.AddComponent<SplinePoint>();
        }

        spline.Refresh();
        return spline;
    }

    /// <summary>
    /// The spacing is uneven on purpose of the checks: the straight gaps are about 10, 11.4, 12.3
    /// and 18 units. A curve stepped by raw segment parameter would cover unequal distances here,
    /// so the even-step test means something.
    /// </summary>
    private static Spline Winding() => MakeSpline(
        new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f), new Vector3(10f, 2f, 15f), new Vector3(12f, 0f, 3f), new Vector3(30f, 0f, 4f));

    /// <summary>
    /// Sums the straight chords between samples + 1 positions, giving a length measured
    /// independently of Spline.Length. Chords cut corners, so the sum approaches the true length
    /// from below as samples grows; samples must be at least 1 to give any length.
    /// </summary>
    private static float Polyline(Spline spline, int samples)
    {
        float length = 0f;
        var previous = spline.GetPosition(0f);
        for (int i = 1; i <= samples; i++)
        {
            var p = spline.GetPosition((float)i / samples);
            length += Vector3.Distance(previous, p);
            previous = p;
        }

        return length;
    }

    [Fact]
    public void Arc_length_matches_a_fine_polyline_and_steps_are_even()
    {
        var spline = Winding();
        float fine = Polyline(spline, 20000);
        // The error is relative, so 0.001 allows a tenth of a percent whatever the curve's size.
        Assert.InRange(MathF.Abs(spline.Length - fine) / fine, 0f, 0.001f);

        // Equal relative steps are equal distances (arc-length parametrisation).
        const int steps = 200;
        float expected = spline.Length / steps;
        for (int i = 1; i <= steps; i++)
        {
            float d = Vector3.Distance(spline.GetPosition((i - 1f) / steps), spline.GetPosition((float)i / steps));
            // The range is lopsided because a chord can't be longer than the arc it spans: bends
            // shorten it, hence 2 percent below, while the 0.1 percent above only absorbs numeric
            // error.
            Assert.InRange(d, expected * 0.98f, expected * 1.001f);
        }
    }

    [Fact]
    public void The_curve_passes_through_its_points_in_order()
    {
        var spline = Winding();
        // Starting below zero lets the first point, at exactly 0, pass the strict comparison; from
        // then on two points sharing a position would fail.
        float last = -1f;
        foreach (var point in spline.Points)
        {
            float rel = point.RelativePosition;
            Assert.True(rel > last);
            last = rel;
            Assert.True(Vector3.Distance(point.Transform.Position, spline.GetPosition(rel)) < 1e-3f);
        }

        Assert.Equal(0f, spline.Points[0].RelativePosition);
        Assert.Equal(1f, spline.Points[^1].RelativePosition);
    }

    [Fact]
    public void A_straight_spline_has_plain_positions_orientation_and_neighbours()
    {
        var spline = MakeSpline(new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(10f, 0f, 0f));
        Assert.Equal(10f, spline.Length, 3);
        Assert.True(Vector3.Distance(new Vector3(2.5f, 0f, 0f), spline.GetPosition(0.25f)) < 1e-3f);
        // The middle point lies 4 units along a length of 10, so its relative position is 4 / 10 =
        // 0.4, not the 0.5 that counting points would give.
        Assert.Equal(0.4f, spline.Points[1].RelativePosition, 3);
        // Rotation maps local +Z onto the direction of travel, here +X, and keeps local +Y up.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, spline.GetRotation(0.7f))) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, spline.GetRotation(0.7f))) < 1e-3f);

        Assert.Same(spline.Points[1], spline.GetNextPoint(0f));
        Assert.Same(spline.Points[1], spline.GetNextPoint(0.39f));
        // The two lookups treat a point's own position differently: next is strictly after, so 0.4
        // gives point 2, while previous includes the position itself, so 0.4 gives point 1. Past
        // the last point there is no next, hence null at 1.
        Assert.Same(spline.Points[2], spline.GetNextPoint(0.4f));
        Assert.Null(spline.GetNextPoint(1f));
        Assert.Same(spline.Points[1], spline.GetPreviousPoint(0.4f));
        Assert.Same(spline.Points[0], spline.GetPreviousPoint(0.39f));
        Assert.Same(spline.Points[2], spline.Points[1].Next);
        Assert.Null(spline.Points[2].Next);
        Assert.Equal("p1", spline.Points[1].SceneObject.Name);
    }

    [Fact]
    public void Moving_a_point_reshapes_the_curve_and_an_authored_tangent_steers_it()
    {
        var spline = MakeSpline(new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f));
        Assert.Equal(10f, spline.Length, 3);
        spline.Points[1].Transform.Position = new Vector3(20f, 0f, 0f);
        // No Refresh is called after the move, so reading Length must itself reflect the new
        // position.
        Assert.Equal(20f, spline.Length, 3);

        spline.Points[0].TangentMode = SplineTangentMode.Authored;
        spline.Points[0].Tangent = new Vector3(0f, 0f, 5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, spline.GetTangent(0f)) < 1e-3f);
        // The ends are still 20 apart, but the curve now leaves along +Z before turning towards
        // +X, and any detour is longer than the straight line.
        Assert.True(spline.Length > 20f);
    }

    [Fact]
    public void A_follower_reports_points_in_order_standing_on_each()
    {
        var spline = Winding();
        var rider = new SceneObject("rider").AddComponent<SplineFollower>();
        rider.Spline = spline;
        rider.Speed = 20f;
        var reached = new List<(string Name, float Distance)>();
        // The distance is measured inside the callback, so it proves the rider stands on the point
        // when the event fires, not merely at the end of the frame.
        rider.ControlPointReached.Subscribe(p => reached.Add((p.SceneObject.Name, Vector3.Distance(p.Transform.Position, rider.Transform.Position))));

        Step(240, 1f / 60f); // long enough to reach the end
        // p0 is missing because the rider starts on it and only points it travels to are reported.
        // 240 frames make 4 seconds, or 80 units at speed 20, which is more than the curve's
        // length.
        Assert.Equal(["p1", "p2", "p3", "p4"], reached.Select(r => r.Name));
        Assert.All(reached, r => Assert.True(r.Distance < 1e-3f));
        Assert.Equal(1f, rider.RelativePosition);

        reached.Clear();
        // One frame covers 1000 * 0.1 = 100 units backwards, so the whole curve is crossed at
        // once. The points must still come one by one in travel order, without p4, where the rider
        // already stands.
        rider.Speed = -1000f;
        Step(1, 0.1f);
        Assert.Equal(["p3", "p2", "p1", "p0"], reached.Select(r => r.Name));
    }

    [Fact]
    public void A_listener_that_stops_the_follower_stops_it_on_the_point()
    {
        var spline = Winding();
        var rider = new SceneObject("rider").AddComponent<SplineFollower>();
        rider.Spline = spline;
        rider.Speed = 1000f; // would pass every point in one frame
        var reached = new List<string>();
        rider.ControlPointReached.Subscribe(p =>
        {
            reached.Add(p.SceneObject.Name);
            if (p.SceneObject.Name == "p2")
            {
                rider.Speed = 0f;
            }
        });
        // Each frame could carry the rider 100 units. Setting the speed to 0 on p2 must drop the
        // rest of that frame's movement, and the two further frames show that it stays put.
        Step(3, 0.1f);
        Assert.Equal(["p1", "p2"], reached);
        Assert.Equal(spline.Points[2].RelativePosition, rider.RelativePosition);
        Assert.True(Vector3.Distance(spline.Points[2].Transform.Position, rider.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Orientation_damping_keeps_turning_while_stopped()
    {
        var spline = MakeSpline(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f));
        var rider = new SceneObject("rider").AddComponent<SplineFollower>();
        rider.Spline = spline;
        rider.RotationDamping = 4f;
        // The curve runs along +Z, so the rider starts 90 degrees away from the orientation it
        // should settle into.
        rider.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        var angles = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Step(15, 1f / 60f);
            angles.Add(Quat.Angle(rider.Transform.Rotation, spline.GetRotation(0f)));
        }

        // Samples are a quarter of a second apart. Each must be closer than the one before, and
        // within 5 degrees after one second; the position check then shows that the turning needed
        // no travel.
        Assert.True(angles[0] < 90f && angles[1] < angles[0] && angles[2] < angles[1] && angles[3] < 5f, string.Join(", ", angles));
        Assert.Equal(Vector3.Zero, rider.Transform.Position);
    }

    [Fact]
    public void Connections_are_listed_while_they_exist()
    {
        var a = MakeSpline(Vector3.Zero, new Vector3(10f, 0f, 0f));
        var b = MakeSpline(new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f));
        // Nothing has made a connection yet, and Existing reports that as null. Current is used
        // only after the junction exists.
        Assert.Null(SplineConnections.Existing);
        var junction = new SceneObject("junction").AddComponent<SplineConnection>();
        junction.Point = a.Points[1];
        junction.Joins = b;
        junction.JoinsAt = b.Points[0];
        // The junction is switched off before the searches, so they must find inactive connections
        // too.
        junction.SceneObject.SetActive(false);

        var found = new List<SplineConnection>();
        SplineConnections.Current.FindAt(a.Points[1], found);
        Assert.Equal([junction], found);
        // The same list is passed again and must hold one entry afterwards, so a search replaces
        // the list's contents instead of adding to them.
        SplineConnections.Current.FindFor(b, found);
        Assert.Equal([junction], found);
        EngineObject.Destroy(junction.SceneObject);
        // The list is checked after a frame has run, giving the destruction time to take effect.
        Step(1);
        Assert.Empty(SplineConnections.Current.All);
    }

    [Fact]
    public void A_route_from_scene_data_is_ridden()
    {
        SceneManager.LoadScene("scenes/tests/spline-route.scene.json");
        var rider = SceneObject.FindFirst<SplineFollower>()!;
        var route = SceneObject.FindFirst<Spline>()!;
        Assert.Equal(4, route.PointCount);
        Assert.Equal(SplineTangentMode.Authored, route.Points[2].TangentMode);
        var reached = new List<string>();
        rider.ControlPointReached.Subscribe(p => reached.Add(p.SceneObject.Name));
        // Five seconds of frames must be enough to reach the end at (20, 0, 10). The starting
        // point is not reported, so four points give three names.
        Step(300, 1f / 60f);
        Assert.Equal(["P1", "P2", "P3"], reached);
        Assert.True(Vector3.Distance(new Vector3(20f, 0f, 10f), rider.Transform.Position) < 1e-3f);
    }
}
