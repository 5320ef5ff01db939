/*
 * Writes a small world as JSON assets, loads it as a scene and plays it to the win, to show that
 * references and fields given as data reach the components. The assets and the profile's hands
 * must be ready before the scene loads. The world is then initialised, stepped until loaded and
 * given a level, after which start signals open the first control point. Clearing it and reaching
 * the second one leads to the finish.
 */
using Data;
using Engine;
using Levels;
using Profile;
using SignalsFramework;

namespace Game.Tests.levels;

/// <summary>A world authored as data loads, initialises and plays like one built in code.</summary>
public sealed class AuthoredWorldTests : GameTest
{
    /// <summary>
    /// One control point as text: {0} becomes its number and {1} its z position. They are filled
    /// with Replace, since string.Format would trip over the JSON's own braces. Each point holds
    /// one placed enemy and one spawner, and its "./" references lead to its own children, so the
    /// same text can be used twice.
    /// </summary>
    private const string Point = """
        { "name": "P{0}", "position": [0, 0, {1}], "components": [
            { "$type": "SplinePoint" },
            { "$type": "BaseControlPoint", "_contentRoot": { "ref": "./Content" }, "_dynamicEnemySpawners": [{ "ref": "./Content/Spawner" }] } ],
          "children": [ { "name": "Content", "children": [
            { "name": "Grunt", "position": [0, 0, 4], "components": [ { "$type": "StandInEnemy" } ] },
            { "name": "Spawner", "position": [3, 0, 4], "components": [ { "$type": "DynamicEnemySpawner", "_dynamicEnemyConfig": "l/Enemies.asset.json" } ] } ] } ] }
        """;

    [Fact]
    public void An_authored_world_spawns_its_enemies_and_is_won_point_by_point()
    {
        var assets = UseTempAssets("World");
        PlayerProfile.Init();
        // The spawner picks its enemy by the selected hands, so both are chosen before the world
        // loads.
        PlayerProfile.SelectedLeftHandId = "FireHand";
        PlayerProfile.SelectedRightHandId = "FireHand";
        assets.Asset("e/Fire.asset.json", "Symbol", "\"_id\":\"Fire\"")
            .Asset("h/Fire.asset.json", "HandConfig", "\"_id\":\"FireHand\",\"_element\":\"e/Fire.asset.json\"")
            .Asset("h/Ice.asset.json", "HandConfig", "\"_id\":\"IceHand\",\"_element\":\"e/Fire.asset.json\"")
            .Write("p/Grunt.prefab.json", """{ "version": 1, "root": { "name": "Grunt", "components": [ { "$type": "StandInEnemy" } ] } }""")
            .Asset("l/Enemies.asset.json", "DynamicEnemyConfig", """
                "_enemies": [ { "Hand": "h/Fire.asset.json", "EnemyTemplate": "p/Grunt.prefab.json" },
                              { "Hand": "h/Ice.asset.json", "EnemyTemplate": "p/Grunt.prefab.json" } ]
                """)
            .Write("scenes/World.scene.json", $$"""
                { "version": 1, "objects": [
                  { "name": "Player", "components": [ { "$type": "StandInPlayer" } ] },
                  { "name": "World", "components": [ { "$type": "WorldLogic", "_levels": [{ "ref": "World/Level" }] } ],
                    "children": [ { "name": "Level", "components": [ { "$type": "SplineLevelLogic", "_primaryRoute": { "ref": "./Route" }, "_continueDelay": 0.2 } ],
                      "children": [ { "name": "Route", "components": [ { "$type": "Spline" } ], "children": [
                        {{Point.Replace("{0}", "0").Replace("{1}", "0")}},
                        {{Point.Replace("{0}", "1").Replace("{1}", "10")}} ] } ] } ] } ] }
                """);

        SceneManager.LoadScene("World");
        var world = WorldLogic.Instance!;
        // Loading takes several frames, so the level is chosen only after IsWorldLoaded turns
        // true.
        world.Initialize(null);
        StepUntil(() => WorldLogic.IsWorldLoaded);
        world.ChooseLevel(0, false);
        var player = SceneObject.FindFirst<StandInPlayer>()!;
        var points = new List<ControlPoint>();
        world.CurrentLevel!.GetControlPoints(points);

        Assert.Equal(2, points.Count);
        // One enemy is authored in the scene and the other comes from the spawner.
        Assert.All(points, p => Assert.Equal(2, p.ActiveEnemies.Count));
        // Two points with the same number of enemies share the level's progress, 0.5 each.
        Assert.Equal(0.5f, points[0].Progress);

        var progress = new List<float>();
        var finished = 0;
        using var progressSub = Hub.AddLevelProgress.Subscribe(progress.Add);
        using var finishedSub = Hub.PlayerFinished.Subscribe(_ => finished++);
        Hub.RequestLevelStart.Fire();
        Hub.LevelStarted.Fire();
        StepSeconds(0.2);
        foreach (var point in points)
        {
            // The level start activates the first point by itself; the second waits until the
            // player reports reaching it.
            if (point != points[0])
            {
                player.Reached.OnNext(point);
            }

            Assert.True(point.IsActivated);
            LevelBuilder.EnemiesOf(point).ForEach(e => e.Kill());
            // Longer than the level's _continueDelay of 0.2, so the level has moved on before the
            // next point is reached.
            StepSeconds(0.3);
        }

        Assert.Equal([0.5f, 0.5f], progress);
        Assert.Equal(1, finished);
    }
}
