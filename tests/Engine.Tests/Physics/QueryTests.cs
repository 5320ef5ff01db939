/*
 * Tests ray, line, sphere and overlap queries against shapes whose distances can be worked out on
 * paper. The constructor builds the common scene, two data tables drive the theories for first
 * hits and overlaps, and the facts add further objects where they need them. Query results go into
 * buffers owned by the caller, and the returned count says how many entries are valid, so the
 * tests read only that many. Further tests check that queries see moved objects at once, that
 * triangle meshes can be hit and stood on, and that querying allocates no memory.
 */
using System.Numerics;
using Engine.Physics;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Queries against a small scene whose answers are worked out by hand: a floor with its top at y = 0, a 2 m wall
/// cube centred at (0, 1, 5) on layer 12, a 1 m sphere at (5, 1, 0) on layer 9 and a 2 m trigger cube at (-5, 1, 0).
/// </summary>
public sealed class QueryTests : EngineTest
{
    private const int WallLayer = 12;
    private const int EnemyLayer = 9;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each starts with this scene and may move
    /// or add objects freely. The faces nearest the middle are at z = 4 for the wall, x = 4 for the
    /// ball and x = -4 for the trigger.
    /// </summary>
    public QueryTests()
    {
        PhysicsScene.Floor();
        PhysicsScene.StaticBox("Wall", new Vector3(0f, 1f, 5f), new Vector3(2f), WallLayer);
        PhysicsScene.StaticSphere("Ball", new Vector3(5f, 1f, 0f), 1f, EnemyLayer);
        PhysicsScene.StaticBox("Trigger", new Vector3(-5f, 1f, 0f), new Vector3(2f)).IsTrigger = true;
    }

    public enum Cast
    {
        Ray,
        Sphere,
    }

