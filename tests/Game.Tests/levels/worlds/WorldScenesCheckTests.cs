/*
 * Writes small world scenes and level configs into temporary assets, runs the asset checks over
 * them and looks for the expected problem. The JSON fragments Boss, Wave and Good, and the Staged
 * helper, are spliced into larger scenes so that a row differs from a valid world in the one thing
 * it tests. A row without an expected problem must come out with no problem at all, which shows
 * that the base scene is valid. The other rows pass if some problem contains the expected text, so
 * further problems do not matter.
 */
using Engine.Data;

namespace Game.Tests.levels.worlds;

/// <summary>The world check refuses world scenes and level data that the levels cannot play.</summary>
public sealed class WorldScenesCheckTests : GameTest
{
    /// <summary>
    /// The name must stay "Boss", since the scenes refer to it as "./Boss". The same holds for Wave
    /// and "./Wave".
    /// </summary>
    private const string Boss = """{ "name": "Boss", "components": [ { "$type": "Enemy" } ] }""";
    /// <summary>
    /// The reference "./Content" is resolved from the object that holds the component, which is why
    /// the wave carries a child of that name.
    /// </summary>
    private const string Wave = """{ "name": "Wave", "components": [ { "$type": "WaveStage", "_contentRoot": { "ref": "./Content" } } ], "children": [ { "name": "Content" } ] }""";
    /// <summary>
    /// A point needs both components to be a stop: SplinePoint puts it on the route and
    /// BaseControlPoint makes it playable.
    /// </summary>
    private const string Good = """{ "name": "Point 1", "position": [0, 0, 8], "components": [ { "$type": "SplinePoint" }, { "$type": "BaseControlPoint" } ] }""";

    /// <summary>
    /// An empty points text leaves a route with only its start. Two rows put Point 1 off the route
    /// in different ways: nested under Bend although it has a SplinePoint, and directly under the
    /// route without one. The Staged rows take away the boss, the stages or the wave's content root
    /// in turn, after one complete row that must pass.
    /// </summary>
    public static TheoryData<string, string, int, string?> Cases => new()
    {
        // primary route's points after its start, the world level number, the problem expected (null: none)
        { "World", Good, 1, null },
        { "World", "", 1, "level 1 (Level): the primary route has no control point" },
        { "World", """{ "name": "Bend", "position": [0, 0, 4], "components": [ { "$type": "SplinePoint" } ], "children": [ """ + Good + " ] }",
            1, "the control point Point 1 is off its primary route" },
        { "World", """{ "name": "Point 1", "position": [0, 0, 8], "components": [ { "$type": "BaseControlPoint" } ] }""",
            1, "the control point Point 1 is off its primary route" },
        { "World", Good, 2, "_worldLevelNumber 2 is not a level of scenes/World.scene.json, which has 1" },
        { "Elsewhere", Good, 1, "the scene \"Elsewhere\" is not in the build list" },
        { "World", """{ "name": "Point 1", "position": [0, 0, 8], "components": [ { "$type": "SplinePoint" }, { "$type": "BaseControlPoint" } ], "children": [ { "name": "Spawner", "components": [ { "$type": "DynamicEnemySpawner", "_dynamicEnemyConfig": "configs/levels/Enemies.asset.json" } ] } ] }""",
            1, "the spawner Spawner names configs/levels/Enemies.asset.json, which lists no enemy to spawn" },
        { "World", Staged(true, Wave), 1, null },
        { "World", Staged(false, Wave), 1, "the staged stop Point 1: the boss fight has no _boss" },
        { "World", Staged(true, null), 1, "the staged stop Point 1: the boss fight has no _stages" },
        { "World", Staged(true, """{ "name": "Wave", "components": [ { "$type": "WaveStage" } ] }"""), 1, "the wave Wave has no _contentRoot" },
    };

    /// <summary>A staged stop, with or without its boss, of one stage (or none).</summary>
    private static string Staged(bool boss, string? stage) =>
        $$"""{ "name": "Point 1", "position": [0, 0, 8], "components": [ { "$type": "SplinePoint" }, { "$type": "SpecialControlPoint" {{(boss ? ", \"_boss\": { \"ref\": \"./Boss\", \"component\": \"Enemy\" }" : "")}}{{(stage is null ? "" : ", \"_stages\": [ { \"ref\": \"./Wave\", \"component\": \"LevelStage\" } ]")}} } ], "children": [ {{Boss}}{{(stage is null ? "" : ", " + stage)}} ] }""";

