/*
 * Measures path queries, position sampling and agent movement on a fixed walled grid, and in a
 * second class the rebuilding of navigation ground from a collider. Both setups reset the engine
 * runtime, put a NavMeshSurface into the shared NavMesh.World and check its polygon count, so a
 * change in the generated geometry fails at once instead of skewing the figures. The benchmarks
 * return a count or distance, which keeps their work from being discarded as unused. Agents and
 * flip flags carry their state from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Navigation;

namespace Engine.Benchmarks;

/// <summary>
/// Queries on a 2,000-polygon mesh: a 55 by 40 grid of one-metre cells cut by five walls whose gaps alternate
/// sides, so the long path snakes through every corridor.
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    /// <summary>
    /// Reused by both path benchmarks, so a query doesn't need a new path object; each call
    /// overwrites the corners of the last.
    /// </summary>
    private readonly NavMeshPath _path = new();
    private readonly List<NavMeshAgent> _walkers = new();
    private NavMeshAgent _agent = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        const int w = 55, h = 40;
        var verts = new List<Vector3>();
        for (int z = 0; z <= h; z++)
        {
            for (int x = 0; x <= w; x++)
            {
                verts.Add(new Vector3(x, 0f, z));
            }
        }

        var polys = new List<int[]>();
        for (int z = 0; z < h; z++)
        {
            for (int x = 0; x < w; x++)
            {
                // Rows 6, 13, 20, 27 and 34 are walls 0 to 4; other rows get -1 and stay open.
                int wall = z % 7 == 6 ? z / 7 : -1;
                // Even walls block x 0 to 39 and leave a gap on the right; odd walls block x 15 to
                // 54 and leave one on the left. Each removes 40 cells, so 55 * 40 - 5 * 40 = 2000
                // polygons remain.
                bool blocked = wall >= 0 && (wall % 2 == 0 ? x < 40 : x >= 15);
                if (!blocked)
                {
                    // A row has w + 1 = 56 vertices, so cell (0, 1) has v = 56 and corners 56, 57,
                    // 113, 112. Neighbouring cells share vertex indices.
                    int v = (z * (w + 1)) + x;
                    polys.Add([v, v + 1, v + w + 2, v + w + 1]);
                }
            }
        }

        var surface = new SceneObject("Ground").AddComponent<NavMeshSurface>();
        surface.Data = NavMeshData.Create(verts, polys);
        if (NavMesh.World.PolygonCount != 2000)
        {
            throw new InvalidOperationException($"expected 2000 polygons, got {NavMesh.World.PolygonCount}");
        }

        _agent = new SceneObject("Agent").AddComponent<NavMeshAgent>();
        _agent.Warp(new Vector3(0.5f, 0f, 0.5f));

        // Starts and goals are spread one metre apart in the first and last rows, so the walkers
        // begin on different paths.
        for (int i = 0; i < 20; i++)
        {
            var walker = new SceneObject("Walker").AddComponent<NavMeshAgent>();
            walker.Warp(new Vector3(0.5f + i, 0f, 0.5f));
            walker.SetDestination(new Vector3(54.5f - i, 0f, 39.5f));
            _walkers.Add(walker);
        }

        // Grow the reusable buffers once.
        PathAcrossTheMesh();
        AgentSetDestination();
        FrameWithTwentyWalkingAgents();
    }

    [Benchmark]
    public int PathAcrossTheMesh()
    {
        NavMesh.CalculatePath(new Vector3(0.5f, 0f, 0.5f), new Vector3(54.5f, 0f, 39.5f), NavMesh.AllAreas, _path);
        return _path.CornerCount;
    }

    /// <summary>
    /// Both ends lie below the first wall row (z 6 to 7), so no wall separates them, unlike the
    /// query across the mesh.
    /// </summary>
    [Benchmark]
    public int PathWithinACorridor()
    {
        NavMesh.CalculatePath(new Vector3(2.5f, 0f, 1.5f), new Vector3(30.5f, 0f, 4.5f), NavMesh.AllAreas, _path);
        return _path.CornerCount;
    }

    /// <summary>
    /// The point is outside the grid on both axes; the closest spot is the corner (0, 0, 40), about
    /// 42.7 m away. The infinite range means distance doesn't cut the search short.
    /// </summary>
    [Benchmark]
    public float SampleFarOffTheMesh()
    {
        NavMesh.SamplePosition(new Vector3(-30f, 5f, 70f), out var hit, float.PositiveInfinity, NavMesh.AllAreas);
        return hit.Distance;
    }

    /// <summary>One frame of the loop while twenty agents walk the maze (each turns back when it arrives).</summary>
    [Benchmark]
    public int FrameWithTwentyWalkingAgents()
    {
        EngineRuntime.Current.Loop.RunFrame(1f / 60f);
        int arrived = 0;
        foreach (var walker in _walkers)
        {
            if (walker.RemainingDistance < 0.01f)
            {
                arrived++;
                var p = walker.Transform.Position;
                // Walkers past the middle go back to the near corner and the others to the far
                // one, so after their first trip they share two goals.
                walker.SetDestination(p.Z > 20f ? new Vector3(0.5f, 0f, 0.5f) : new Vector3(54.5f, 0f, 39.5f));
            }
        }

        return arrived;
    }

    /// <summary>What a chasing enemy does every frame: a new destination across the mesh.</summary>
    [Benchmark]
    public float AgentSetDestination()
    {
        // Alternating between two goals gives each call a destination different from the previous
        // one.
        _flip = !_flip;
        _agent.SetDestination(_flip ? new Vector3(54.5f, 0f, 39.5f) : new Vector3(53.5f, 0f, 38.5f));
        return _agent.RemainingDistance;
    }
}

/// <summary>
/// Building a surface's ground from colliders: a 16 by 16 cell terrain of 512 mesh-collider triangles, flat in one
/// quarter (where triangles merge) and bumpy elsewhere, read again and joined into the mesh each call.
/// </summary>
[MemoryDiagnoser]
public class NavigationBuildBenchmarks
{
    private NavMeshSurface _surface = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        const int n = 16;
        var verts = new List<Vector3>();
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
            {
                // Outside the flat quarter the height is a hash of the coordinates, from 0 to 0.3
                // m in steps of 0.05. It is repeatable, so each run builds the same terrain.
                float y = x <= n / 2 && z <= n / 2 ? 0f : (uint)((x * 73856093) ^ (z * 19349663)) % 7 * 0.05f;
                verts.Add(new Vector3(x, y, z));
            }
        }

        var tris = new List<int>();
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int v = (z * (n + 1)) + x;
                // Two triangles per cell, both wound so that the cross product of their first two
                // edges points up; 16 * 16 * 2 = 512.
                tris.AddRange([v, v + n + 1, v + n + 2, v, v + n + 2, v + 1]);
            }
        }

        var level = new SceneObject("Level");
        var ground = new SceneObject("Terrain");
        ground.Transform.SetParent(level.Transform, false);
        ground.AddComponent<Engine.Physics.MeshCollider>().SetMesh(verts.ToArray(), tris.ToArray());
        _surface = level.AddComponent<NavMeshSurface>();
        _surface.CollectColliders = true;
        // The flat quarter holds 128 of the 512 triangles. A count of 512 would mean nothing
        // merged, and one below 100 that ground is missing.
        if (NavMesh.World.PolygonCount is < 100 or >= 512)
        {
            throw new InvalidOperationException($"expected the flat quarter to merge, got {NavMesh.World.PolygonCount} polygons");
        }
    }

    [Benchmark]
    public int BuildFromFiveHundredTriangles()
    {
        _flip = !_flip;
        // A changed MaxSlope is what prompts the rebuild. The steepest possible triangle rises 0.3
        // m along both axes, about 23 degrees, so both limits accept the same ground and the calls
        // do equal work.
        _surface.MaxSlope = _flip ? 45f : 46f;
        return NavMesh.World.PolygonCount;
    }
}
