/*
 * Drives navigation agents frame by frame over small meshes and checks their paths, motion, links
 * and state on the mesh. Each test builds a surface and an agent, sets a destination and then
 * steps, either a fixed number of frames or until a condition holds. The usual arrival condition
 * asks for both no remaining distance and no velocity, since an agent may still be moving when it
 * is nearly there. Checks that must hold along the way are passed in as a callback run after each
 * frame.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixtures;

namespace Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : EngineTest
{
    /// <summary>
    /// The bounds are drawn in by 0.001 because the shortest path touches the hole's corners and
    /// edges, which are still part of the mesh.
    /// </summary>
    private static bool InHole(Vector3 p) => p.X > 2.001f && p.X < 3.999f && p.Z > 2.001f && p.Z < 3.999f;

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxFrames"/> frames; returns the frames run.</summary>
    private static int StepUntil(Func<bool> done, int maxFrames = 600, Action? eachFrame = null, Func<string>? describe = null)
    {
        // The condition is tested before each step, so one that already holds returns 0 without
        // running a frame. The callback runs after the step and sees the new position.
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return i;
            }

            Step();
            eachFrame?.Invoke();
        }

        // The failure throws, so the return below only satisfies the compiler. The description is
        // built here and not earlier, to show the state at the time of giving up.
        Assert.Fail($"not done after {maxFrames} frames {describe?.Invoke()}");
        return maxFrames;
    }

    [Fact]
    public void An_agent_walks_around_the_hole_and_its_remaining_distance_falls_to_zero()
    {
        HoleSurface();
        var agent = Agent(V(1, 2.5f));

        // The straight line at z 2.5 would cross the hole. The nearer way bends at (2, 2) and (4,
        // 2), which makes about 1.118 + 2 + 1.118 = 4.236 in all.
        Assert.True(agent.SetDestination(V(5, 2.5f)));

        // Known at once: the length of the pulled path, nothing pending.
        float length = Vector3.Distance(V(1, 2.5f), V(2, 2)) + 2f + Vector3.Distance(V(4, 2), V(5, 2.5f));
        Assert.True(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(length, agent.RemainingDistance, 3);

        // Carries the previous frame's distance into the callback, so each frame is compared with
        // the one before. The small allowance covers float error.
        float last = agent.RemainingDistance;
        float topSpeed = 0f;
        StepUntil(() => agent.RemainingDistance < 1e-4f && agent.Velocity == Vector3.Zero, eachFrame: () =>
        {
            Assert.False(InHole(agent.Transform.Position), $"walked into the hole at {agent.Transform.Position}");
            Assert.True(agent.RemainingDistance <= last + 1e-4f, "remaining distance rose");
            last = agent.RemainingDistance;
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
        });

        Assert.True(Vector3.Distance(V(5, 2.5f), agent.Transform.Position) < 1e-3f);
        // At an acceleration of 20 the speed of 4 is reached after 4 * 4 / (2 * 20) = 0.4 units,
        // well within this path, so the top speed must come close to the limit without passing it.
        Assert.InRange(topSpeed, 3.9f, 4.0001f);
        Assert.Equal(V(5, 2.5f), agent.Destination);
    }

    /// <summary>
    /// Each row is speed, acceleration and stopping distance. Low acceleration swings wide in
    /// corners and high acceleration turns sharply, and neither may push the agent off the mesh.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 8f, 0f)]    // the defaults: slow to turn, so corners are cut against the walls
    [InlineData(6f, 4f, 0.5f)]
    [InlineData(2f, 100f, 0f)]
    public void Agents_find_their_way_through_a_maze_whatever_their_steering(float speed, float acceleration, float stoppingDistance)
    {
        // 10 by 10 cells, walls across rows 3 and 6 with their gaps on opposite sides.
        var verts = new List<Vector3>();
        // Lays 11 by 11 corner points row by row, so the point at (x, z) has the index z * 11 + x.
        for (int z = 0; z <= 10; z++)
        {
            for (int x = 0; x <= 10; x++)
            {
                verts.Add(new Vector3(x, 0f, z));
            }
        }

        var polys = new List<int[]>();
        for (int z = 0; z < 10; z++)
        {
            for (int x = 0; x < 10; x++)
            {
                // Row 3 stays open only at x 8 and 9, and row 6 only at x 0 and 1. The agent has
                // to go right, back left and right again to reach the far corner.
                if ((z == 3 && x < 8) || (z == 6 && x >= 2))
                {
                    continue;
                }

                int v = (z * 11) + x;
                // The four corners run round the cell, with the next row 11 indexes further on.
                // Cell x 2, z 1 has v = 13 and the corners 13, 14, 25 and 24. Neighbouring cells
                // name the same points, which is what joins them.
                polys.Add([v, v + 1, v + 12, v + 11]);
            }
        }

        new SceneObject("Maze").AddComponent<NavMeshSurface>().Data = NavMeshData.Create(verts, polys);
        var agent = Agent(V(0.5f, 0.5f), speed, acceleration);
        agent.StoppingDistance = stoppingDistance;
        agent.SetDestination(V(9.5f, 9.5f));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);

        // Longer than the default limit because the route crosses the maze three times. Every
        // frame the position must lie within 0.001 of the mesh, and a failure prints the remaining
        // corners.
        StepUntil(() => agent.Velocity == Vector3.Zero && agent.RemainingDistance <= stoppingDistance + 1e-3f, 1200, () =>
        {
            var p = agent.Transform.Position;
            Assert.True(NavMesh.SamplePosition(p, out _, 1e-3f, NavMesh.AllAreas), $"left the mesh at {p}");
        }, () => $"at {agent.Transform.Position}, velocity {agent.Velocity}, corners {string.Join(' ', agent.Path.Corners.ToArray())}");

        // The last stretch is straight, so the distance through the air equals the distance left
        // to walk and must match the stopping distance from both sides.
        Assert.InRange(Vector3.Distance(V(9.5f, 9.5f), agent.Transform.Position), stoppingDistance - 1e-3f, stoppingDistance + 1e-3f);
    }

    [Fact]
    public void An_agent_follows_the_height_of_a_ramp_but_a_ledge_too_high_does_not_join()
    {
        // Flat ground x 0-2, a ramp x 2-4 rising to 1 m, a landing x 4-6; beside the ground, a 1 m ledge.
        Vector3[] verts =
        [
            new(0, 0, 0), new(2, 0, 0), new(2, 0, 2), new(0, 0, 2),
            new(4, 1, 0), new(4, 1, 2), new(6, 1, 0), new(6, 1, 2),
            new(0, 1, 2), new(2, 1, 2), new(2, 1, 4), new(0, 1, 4),
        ];
        // Ground, ramp and landing share the point pairs 1, 2 and 4, 5, which connects them. The
        // ledge has points of its own, one metre above the ground's edge at z 2.
        var data = NavMeshData.Create(verts, [[0, 1, 2, 3], [1, 4, 5, 2], [4, 6, 7, 5], [8, 9, 10, 11]]);
        new SceneObject("Ramp").AddComponent<NavMeshSurface>().Data = data;
        var agent = Agent(V(1, 1));
        agent.BaseOffset = 0.25f;

        agent.SetDestination(new Vector3(5, 1, 1));
        // Seen from above the way is one straight line, so the folds at the foot and top of the
        // ramp add no corners between start and end.
        Assert.Equal(2, agent.Path.CornerCount);
        // Starts as NaN so that the check below fails if no frame ever falls into the sampled
        // stretch.
        float heightMidRamp = float.NaN;
        StepUntil(() => agent.RemainingDistance < 1e-4f && agent.Velocity == Vector3.Zero, eachFrame: () =>
        {
            var p = agent.Transform.Position;
            if (p.X is > 2.9f and < 3.1f)
            {
                // Takes the base offset and the ramp's own height, half a metre at x 3, away from
                // the agent's height. What remains should be 0.
                heightMidRamp = p.Y - 0.25f - ((p.X - 2f) / 2f);
            }
        });

        Assert.Equal(0f, heightMidRamp, 3);
        Assert.True(Vector3.Distance(new Vector3(5, 1.25f, 1), agent.Transform.Position) < 1e-3f);

        // The ledge meets the ground's edge a metre up: no way onto it.
        var path = new NavMeshPath();
        // The target is on the mesh but cannot be reached, so the result is a partial path and not
        // a complete one.
        NavMesh.CalculatePath(V(1, 1), new Vector3(1, 1, 3), NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
    }

    /// <summary>
    /// Sets the destination again on every update and reads the distance back in the same call,
    /// before the agent has had another frame to catch up.
    /// </summary>
    private sealed class Chaser : Behaviour, IUpdateCallback
    {
        public NavMeshAgent? Agent;
        public Vector3 Target;
        public List<(float Remaining, float PathLength, Vector3 At)> Seen { get; } = new();

        public void OnUpdate()
        {
            Agent!.SetDestination(Target);
            Seen.Add((Agent.RemainingDistance, Agent.Path.Length, Agent.Transform.Position));
        }
    }

    [Fact]
    public void Remaining_distance_is_valid_in_the_frame_the_destination_is_set()
    {
        HoleSurface();
        var agent = Agent(V(1, 1));
        var chaser = new SceneObject("Chaser").AddComponent<Chaser>();
        chaser.Agent = agent;
        chaser.Target = V(5, 1);

        // In the first update the agent still stands at (1, 1), and the way to (5, 1) runs along
        // the open bottom row, so the distance is exactly 4.
        Step();
        Assert.Equal(4f, chaser.Seen[0].Remaining, 3);

        // The new target applies from the second record on, which is why the loop below skips the
        // first.
        chaser.Target = V(1, 5);
        Step(3);

        // Each frame's fresh path is already measured from where the agent stands.
        // (The way to the new target is straight up the left column.)
        foreach (var (remaining, pathLength, at) in chaser.Seen.Skip(1))
        {
            // The path's length and the straight distance must both agree with the value, so a
            // figure left over from the previous frame's position would show up.
            Assert.Equal(pathLength, remaining, 3);
            Assert.Equal(Vector3.Distance(at, V(1, 5)), remaining, 3);
        }
    }

    /// <summary>
    /// The stopping distance is measured from the destination along the path: with the target at x
    /// 5 and 1.5 to spare, the agent rests at x 3.5.
    /// </summary>
    [Fact]
    public void An_agent_stops_at_its_stopping_distance_and_stops_and_resumes_on_demand()
    {
        HoleSurface();
        var agent = Agent(V(1, 1));
        agent.StoppingDistance = 1.5f;
        agent.SetDestination(V(5, 1));

        Step(10);
        agent.IsStopped = true;
        // The velocity is cleared together with the stop, so the agent has no speed left to run
        // out and the held position can be compared exactly.
        agent.Velocity = Vector3.Zero;
        var held = agent.Transform.Position;
        Step(20);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        StepUntil(() => agent.Velocity == Vector3.Zero && agent.RemainingDistance <= 1.5f + 1e-4f);
        Assert.Equal(1.5f, agent.RemainingDistance, 3);
        Assert.Equal(3.5f, agent.Transform.Position.X, 3);

        // Dropping the path makes the remaining distance read 0, the same as after arriving, so
        // callers need HasPath to tell the two apart.
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    /// <summary>
    /// With automatic crossing off, the agent waits at the start of the link, and its object
    /// belongs to the caller until the crossing is declared complete. The destination survives, and
    /// the walk goes on from the far side.
    /// </summary>
    [Fact]
    public void An_off_mesh_link_is_crossed_by_hand()
    {
        HoleSurface();
        // The hole mesh ends at x 6 and the island begins at x 10, so the link from 5.8 to 10.2 is
        // the only connection.
        Shapes("Island", Plane(10, 0, 12, 6));
        var link = Link(V(5.8f, 3), V(10.2f, 3));
        var agent = Agent(new Vector3(1, 0.5f, 3.5f));
        agent.BaseOffset = 0.5f;
        agent.AutoTraverseOffMeshLink = false;
        Step();
        Assert.Equal(0.5f, agent.Transform.Position.Y, 4);

        agent.SetDestination(V(11, 3));
        StepUntil(() => agent.IsOnOffMeshLink);

        var data = agent.CurrentOffMeshLinkData;
        Assert.True(data.Valid);
        Assert.Same(link, data.OffMeshLink);
        Assert.Equal(V(5.8f, 3), data.StartPos);
        Assert.Equal(V(10.2f, 3), data.EndPos);
        // The agent stands exactly on the link's start, lifted by its base offset of 0.5, while
        // the link data above gives the points without that offset.
        Assert.Equal(new Vector3(5.8f, 0.5f, 3), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // The game flies it across; the agent leaves its object alone meanwhile.
        var midAir = new Vector3(8f, 2f, 3f);
        agent.Transform.Position = midAir;
        Step(5);
        Assert.Equal(midAir, agent.Transform.Position);
        Assert.True(agent.IsOnOffMeshLink);

        // Completing moves the object from mid-air to the link's end plus the base offset,
        // wherever the caller had left it.
        agent.CompleteOffMeshLink();
        Assert.False(agent.IsOnOffMeshLink);
        Assert.False(agent.CurrentOffMeshLinkData.Valid);
        Assert.Equal(new Vector3(10.2f, 0.5f, 3), agent.Transform.Position);

        StepUntil(() => agent.RemainingDistance < 1e-4f && agent.Velocity == Vector3.Zero);
        Assert.True(Vector3.Distance(new Vector3(11, 0.5f, 3), agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void An_agent_crosses_links_by_itself_when_allowed()
    {
        HoleSurface();
        Shapes("Island", Plane(10, 0, 12, 6));
        Link(V(5.8f, 3), V(10.2f, 3));
        var agent = Agent(V(1, 3));

        agent.SetDestination(V(11, 5));
        // The agent is on the link only for part of the walk, so the callback gathers the flag
        // over all frames; on arrival it would read false again.
        bool sawLink = false;
        StepUntil(() => agent.RemainingDistance < 1e-4f && agent.Velocity == Vector3.Zero, eachFrame: () => sawLink |= agent.IsOnOffMeshLink);

        Assert.True(sawLink);
        Assert.True(Vector3.Distance(V(11, 5), agent.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// The stretch before the link has no length here, and a single frame must be enough to enter
    /// it without moving the agent.
    /// </summary>
    [Fact]
    public void An_agent_standing_on_a_link_start_takes_the_link()
    {
        HoleSurface();
        Shapes("Island", Plane(10, 0, 12, 6));
        Link(V(5.8f, 3), V(10.2f, 3));
        var agent = Agent(V(5.8f, 3));
        agent.AutoTraverseOffMeshLink = false;

        agent.SetDestination(V(11, 3));
        Step();

        Assert.True(agent.IsOnOffMeshLink);
        Assert.Equal(V(5.8f, 3), agent.Transform.Position);
    }

    /// <summary>
    /// Goes through the ways an agent gains and loses its place on the mesh: a surface appearing or
    /// being disabled, and the agent itself being disabled, moved or warped.
    /// </summary>
    [Fact]
    public void Agents_are_on_the_mesh_only_while_enabled_and_placed()
    {
        var agent = Agent(V(1, 1));
        Assert.False(agent.IsOnNavMesh); // no mesh yet

        // A surface enabled after the agent still takes it in.
        var surface = HoleSurface();
        Assert.True(agent.IsOnNavMesh);

        agent.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
        // A disabled agent refuses both calls by returning false and logging the reason; neither
        // throws.
        Assert.False(agent.SetDestination(V(5, 1)));
        Assert.False(agent.Warp(V(5, 1)));
        Assert.Contains(Logged, e => e.Message.Contains("not active on a navigation mesh", StringComparison.Ordinal));
        agent.Enabled = true;
        Assert.True(agent.IsOnNavMesh);

        // Far from the mesh: off it, until warped back.
        agent.Transform.Position = V(40, 40);
        // Moving the object by hand does not take the agent off the mesh. The next frame pulls it
        // back to the nearest point, the corner (6, 6).
        Step();
        Assert.True(agent.IsOnNavMesh, "the game moving the object keeps the agent on the mesh");
        Assert.Equal(V(6, 6), agent.Transform.Position);
        // Unlike a direct move, a warp to a place too far from the mesh is refused. The next one
        // starts 0.5 above the mesh, which is near enough, and lands at y 0.
        Assert.False(agent.Warp(V(40, 40)));
        Assert.True(agent.Warp(new Vector3(3, 0.5f, 5)));
        Assert.Equal(V(3, 5), agent.Transform.Position);

        surface.Enabled = false;
        Assert.False(agent.IsOnNavMesh);
    }

    /// <summary>
    /// An agent created too far away does not attach by itself. An unlimited search finds the
    /// nearest mesh point, here the corner at the origin, and warping there works although the
    /// agent was off the mesh before.
    /// </summary>
    [Fact]
    public void Sampling_with_any_distance_then_warping_places_an_agent_from_anywhere()
    {
        HoleSurface();
        var agent = Agent(new Vector3(-20, 3, -20));
        Assert.False(agent.IsOnNavMesh);

        Assert.True(NavMesh.SamplePosition(agent.Transform.Position, out var hit, float.PositiveInfinity, NavMesh.AllAreas));
        Assert.True(agent.Warp(hit.Position));

        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(V(0, 0), agent.Transform.Position);
    }

    /// <summary>
    /// The agent starts facing +z, and walking along +x means a yaw of 90. At 720 degrees a second
    /// that turn takes 0.125 seconds; with the option off the yaw stays 0 although the agent moves
    /// the same way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rotation_follows_the_motion_only_when_asked(bool updateRotation)
    {
        HoleSurface();
        var agent = Agent(V(1, 1));
        agent.UpdateRotation = updateRotation;
        agent.AngularSpeed = 720f;
        agent.SetDestination(V(5, 1)); // along +x

        Step(20);

        float yaw = agent.Transform.EulerAngles.Y;
        Assert.Equal(updateRotation ? 90f : 0f, yaw, 1);
    }
}
