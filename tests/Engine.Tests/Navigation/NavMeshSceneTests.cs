/*
 * Loads a scene with navigation parts on top of the running one, walks its agent to a goal and
 * unloads it, checking that the shared navigation world gains and then loses the scene's ground.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class NavMeshSceneTests : EngineTest
{
    private const string ScenePath = "scenes/tests/navigation.scene.json";

    [Fact]
    public void A_scene_brings_its_mesh_link_and_agent_and_takes_them_away_when_unloaded()
    {
        var scene = SceneManager.LoadScene(ScenePath, LoadSceneMode.Additive);

        // Eight authored polygons, a plane and a box top from shapes.
        Assert.Equal(10, NavMesh.World.PolygonCount);
        var agent = SceneObject.FindFirst<NavMeshAgent>()!;
        Assert.True(agent.IsOnNavMesh);
        Assert.Equal(new Vector3(1, 0.5f, 1), agent.Transform.Position);

        // Over the link, across the plane and onto the box top.
        Assert.True(agent.SetDestination(new Vector3(13, 0, 3)));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        // The limit of 600 steps turns a stuck agent into a failed check below instead of an
        // endless loop.
        for (int i = 0; i < 600 && !(agent.RemainingDistance < 1e-4f && agent.Velocity == Vector3.Zero); i++)
        {
            Step();
        }

        // The goal was given at y 0, yet the agent ends at 0.5: its height is not taken from the
        // requested point.
        Assert.True(Vector3.Distance(new Vector3(13, 0.5f, 3), agent.Transform.Position) < 1e-3f, $"ended at {agent.Transform.Position}");

        SceneManager.UnloadScene(scene);
        Step();
        Assert.Equal(0, NavMesh.World.PolygonCount);
        // With no distance limit, a miss means no ground is left anywhere.
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, float.PositiveInfinity, NavMesh.AllAreas));
    }
}