    /// <summary>
    /// Columns: reason, query, origin, direction, greatest distance, layer mask, name of the
    /// collider hit or null for a miss, then distance, point and normal. After a miss the last
    /// three are not read. For a sphere the distance is how far its centre travels, 4 - 0.5 = 3.5
    /// to the wall, while the point lies on the surface at z = 4. The direction of length 7 must
    /// still give 4, not 4 / 7.
    /// </summary>
    public static TheoryData<string, Cast, Vector3, Vector3, float, int, string?, float, Vector3, Vector3> Casts => new()
    {
        { "ray ahead hits the wall's near face", Cast.Ray, new(0, 1, 0), Vector3.UnitZ, 100f, PhysicsApi.DefaultRaycastLayers, "Wall", 4f, new(0, 1, 4), -Vector3.UnitZ },
        { "ray down hits the floor", Cast.Ray, new(0, 3, 0), -Vector3.UnitY, 100f, PhysicsApi.DefaultRaycastLayers, "Floor", 3f, Vector3.Zero, Vector3.UnitY },
        { "ray right hits the sphere", Cast.Ray, new(0, 1, 0), Vector3.UnitX, 100f, PhysicsApi.DefaultRaycastLayers, "Ball", 4f, new(4, 1, 0), -Vector3.UnitX },
        { "an unnormalised direction gives true distances", Cast.Ray, new(0, 1, 0), new(0, 0, 7), 100f, PhysicsApi.DefaultRaycastLayers, "Wall", 4f, new(0, 1, 4), -Vector3.UnitZ },
        { "a mask without the sphere's layer misses it", Cast.Ray, new(0, 1, 0), Vector3.UnitX, 100f, ~(1 << EnemyLayer), null, 0f, default, default },
        { "triggers are hit by default", Cast.Ray, new(0, 1, 0), -Vector3.UnitX, 100f, PhysicsApi.DefaultRaycastLayers, "Trigger", 4f, new(-4, 1, 0), Vector3.UnitX },
        { "too short to reach the wall", Cast.Ray, new(0, 1, 0), Vector3.UnitZ, 3.9f, PhysicsApi.DefaultRaycastLayers, null, 0f, default, default },
        { "zero direction is no hit", Cast.Ray, new(0, 1, 0), Vector3.Zero, 100f, PhysicsApi.AllLayers, null, 0f, default, default },
        { "zero distance is no hit", Cast.Ray, new(0, 1, 3.99f), Vector3.UnitZ, 0f, PhysicsApi.AllLayers, null, 0f, default, default },
        { "NaN direction is no hit", Cast.Ray, new(0, 1, 0), new(float.NaN, 0, 1), 100f, PhysicsApi.AllLayers, null, 0f, default, default },
        { "a ray starting inside the wall does not hit it", Cast.Ray, new(0, 1, 5), Vector3.UnitZ, 100f, PhysicsApi.AllLayers, null, 0f, default, default },
        { "sphere ahead stops half a metre short", Cast.Sphere, new(0, 1, 0), Vector3.UnitZ, 100f, PhysicsApi.DefaultRaycastLayers, "Wall", 3.5f, new(0, 1, 4), -Vector3.UnitZ },
        { "sphere right touches the ball", Cast.Sphere, new(0, 1, 0), Vector3.UnitX, 100f, PhysicsApi.DefaultRaycastLayers, "Ball", 3.5f, new(4, 1, 0), -Vector3.UnitX },
        { "sphere cast with zero direction is no hit", Cast.Sphere, new(0, 1, 0), Vector3.Zero, 100f, PhysicsApi.AllLayers, null, 0f, default, default },
        { "sphere too short", Cast.Sphere, new(0, 1, 0), Vector3.UnitZ, 3.4f, PhysicsApi.DefaultRaycastLayers, null, 0f, default, default },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void First_hit_queries_match_the_geometry(string because, Cast cast, Vector3 origin, Vector3 direction, float distance, int mask, string? expected, float expectedDistance, Vector3 expectedPoint, Vector3 expectedNormal)
    {
        // Both arms fill the same h; the sphere's radius is fixed at 0.5, which the distances in
        // the table rely on.
        bool hit = cast == Cast.Ray
            ? PhysicsApi.Raycast(origin, direction, out var h, distance, mask)
            : PhysicsApi.SphereCast(origin, 0.5f, direction, out h, distance, mask);

        Assert.True(hit == (expected is not null), because);
        if (expected is null)
        {
            return;
        }

        Assert.Equal(expected, h.Collider.Name);
        Assert.Equal(expectedDistance, h.Distance, 0.01f);
        Assert.True(Vector3.Distance(expectedPoint, h.Point) < 0.02f, $"{because}: point {h.Point}");
        Assert.True(Vector3.Distance(expectedNormal, h.Normal) < 0.02f, $"{because}: normal {h.Normal}");
        Assert.False(float.IsNaN(h.Distance));
    }

    [Fact]
    public void Ignoring_triggers_lets_the_ray_pass_the_trigger()
    {
        // The same ray hits the trigger at 4 m in the table above. All layers are let through
        // here, so it is the trigger setting alone that makes it miss.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 1, 0), -Vector3.UnitX, out _, 100f, PhysicsApi.AllLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Linecast_stops_at_the_end_point()
    {
        Assert.True(PhysicsApi.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 10), out var hit));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(4f, hit.Distance, 0.01f);
        // Ends at 3.5, half a metre before the wall's face; the next line has no length at all,
        // which counts as no hit.
        Assert.False(PhysicsApi.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 3.5f)));
        Assert.False(PhysicsApi.Linecast(new Vector3(0, 1, 0), new Vector3(0, 1, 0)));
    }

    [Fact]
    public void All_hits_come_nearest_first_and_a_short_buffer_keeps_the_nearest()
    {
        // Three thin plates across the ray at z = 10, 12 and 14, beyond the wall (the ray starts past it).
        for (int i = 0; i < 3; i++)
        {
            // Each plate is 0.2 thick, so its near face lies 0.1 before its centre: from z = 7 the
            // distances are 2.9, 4.9 and 6.9.
            PhysicsScene.StaticBox($"Plate{i}", new Vector3(0, 1, 10 + (2 * i)), new Vector3(2f, 2f, 0.2f));
        }

        var hits = new RaycastHit[8];
        int n = PhysicsApi.RaycastAll(new Vector3(0, 1, 7), Vector3.UnitZ, hits, 100f);
        Assert.Equal(["Plate0", "Plate1", "Plate2"], hits[..n].Select(h => h.Collider.Name));
        Assert.Equal([2.9f, 4.9f, 6.9f], hits[..n].Select(h => MathF.Round(h.Distance, 2)));

        var two = new RaycastHit[2];
        // With room for two of three hits the count stops at the buffer's length, and the farthest
        // plate is the one dropped.
        Assert.Equal(2, PhysicsApi.RaycastAll(new Vector3(0, 1, 7), Vector3.UnitZ, two, 100f));
        Assert.Equal("Plate1", two[1].Collider.Name);

        // The line ends at 12.5, past the second plate and before the third.
        Assert.Equal(2, PhysicsApi.LinecastAll(new Vector3(0, 1, 7), new Vector3(0, 1, 12.5f), hits));
        Assert.Equal(0, PhysicsApi.RaycastAll(new Vector3(0, 1, 7), Vector3.Zero, hits, 100f));
    }

    [Fact]
    public void Sphere_cast_all_reports_what_it_starts_in_at_distance_zero()
    {
        var hits = new RaycastHit[8];
        // The sphere reaches to 3.8 + 0.5 = 4.3 and so begins 0.3 inside the wall. Such a hit has
        // distance 0 and here a normal straight against the cast.
        int n = PhysicsApi.SphereCastAll(new Vector3(0, 1, 3.8f), 0.5f, Vector3.UnitZ, hits, 100f, PhysicsApi.DefaultRaycastLayers);
        Assert.Equal(1, n);
        Assert.Equal("Wall", hits[0].Collider.Name);
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);

        // From further back the sweep meets the wall and, reaching 20 m, nothing else.
        n = PhysicsApi.SphereCastAll(new Vector3(0, 1, 0), 0.5f, Vector3.UnitZ, hits, 20f, PhysicsApi.DefaultRaycastLayers);
        Assert.Equal(1, n);
        Assert.Equal(3.5f, hits[0].Distance, 0.01f);
        Assert.False(PhysicsApi.SphereCast(new Vector3(0, 1, 3.8f), 0.5f, Vector3.UnitZ, out _, 100f), "a first-hit cast skips what it starts in");
    }

    /// <summary>
    /// The wall's face is at z = 4, and each shape ends just before or just past it: 3.5 + 0.6 =
    /// 4.1 touches, 3.5 + 0.4 = 3.9 does not. The box has a half length of 0.6 along x, so it
    /// reaches 4.1 only when turned by 90 degrees, and 3.6 otherwise. The capsules end at 3.6 + 0.5
    /// = 4.1 and 3.0 + 0.5 = 3.5.
    /// </summary>
    public static TheoryData<string, string, bool> Overlaps => new()
    {
        { "sphere reaching past the face", "sphere 0 1 3.5 r0.6", true },
        { "sphere short of the face", "sphere 0 1 3.5 r0.4", false },
        { "box turned to reach the face", "box 0 1 3.5 turned", true },
        { "box lying along the face", "box 0 1 3.5 flat", false },
        { "capsule whose cap reaches the face", "capsule 3.0-3.6 r0.5", true },
        { "capsule short of the face", "capsule 2.0-3.0 r0.5", false },
        { "capsule with both ends at one point is a sphere", "capsule 3.6-3.6 r0.5", true },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Overlap_queries_match_the_geometry(string because, string shape, bool hitsWall)
    {
        var buffer = new Collider[4];
        var halfLong = new Vector3(0.6f, 0.1f, 0.1f);
        // The text is the key that picks the call. A new row needs an arm of its own, or it falls
        // through to the last one, the capsule with both ends at one point.
        int n = shape switch
        {
            "sphere 0 1 3.5 r0.6" => PhysicsApi.OverlapSphere(new Vector3(0, 1, 3.5f), 0.6f, buffer),
            "sphere 0 1 3.5 r0.4" => PhysicsApi.OverlapSphere(new Vector3(0, 1, 3.5f), 0.4f, buffer),
            "box 0 1 3.5 turned" => PhysicsApi.OverlapBox(new Vector3(0, 1, 3.5f), halfLong, buffer, Quat.Euler(0, 90, 0)),
            "box 0 1 3.5 flat" => PhysicsApi.OverlapBox(new Vector3(0, 1, 3.5f), halfLong, buffer, Quaternion.Identity),
            "capsule 3.0-3.6 r0.5" => PhysicsApi.OverlapCapsule(new Vector3(0, 1, 3f), new Vector3(0, 1, 3.6f), 0.5f, buffer),
            "capsule 2.0-3.0 r0.5" => PhysicsApi.OverlapCapsule(new Vector3(0, 1, 2f), new Vector3(0, 1, 3f), 0.5f, buffer),
            _ => PhysicsApi.OverlapCapsule(new Vector3(0, 1, 3.6f), new Vector3(0, 1, 3.6f), 0.5f, buffer),
        };

        Assert.True(hitsWall == buffer[..n].Any(c => c.Name == "Wall"), because);
        // The lowest shape still clears the floor by 0.4 m, so reporting it would mean that the
        // query stops at bounds and does not test the shapes.
        Assert.DoesNotContain(buffer[..n], c => c.Name == "Floor");
    }

    [Fact]
    public void Overlaps_respect_the_mask_and_stop_at_the_buffer_length()
    {
        for (int i = 0; i < 6; i++)
        {
            PhysicsScene.StaticSphere($"Crowd{i}", new Vector3(20 + (i * 0.3f), 5, 20), 0.2f);
        }

        var four = new Collider[4];
        Assert.Equal(4, PhysicsApi.OverlapSphere(new Vector3(21, 5, 20), 2f, four));
        var all = new Collider[16];
        Assert.Equal(6, PhysicsApi.OverlapSphere(new Vector3(21, 5, 20), 2f, all));
        Assert.Equal(0, PhysicsApi.OverlapSphere(new Vector3(21, 5, 20), 2f, all, 1 << WallLayer));
        // The small sphere lies wholly inside the wall and touches no face; being inside counts as
        // overlap.
        Assert.Equal(1, PhysicsApi.OverlapSphere(new Vector3(0, 1, 5), 0.1f, all, 1 << WallLayer));
        // A radius of zero finds nothing, although the point lies inside the sphere centred at x =
        // 20.9.
        Assert.Equal(0, PhysicsApi.OverlapSphere(new Vector3(21, 5, 20), 0f, all));
    }

    [Fact]
    public void A_static_collider_moved_by_code_is_found_where_it_now_is()
    {
        var wall = SceneObject.Find("Wall")!;
        // No step runs between the move and the ray, so the query itself must take up the new
        // transform. The near face is now at 9 - 1 = 8.
        wall.Transform.Position = new Vector3(0, 1, 9);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal(8f, hit.Distance, 0.01f);
    }

    private sealed class MoveThenCast : Behaviour, IUpdateCallback
    {
        public float Distance;

        public void OnUpdate()
        {
            SceneObject.Find("Wall")!.Transform.Position = new Vector3(0, 1, 12);
            // A miss is stored as -1, which cannot be mistaken for a distance.
            Distance = PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 100f) ? hit.Distance : -1f;
        }
    }

    [Fact]
    public void A_query_in_an_update_after_the_physics_step_sees_what_the_update_moved()
    {
        var probe = new SceneObject("Probe").AddComponent<MoveThenCast>();
        // One frame of 0.02 s runs a single physics step, as the count below confirms, and then
        // the update. A query that still saw the state of that step would give 4; the moved wall's
        // face is at 12 - 1 = 11.
        Step(1, 0.02f);
        Assert.Equal(1, PhysicsScene.World.StepCount);
        Assert.Equal(11f, probe.Distance, 0.01f);
    }

    [Fact]
    public void A_triangle_mesh_is_hit_like_the_geometry_it_describes()
    {
        var so = new SceneObject("Ramp");
        so.Transform.Position = new Vector3(30, 0, 0);
        var mesh = so.AddComponent<MeshCollider>();

        // A square of 4 m at height 2, in two triangles facing up: (b - a) x (c - a) points up.
        mesh.SetMesh([new(-2, 2, -2), new(2, 2, -2), new(2, 2, 2), new(-2, 2, 2)], [0, 2, 1, 0, 3, 2]);
        // The vertices are relative to the object at x = 30, so the square covers x from 28 to 32
        // at height 2, and a ray from y = 5 travels 3 m.
        Assert.True(PhysicsApi.Raycast(new Vector3(31, 5, -1), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Ramp", hit.Collider.Name);
        Assert.Equal(3f, hit.Distance, 0.01f);
        Assert.Equal(1f, MathF.Abs(hit.Normal.Y), 0.01f);
        Assert.Null(hit.Rigidbody);
        // Passes beside the mesh, whose edge is at x = 32, and ends at y = 1 so that it cannot hit
        // the floor instead.
        Assert.False(PhysicsApi.Raycast(new Vector3(33, 5, 1), -Vector3.UnitY, out _, 4f));

        var box = PhysicsScene.DynamicBox("Crate", new Vector3(30.5f, 3f, 0.5f), new Vector3(0.5f));
        PhysicsScene.Simulate(100);
        // The mesh must also carry bodies: the crate comes to rest with its centre half its height
        // above the surface, 2 + 0.25.
        Assert.Equal(2.25f, box.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        var hits = new RaycastHit[8];
        var colliders = new Collider[8];
        // The buffers are made outside and reused, so that anything counted comes from the queries
        // themselves.
        void RunAll()
        {
            PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out _, 100f);
            PhysicsApi.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, hits, 100f);
            PhysicsApi.SphereCast(new Vector3(0, 1, 0), 0.5f, Vector3.UnitX, out _, 100f);
            PhysicsApi.SphereCastAll(new Vector3(0, 1, 0), 0.5f, Vector3.UnitX, hits, 100f);
            PhysicsApi.OverlapSphere(new Vector3(0, 1, 3.5f), 1f, colliders);
            PhysicsApi.OverlapBox(new Vector3(0, 1, 3.5f), new Vector3(1f), colliders, Quat.Euler(0, 30, 0));
            PhysicsApi.OverlapCapsule(new Vector3(0, 1, 3f), new Vector3(0, 2, 3.6f), 0.5f, colliders);
        }

        // A first pass outside the measurement takes up one-time costs, such as buffers that grow
        // on first use.
        RunAll();
        // Counts allocations of the current thread only, so work on other threads does not disturb
        // the result; a hundred rounds also catch an allocation that happens now and then.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            RunAll();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
