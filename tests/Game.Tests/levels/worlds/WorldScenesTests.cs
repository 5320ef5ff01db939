/*
 * Loads each shipped world on its own, with nothing else in the scene, and checks it through the
 * engine's public state. One test follows the hand-over between the world's overview camera and a
 * main camera that comes and goes. The other checks that the world's splines are many and long
 * enough to ride.
 */
using Engine;
using Engine.Rendering;
using Engine.Splines;
using Levels;

namespace Game.Tests.levels.worlds;

/// <summary>The shipped world scenes load cleanly and their overview camera gives way to the game's camera.</summary>
public sealed class WorldScenesTests : GameTest
{
    public static TheoryData<string> Worlds => new() { "Town", "Canyon", "Harbour" };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void A_world_alone_is_seen_through_its_overview_camera_which_stands_down_for_a_main_camera(string world)
    {
        SceneManager.LoadScene(world);
        Step(2);
        var overview = SceneObject.FindFirst<OverviewCamera>()!.SceneObject.GetComponent<Camera>()!;
        Assert.Same(overview, Camera.Main);
        Assert.True(RenderSettings.Fog);

        var main = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        var camera = main.AddComponent<Camera>();
        Step(1);
        Assert.False(overview.Enabled);
        Assert.Same(camera, Camera.Main);

        // Destroying the main camera tests the way back: the overview camera must switch itself on
        // again.
        EngineObject.Destroy(main);
        Step(2);
        Assert.True(overview.Enabled);
        // Checked last, so it covers the load and both hand-overs.
        Assert.DoesNotContain(Logged, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Every_route_of_a_world_has_points_to_ride(string world)
    {
        SceneManager.LoadScene(world);
        Step(1);
        var splines = SceneObject.FindAll<Spline>();
        Assert.True(splines.Count >= 11);
        Assert.All(splines, s => Assert.True(s.PointCount >= 3 && s.Length > 5f, s.SceneObject.Name));
    }
}
