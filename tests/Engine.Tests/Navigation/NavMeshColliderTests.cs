using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Data;
using Engine.Tests.Geometry;

namespace Engine.Tests.Navigation;

public sealed class NavMeshColliderTests : EngineTest
{
    /// <summary>
    /// A lower floor (box, top at y 0, x and z from 0 to 6) and an upper one (box, top at y 2, x from 10 to 16). Between
    /// them a model file gives a ramp at z 0 to 2 (27 degrees), and at z 4 to 6 a flat shelf out to x 9.5 that ends
    /// in a slope of 76 degrees up to the upper floor: the short way, too steep to walk.
    /// </summary>
    private static NavMeshSurface Level(TempAssets assets)
    {
        // Written as a modelling tool writes it: right-handed, so our z is the file's -z.
        assets.Write("meshes/slopes.obj", ModelFixtures.Obj(
            [
                new(6, 0, 0), new(10, 2, 0), new(10, 2, -2), new(6, 0, -2),
                new(6, 0, -4), new(9.5f, 0, -4), new(9.5f, 0, -6), new(6, 0, -6),
                new(10, 2, -4), new(10, 2, -6),
            ],
            [[0, 1, 2, 3], [4, 5, 6, 7], [5, 8, 9, 6]]));

        var level = new SceneObject("Level");
        Child(level, "Lower").AddComponent<BoxCollider>().With(b => (b.Center, b.Size) = (new Vector3(3, -0.5f, 3), new Vector3(6, 1, 6)));
        Child(level, "Upper").AddComponent<BoxCollider>().With(b => (b.Center, b.Size) = (new Vector3(13, 1.5f, 3), new Vector3(6, 1, 6)));
        Child(level, "Slopes").AddComponent<MeshCollider>().Mesh = AssetDatabase.Load<Mesh>("meshes/slopes.obj");
        var surface = level.AddComponent<NavMeshSurface>();
        surface.CollectColliders = true;
        return surface;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        return so;
    }

    [Fact]
    public void A_surface_built_from_colliders_leads_a_path_up_the_ramp_and_not_the_steep_slope()
    {
        using var assets = new TempAssets();
        Level(assets);

        // Two box tops, the ramp and the shelf (each quad's two triangles merged into one polygon); the steep face is left out.
        Assert.Equal(4, NavMesh.World.PolygonCount);
        Assert.True(NavMesh.SamplePosition(new Vector3(8, 1.2f, 1), out var onRamp, 1f, NavMesh.AllAreas));
        Assert.Equal(1f, onRamp.Position.Y, 3);

        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 5), new Vector3(14, 2, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        var between = path.Corners.ToArray().Where(c => c.X is > 5.99f and < 10.01f).ToList();
        Assert.NotEmpty(between);
        Assert.All(between, c => Assert.True(c.Z <= 2.001f, $"corner {c} is off the ramp"));

        var agent = NavFixtures.Agent(new Vector3(1, 0, 5));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(14, 2, 5)));
        for (int i = 0; i < 900 && !(agent.RemainingDistance < 1e-4f && agent.Velocity == Vector3.Zero); i++)
        {
            Step();
            var p = agent.Transform.Position;
            Assert.False(p.X > 9.5f && p.X < 10f && p.Z > 4f, $"on the steep slope at {p}");
        }

        Assert.True(Vector3.Distance(new Vector3(14, 2, 5), agent.Transform.Position) < 1e-3f, $"ended at {agent.Transform.Position}");
    }

    [Fact]
    public void Coplanar_triangles_merge_into_convex_polygons_that_cover_the_same_ground()
    {
        // An L of 1 m cells, two triangles each: 4 by 4 with the 2 by 2 corner at x and z from 2 to 4 missing.
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int z = 0; z < 4; z++)
        {
            for (int x = 0; x < 4; x++)
            {
                if (x >= 2 && z >= 2)
                {
                    continue;
                }

                int i = verts.Count;
                verts.AddRange([new(x, 0, z), new(x + 1, 0, z), new(x + 1, 0, z + 1), new(x, 0, z + 1)]);
                tris.AddRange([i, i + 3, i + 2, i, i + 2, i + 1]); // facing up
            }
        }

        var level = new SceneObject("Level");
        Child(level, "Ground").AddComponent<MeshCollider>().SetMesh(verts.ToArray(), tris.ToArray());
        level.AddComponent<NavMeshSurface>().CollectColliders = true;

        Assert.InRange(NavMesh.World.PolygonCount, 2, 4);
        for (int z = 0; z < 4; z++)
        {
            for (int x = 0; x < 4; x++)
            {
                var centre = new Vector3(x + 0.5f, 0.5f, z + 0.5f);
                Assert.True(NavMesh.SamplePosition(centre, out var hit, float.PositiveInfinity, NavMesh.AllAreas));
                // Over the missing corner, the nearest ground is the nearer edge of the L.
                float across = x >= 2 && z >= 2 ? MathF.Min(centre.X, centre.Z) - 2f : 0f;
                float expected = MathF.Sqrt(0.25f + (across * across));
                Assert.Equal(expected, hit.Distance, 3);
            }
        }
    }

    [Fact]
    public void Only_solid_static_colliders_on_the_mask_s_layers_and_under_the_slope_limit_give_ground()
    {
        using var assets = new TempAssets();
        var surface = Level(assets);
        var decor = Child(surface.SceneObject, "Decor");
        decor.Layer = 8;
        decor.AddComponent<BoxCollider>().Center = new Vector3(3, 0.5f, 20);
        Child(surface.SceneObject, "Trigger").AddComponent<BoxCollider>().With(b => (b.Center, b.IsTrigger) = (new Vector3(3, 0.5f, 30), true));
        var crate = Child(surface.SceneObject, "Crate");
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>().Center = new Vector3(3, 0.5f, 40);

        Assert.Equal(5, NavMesh.World.PolygonCount); // the decor's top; not the trigger's, not the crate's
        surface.LayerMask = ~(1 << 8);
        Assert.Equal(4, NavMesh.World.PolygonCount);
        surface.MaxSlope = 80f;
        Assert.Equal(5, NavMesh.World.PolygonCount); // the steep face walkable now
        surface.CollectColliders = false;
        Assert.Equal(0, NavMesh.World.PolygonCount);
    }
}

internal static class ComponentSetup
{
    /// <summary>Sets a few properties of a component in one expression.</summary>
    public static T With<T>(this T component, Action<T> set)
    {
        set(component);
        return component;
    }
}
