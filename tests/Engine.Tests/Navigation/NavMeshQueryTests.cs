/*
 * Runs path and sampling queries against small flat meshes and compares the results with answers
 * worked out by hand. Most tests lay ground from 0 to 6 in x and z with a hole from 2 to 4, some
 * add an island, a second surface or a link, and then the static NavMesh is asked. CalculatePath
 * writes its outcome into a path object held by the test class, so status and corners must be
 * checked before the next query overwrites them. Surfaces and links register with one shared
 * world, and the tests change them between queries to see that answers follow.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixtures;

namespace Engine.Tests.Navigation;

public sealed class NavMeshQueryTests : EngineTest
{
    /// <summary>
    /// Reused by successive queries within a test. xUnit makes a new instance of the class for each
    /// test case, so no result carries over to another.
    /// </summary>
    private readonly NavMeshPath _path = new();

    /// <summary>
    /// Compares corners in order, ends included, with a tolerance of 1 mm because corners come out
    /// of float arithmetic.
    /// </summary>
    private static void AssertCorners(ReadOnlySpan<Vector3> actual, params Vector3[] expected)
    {
        // The count is checked first and stops the test when it differs, so the loop can index
        // both lists by the same i.
        Assert.True(expected.Length == actual.Length, $"expected {expected.Length} corners, got {string.Join(" ", actual.ToArray())}");
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-3f, $"corner {i}: expected {expected[i]}, got {actual[i]}");
        }
    }

    [Fact]
    public void A_path_goes_around_the_hole_by_the_shorter_side()
    {
        HoleSurface();
        // One polygon for each 2 m cell around the hole, so neighbouring cells have not been
        // merged here.
        Assert.Equal(8, NavMesh.World.PolygonCount);

        // Both ends are at z 2.5, nearer the hole's lower rim. Below, the path is 1.118 + 2 +
        // 1.118 = 4.236 long; above, by z 4, it would be 1.803 + 2 + 1.803 = 5.606.
        Assert.True(NavMesh.CalculatePath(V(1, 2.5f), V(5, 2.5f), NavMesh.AllAreas, _path));

        Assert.Equal(NavMeshPathStatus.Complete, _path.Status);
        AssertCorners(_path.Corners, V(1, 2.5f), V(2, 2), V(4, 2), V(5, 2.5f));
        float expected = Vector3.Distance(V(1, 2.5f), V(2, 2)) + 2f + Vector3.Distance(V(4, 2), V(5, 2.5f));
        Assert.Equal(expected, _path.Length, 3);
    }

    /// <summary>
    /// Each row is start, end and the expected corners, which include both ends. In the second row
    /// the left way is 3.162 + 1.414 = 4.576 long, against 6.576 round the other side, so only one
    /// answer is right.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3[]> PulledPaths => new()
    {
        // Straight along the bottom row: no corner between the ends.
        { V(1, 1), V(5, 1), [V(1, 1), V(5, 1)] },

        // Up the left column and across the top: one corner at the hole's top-left vertex.
        { V(1, 1), V(3, 5), [V(1, 1), V(2, 4), V(3, 5)] },

        // Around two corners of the hole, the other way round the funnel.
        { V(3.5f, 5.5f), V(3.5f, 0.5f), [V(3.5f, 5.5f), V(4, 4), V(4, 2), V(3.5f, 0.5f)] },

        // Start and end in one polygon.
        { V(0.5f, 0.5f), V(1.5f, 1.5f), [V(0.5f, 0.5f), V(1.5f, 1.5f)] },
    };

    [Theory]
    [MemberData(nameof(PulledPaths))]
    public void Paths_are_pulled_tight_to_the_fewest_corners(Vector3 from, Vector3 to, Vector3[] corners)
    {
        HoleSurface();

        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, _path));

        AssertCorners(_path.Corners, corners);
        // Eight places are more than the longest expected path of four corners, so the returned
        // count is not cut short by the buffer.
        Span<Vector3> copy = stackalloc Vector3[8];
        Assert.Equal(corners.Length, _path.GetCorners(copy));
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        HoleSurface();
        Shapes("Island", Plane(10, 0, 12, 6));

        // A partial path still returns true, so callers have to read the status to learn whether
        // the destination is reached. The island starts at x 10 and nothing bridges the 4 m gap,
        // so the path ends at (6, 3), the reachable point closest to the target.
        Assert.True(NavMesh.CalculatePath(V(1, 3), V(11, 3), NavMesh.AllAreas, _path));

        Assert.Equal(NavMeshPathStatus.Partial, _path.Status);
        Assert.Equal(V(6, 3), _path.Corners[^1]);
        // This end lies 18 m beyond the last ground at x 12. That gives false and Invalid, not a
        // partial path toward it, and the same path object loses its former status.
        Assert.False(NavMesh.CalculatePath(V(1, 3), V(30, 3), NavMesh.AllAreas, _path));
        Assert.Equal(NavMeshPathStatus.Invalid, _path.Status);
    }

    /// <summary>
    /// Each row is source, distance limit, whether ground is found, the point and its distance. A
    /// miss hands back the source itself with an infinite distance. In the hole, the rim at z 4 is
    /// 0.8 away, the sides at x 2 and x 4 are 1 away and the rim at z 2 is 1.2 away.
    /// </summary>
    public static TheoryData<Vector3, float, bool, Vector3, float> Samples => new()
    {
        { new Vector3(1, 5, 1), float.PositiveInfinity, true, V(1, 1), 5f },     // above the mesh
        { new Vector3(3, 0, 3.2f), float.PositiveInfinity, true, V(3, 4), 0.8f }, // in the hole: nearest rim
        { V(-100, 1), float.PositiveInfinity, true, V(0, 1), 100f },               // far away, any distance
        { V(-100, 1), 10f, false, V(-100, 1), float.PositiveInfinity },             // far away, limited
        { V(7, 7), 2f, true, V(6, 6), MathF.Sqrt(2f) },                            // off a corner
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sampling_finds_the_nearest_point_of_the_mesh(Vector3 source, float maxDistance, bool hit, Vector3 point, float distance)
    {
        HoleSurface();

        Assert.Equal(hit, NavMesh.SamplePosition(source, out var result, maxDistance, NavMesh.AllAreas));

        // The result carries the same answer as the return value, on a miss too.
        Assert.Equal(hit, result.Hit);
        Assert.True(Vector3.Distance(point, result.Position) < 1e-4f, $"expected {point}, got {result.Position}");
        Assert.Equal(distance, result.Distance, 3);
    }

    [Fact]
    public void Sampling_and_paths_honour_the_area_mask()
    {
        var surface = Shapes("Areas", Plane(0, 0, 2, 2), Plane(2, 0, 4, 2));
        var shapes = surface.Shapes.ToArray();
        // The area is a number from which the mask takes its bit, so area 3 is matched by 1 << 3.
        // The first plane keeps area 0. ToArray gives a separate array, which SetShapes then hands
        // back to the surface.
        shapes[1].area = 3;
        surface.SetShapes(shapes);

        // The source lies on the second plane, but the mask leaves only the first, so the answer
        // is 1 m away on the edge they share.
        Assert.True(NavMesh.SamplePosition(V(3, 1), out var hit, float.PositiveInfinity, 1 << 0));
        Assert.Equal(V(2, 1), hit.Position);
        Assert.True(NavMesh.SamplePosition(V(3, 1), out hit, float.PositiveInfinity, 1 << 3));
        Assert.Equal(3, hit.Area);

        // The masked-out polygon is not walked: the path stops at the edge of the allowed one.
        Assert.True(NavMesh.CalculatePath(V(1, 1), V(3, 1), 1 << 0, _path));
        Assert.Equal(V(2, 1), _path.Corners[^1]);
        // With every area allowed the same two points give a path that crosses the shared edge and
        // reaches its end.
        Assert.True(NavMesh.CalculatePath(V(1, 1), V(3, 1), NavMesh.AllAreas, _path));
        Assert.Equal(V(3, 1), _path.Corners[^1]);
    }

    [Fact]
    public void Shapes_that_meet_along_part_of_an_edge_are_joined_and_surfaces_come_and_go()
    {
        // A wide plane, and a narrow one touching the middle of its right edge, in another surface, a step lower.
        Shapes("Wide", Plane(0, 0, 4, 6));
        // Its left edge covers only z 2 to 4 of the wide plane's edge, which runs from 0 to 6, so
        // the two share no vertex. The join has to bridge the 0.2 height difference as well.
        var narrow = Shapes("Narrow", Plane(4, 2, 8, 4, y: -0.2f));

        Assert.True(NavMesh.CalculatePath(V(1, 5), V(7, 3), NavMesh.AllAreas, _path));
        Assert.Equal(NavMeshPathStatus.Complete, _path.Status);
        // Seen from above, the straight line meets x 4 at z 5 - 3 * 2 / 6 = 4, just at the end of
        // the shared stretch. A corner is still reported there, at the wide plane's height.
        AssertCorners(_path.Corners, V(1, 5), new Vector3(4, 0, 4), new Vector3(7, -0.2f, 3));

        // With the narrow surface gone, the closest ground to (7, 3) is the wide plane's edge 3 m
        // away, beyond the 1 m limit.
        narrow.Enabled = false;
        Assert.False(NavMesh.SamplePosition(V(7, 3), out _, 1f, NavMesh.AllAreas));
        narrow.Enabled = true;
        Assert.True(NavMesh.SamplePosition(V(7, 3), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Off_mesh_links_join_islands_in_their_directions()
    {
        HoleSurface();
        Shapes("Island", Plane(10, 0, 12, 6));
        // Both ends lie 0.2 inside the ground they join, whose edges are at x 6 and x 10.
        var link = Link(V(5.8f, 3), V(10.2f, 3), biDirectional: false);

        Assert.True(NavMesh.CalculatePath(V(1, 3.5f), V(11, 3), NavMesh.AllAreas, _path));
        Assert.Equal(NavMeshPathStatus.Complete, _path.Status);
        // Both link ends appear as corners, in the direction of travel. Starting at z 3.5 makes
        // the upper side of the hole shorter, 5.18 against 5.86 up to the link, so the corners are
        // not a tie.
        AssertCorners(_path.Corners, V(1, 3.5f), V(2, 4), V(4, 4), V(5.8f, 3), V(10.2f, 3), V(11, 3));

        // One way only: coming back is partial until the link goes both ways.
        NavMesh.CalculatePath(V(11, 3), V(1, 3), NavMesh.AllAreas, _path);
        Assert.Equal(NavMeshPathStatus.Partial, _path.Status);
        link.BiDirectional = true;
        NavMesh.CalculatePath(V(11, 3), V(1, 3), NavMesh.AllAreas, _path);
        Assert.Equal(NavMeshPathStatus.Complete, _path.Status);

        // Ends follow their transforms.
        link.EndTransform!.Position = V(11.5f, 5.5f);
        NavMesh.CalculatePath(V(1, 3), V(11, 3), NavMesh.AllAreas, _path);
        // The moved end is still on the island but away from the direct line to (11, 3), so it can
        // only be a corner if the link now lands there.
        Assert.Contains(V(11.5f, 5.5f), _path.Corners.ToArray());

        link.Enabled = false;
        NavMesh.CalculatePath(V(1, 3), V(11, 3), NavMesh.AllAreas, _path);
        Assert.Equal(NavMeshPathStatus.Partial, _path.Status);
    }

    [Fact]
    public void Authored_meshes_are_refused_when_a_polygon_is_unusable()
    {
        // Four corners of a unit square and a fifth point just inside its right side. Putting
        // index 4 between 1 and 2 dents that side inward, which makes the outline concave.
        var square = new[] { V(0, 0), V(1, 0), V(1, 1), V(0, 1), V(0.9f, 0.5f) };
        Assert.Throws<ArgumentException>(() => NavMeshData.Create(square, [[0, 1, 4, 2, 3]]));  // not convex
        Assert.Throws<ArgumentException>(() => NavMeshData.Create(square, [[0, 1, 7]]));       // no such vertex
        Assert.Throws<ArgumentException>(() => NavMeshData.Create(square, [[0, 1]]));          // too few
        // The fifth vertex is used by no polygon here, and that is accepted too.
        Assert.Single(NavMeshData.Create(square, [[3, 2, 1, 0]]).Polygons);                   // clockwise is fine
    }
}