    /// <summary>
    /// The first row is the complete boss level, and each later row drops one reference from it.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, null)]
    [InlineData(false, true, true, "the boss level has no _playerPoint")]
    [InlineData(true, false, true, "the boss fight has no _boss")]
    [InlineData(true, true, false, "the boss fight has no _stages")]
    public void A_boss_level_is_refused_without_its_player_point_boss_or_stages(bool playerPoint, bool boss, bool stages, string? problem)
    {
        var assets = UseTempAssets("World");
        // Each piece begins with a comma because it follows the "$type" property in the component.
        // A false flag leaves the property out altogether, and the JSON stays valid even with none
        // of them.
        var fields = (playerPoint ? ", \"_playerPoint\": { \"ref\": \"./Player Point\" }" : "")
                     + (boss ? ", \"_boss\": { \"ref\": \"./Boss\", \"component\": \"Enemy\" }" : "")
                     + (stages ? ", \"_stages\": [ { \"ref\": \"./Wave\", \"component\": \"WaveStage\" } ]" : "");
        // The two dollar signs make single braces plain JSON, and only double braces insert a
        // value. The player point, boss and wave objects are written in every row, so what is
        // missing is the reference and not its target.
        assets.Write("scenes/World.scene.json", $$"""
            { "version": 1, "objects": [ { "name": "World",
              "components": [ { "$type": "WorldLogic", "_levels": [ { "ref": "./Level", "component": "SpecialLevelLogic" } ] } ],
              "children": [ { "name": "Level", "components": [ { "$type": "SpecialLevelLogic"{{fields}} } ],
                "children": [ { "name": "Player Point" }, {{Boss}}, {{Wave}} ] } ] } ] }
            """);
        assets.Asset("configs/levels/Level.asset.json", "LevelData", "\"_sceneName\":\"World\",\"_worldLevelNumber\":1,\"_isSpecial\":true");

        var problems = AssetChecks.RunAll().Problems;

        if (problem is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Builds a world of one level whose primary route has a start, then adds the row's points
    /// after it. The scene name and level number go into the level config instead, so a row can
    /// make the config disagree with the scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_world_is_refused_for_what_its_levels_cannot_play(string sceneName, string points, int levelNumber, string? problem)
    {
        var assets = UseTempAssets("World");
        // The comma is added only when points follow, as a trailing comma would make the JSON
        // invalid.
        var tail = points.Length > 0 ? ", " + points : string.Empty;
        assets.Write("scenes/World.scene.json", $$"""
            { "version": 1, "objects": [ { "name": "World",
              "components": [ { "$type": "WorldLogic", "_levels": [ { "ref": "./Level", "component": "SplineLevelLogic" } ] } ],
              "children": [ { "name": "Level",
                "components": [ { "$type": "SplineLevelLogic", "_primaryRoute": { "ref": "./Primary Route", "component": "Spline" } } ],
                "children": [ { "name": "Primary Route", "components": [ { "$type": "Spline" } ], "children": [
                  { "name": "Start", "components": [ { "$type": "SplinePoint" } ] }{{tail}} ] } ] } ] } ] }
            """);
        // Written with no fields, so it lists no enemy. The spawner row points to it, while the
        // rows expecting no problem show that an empty config nobody uses is accepted.
        assets.Asset("configs/levels/Enemies.asset.json", "DynamicEnemyConfig");
        // With level number 2 the config asks for a level that this scene, having one, cannot
        // give.
        assets.Asset("configs/levels/Level.asset.json", "LevelData", $"\"_sceneName\":\"{sceneName}\",\"_worldLevelNumber\":{levelNumber}");

        var problems = AssetChecks.RunAll().Problems;

        if (problem is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// The point adds 8 to the spawner's z, and the plane reaches 5 from the origin each way. So z
    /// -5 lies at 3 and z -11 at -3, both on the ground, while z 0 lies at 8, past the edge. A
    /// height of 0.5 is still accepted, but 2.5 is too far above the mesh.
    /// </summary>
    [Theory]
    // the spawner's position under the point at (0, 0, 8); the ground is a 10 by 10 plane at the origin
    [InlineData(0f, 0f, -5f, true)]
    [InlineData(4.5f, 0.5f, -11f, true)]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0f, 2.5f, -5f, false)]
    public void A_spawner_must_stand_on_the_navigation_mesh(float x, float y, float z, bool onMesh)
    {
        var assets = UseTempAssets("World");
        assets.Write("scenes/World.scene.json", $$"""
            { "version": 1, "objects": [
              { "name": "Navigation", "components": [ { "$type": "NavMeshSurface", "_shapes": [ { "kind": "Plane", "size": [10, 0, 10] } ] } ] },
              { "name": "World",
              "components": [ { "$type": "WorldLogic", "_levels": [ { "ref": "./Level", "component": "SplineLevelLogic" } ] } ],
              "children": [ { "name": "Level",
                "components": [ { "$type": "SplineLevelLogic", "_primaryRoute": { "ref": "./Primary Route", "component": "Spline" } } ],
                "children": [ { "name": "Primary Route", "components": [ { "$type": "Spline" } ], "children": [
                  { "name": "Start", "components": [ { "$type": "SplinePoint" } ] },
                  { "name": "Point 1", "position": [0, 0, 8], "components": [ { "$type": "SplinePoint" }, { "$type": "BaseControlPoint" } ],
                    "children": [ { "name": "Spawner", "position": [{{x}}, {{y}}, {{z}}], "components": [ { "$type": "DynamicEnemySpawner" } ] } ] }
                ] } ] } ] } ] }
            """);
        assets.Asset("configs/levels/Level.asset.json", "LevelData", "\"_sceneName\":\"World\",\"_worldLevelNumber\":1");

        var problems = AssetChecks.RunAll().Problems;

        // Keeps only the navigation problems, so whatever else the checks report about this bare
        // scene cannot decide the result.
        var off = problems.Where(p => p.Contains("is off the navigation mesh", StringComparison.Ordinal)).ToList();
        if (onMesh)
        {
            Assert.Empty(off);
        }
        else
        {
            // The problem must name the spawner by its path under the point, not merely exist.
            Assert.Contains(off, p => p.Contains("Point 1/Spawner", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// In the row "SB" with "2,1" the scene is in order but the location lists level 2 first, so
    /// its entry 0 is refused. The two "BS" rows use the same world, which gives two problems: it
    /// ends without a boss, and its boss comes too early. Each row looks for one of them.
    /// </summary>
    [Theory]
    // the world's levels in scene order (S a spline level, B the boss level), the location's levels by world level
    // number, the problem expected (null: none)
    [InlineData("SB", "1,2", null)]
    [InlineData("SB", "2,1", "_levels[0] is level 2 of World: a location plays its world's levels in order, so it should be level 1")]
    [InlineData("SB", "1", "lists 1 levels of World, which has 2: every level of a world is played")]
    [InlineData("BS", "1,2", "World ends with level 2, which is not a boss level")]
    [InlineData("BS", "1,2", "level 1 of World is a boss level before the world's last level")]
    public void A_location_plays_its_worlds_levels_in_order_and_ends_in_the_boss_level(string order, string listed, string? problem)
    {
        var assets = UseTempAssets("World");
        // This literal is not interpolated, so {{Good}} is ordinary text until Replace puts the
        // point in.
        var spline = """
            { "name": "Spline Level", "components": [ { "$type": "SplineLevelLogic", "_primaryRoute": { "ref": "./Primary Route", "component": "Spline" } } ],
              "children": [ { "name": "Primary Route", "components": [ { "$type": "Spline" } ], "children": [
                { "name": "Start", "components": [ { "$type": "SplinePoint" } ] }, {{Good}} ] } ] }
            """.Replace("{{Good}}", Good, StringComparison.Ordinal);
        // The boss level is complete, with player point, boss and stages, so only the order of the
        // levels can be at fault.
        var boss = $$"""
            { "name": "Boss Level", "components": [ { "$type": "SpecialLevelLogic", "_playerPoint": { "ref": "./Player Point" },
                "_boss": { "ref": "./Boss", "component": "Enemy" }, "_stages": [ { "ref": "./Wave", "component": "WaveStage" } ] } ],
              "children": [ { "name": "Player Point" }, {{Boss}}, {{Wave}} ] }
            """;
        // Each entry holds the object's name, its component type and its JSON. The name must equal
        // the one inside the JSON, or the reference finds nothing. Names are constant per letter,
        // so a letter used twice would give two children with the same name.
        var levels = order.Select(c => c == 'S' ? ("Spline Level", "SplineLevelLogic", spline) : ("Boss Level", "SpecialLevelLogic", boss)).ToList();
        // The order of these references sets the world level numbers, counted from 1: in "BS" the
        // boss level is level 1.
        var refs = string.Join(", ", levels.Select(l => "{ \"ref\": \"./" + l.Item1 + "\", \"component\": \"" + l.Item2 + "\" }"));
        var children = string.Join(", ", levels.Select(l => l.Item3));
        assets.Write("scenes/World.scene.json", $$"""
            { "version": 1, "objects": [ { "name": "World",
              "components": [ { "$type": "WorldLogic", "_levels": [ {{refs}} ] } ],
              "children": [ {{children}} ] } ] }
            """);
        // Every level of the scene gets its config, listed or not. In the row "1", Level2
        // therefore exists and is only absent from the location.
        for (int n = 1; n <= order.Length; n++)
        {
            assets.Asset($"configs/levels/Level{n}.asset.json", "LevelData", $"\"_sceneName\":\"World\",\"_worldLevelNumber\":{n}");
        }

        // Keeps the row's order: "2,1" lists Level2 before Level1.
        var listedLevels = listed.Split(',').Select(n => $"\"configs/levels/Level{n}.asset.json\"");
        assets.Asset("configs/levels/Location.asset.json", "LocationConfig", $"\"_levels\":[{string.Join(",", listedLevels)}]");

        var problems = AssetChecks.RunAll().Problems;

        if (problem is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        }
    }
}
