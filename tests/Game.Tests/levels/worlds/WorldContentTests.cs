/*
 * Reads the shipped world scenes as JSON, without loading them into the engine, and checks their
 * content against the location configs. Worlds pairs each location with its scene file and its
 * level objects in play order. All walks a JSON tree, and Has, Prefabs and Enemies build on it or
 * on its objects to ask what a level contains. The tests then compare levels within a world,
 * worlds with one another, and the placed prefabs with those on disk.
 */
using System.Text.Json.Nodes;
using Data.Levels;
using Engine.Data;

namespace Game.Tests.levels.worlds;

/// <summary>
/// The shipped worlds hold the game's content: eight levels or more each, special levels with an alternative
/// route, the boss level last, fights that grow, and every enemy and interactive object standing in some level.
/// Read from the world scenes' files, as the generator wrote them.
/// </summary>
public sealed class WorldContentTests : GameTest
{
    private sealed record World(string Scene, LocationConfig Location, List<JsonObject> Levels, JsonObject Root);

    /// <summary>
    /// Takes the scene name from a location's first level only, so the location's levels are
    /// expected to share that scene. The result keeps the order of the location config, which the
    /// growth test relies on.
    /// </summary>
    private static List<World> Worlds()
    {
        var order = AssetDatabase.Load<LocationOrderConfig>("configs/levels/LocationOrderConfig.asset.json");
        var worlds = new List<World>();
        for (int i = 0; i < order.LocationsCount; i++)
        {
            var location = order.GetLocation(i);
            var scene = location.GetLevel(0).SceneName!;
            var root = JsonNode.Parse(File.ReadAllText(Path.Combine(AssetsRoot, "scenes", scene + ".scene.json")))!.AsObject();
            var world = root["objects"]!.AsArray().Select(o => o!.AsObject()).Single(o => (string?)o["name"] == "World");
            // Levels are looked up by name among the World object's direct children. ToDictionary
            // throws on a repeated name, so those names must be unique.
            var byName = world["children"]!.AsArray().ToDictionary(c => (string)c!["name"]!, c => c!.AsObject());
            // The level list must sit in the World object's first component. The range [2..] cuts
            // the leading "./" from a reference, so "./Level 3" finds the child named "Level 3".
            var levels = world["components"]![0]!["_levels"]!.AsArray().Select(r => byName[((string)r!["ref"]!)[2..]]).ToList();
            worlds.Add(new World(scene, location, levels, root));
        }

        return worlds;
    }

    /// <summary>
    /// Walks depth first and yields each JSON object at any depth, a parent before its contents.
    /// That includes components and references as well as scene objects. Nulls and plain values
    /// yield nothing.
    /// </summary>
    private static IEnumerable<JsonObject> All(JsonNode node)
    {
        if (node is JsonObject o)
        {
            yield return o;
            foreach (var (_, child) in o)
            {
                if (child is not null)
                {
                    foreach (var inner in All(child))
                    {
                        yield return inner;
                    }
                }
            }
        }
        else if (node is JsonArray a)
        {
            foreach (var item in a.OfType<JsonNode>().SelectMany(All))
            {
                yield return item;
            }
        }
    }

    /// <summary>
    /// Looks at the object's own components only, not at its children, and needs the exact type
    /// name.
    /// </summary>
    private static bool Has(JsonObject o, string type) => o["components"] is JsonArray c && c.Any(x => (string?)x!["$type"] == type);

    /// <summary>
    /// Repeats are kept, so counting the result counts placed instances rather than different
    /// prefabs.
    /// </summary>
    private static IEnumerable<string> Prefabs(JsonNode node) => All(node).Select(o => (string?)o["prefab"]).OfType<string>();

    /// <summary>The enemies a spline level's primary route brings: its spawners and the enemies standing at its stops.</summary>
    private static int Enemies(JsonObject level)
    {
        // Single throws unless the level has exactly one Primary Route child. Enemies on an
        // alternative route are not counted.
        var primary = level["children"]!.AsArray().Single(c => (string?)c!["name"] == "Primary Route")!;
        return All(primary).Count(o => Has(o, "DynamicEnemySpawner")) + Prefabs(primary).Count(p => p.StartsWith("prefabs/enemies/", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_world_has_eight_levels_or_more_two_special_ones_and_its_boss_level_last()
    {
        var worlds = Worlds();
        Assert.True(worlds.Count >= 3);
        foreach (var (scene, location, levels, root) in worlds)
        {
            Assert.True(location.LevelsCount >= 8, scene);
            Assert.Equal(location.LevelsCount, levels.Count);
            Assert.True(Has(levels[^1], "SpecialLevelLogic") && location.IsSpecialLevel(levels.Count - 1), $"{scene}: the boss level comes last");
            Assert.All(levels.SkipLast(1), l => Assert.True(Has(l, "SplineLevelLogic"), $"{scene}: {l["name"]}"));

            // Each special spline level is offered and rides its alternative route when declined.
            var special = Enumerable.Range(0, levels.Count - 1).Where(location.IsSpecialLevel).ToList();
            // These are zero-based level indexes, and the range stops before the boss level, so
            // the boss does not help to reach two.
            Assert.True(special.Count >= 2, scene);
            // The level's logic must be its first component, since the route is read from there.
            Assert.All(special, i => Assert.NotNull(levels[i]["components"]![0]!["_altRoute"]));
            Assert.DoesNotContain(0, special);

            // Rewards rise from level to level among the ordinary ones, and the boss pays the most.
            var rewards = Enumerable.Range(0, levels.Count).Select(i => location.GetLevel(i).CompletionReward).ToList();
            var ordinary = Enumerable.Range(0, levels.Count - 1).Where(i => !location.IsSpecialLevel(i)).Select(i => rewards[i]).ToList();
            // Comparing the list with its sorted self allows equal neighbours: 100, 100, 120
            // passes, 120, 100 does not.
            Assert.Equal(ordinary.Order(), ordinary);
            Assert.Equal(rewards.Max(), rewards[^1]);

            // The egg stop, the crates, the beams chain and a death trigger.
            Assert.Contains(levels, l => All(l).Any(o => Has(o, "EggControlPoint")));
            var prefabs = Prefabs(root).ToHashSet();
            Assert.Contains("prefabs/world/Crate.prefab.json", prefabs);
            Assert.Contains("prefabs/world/KeyCrate.prefab.json", prefabs);
            Assert.Contains(All(root), o => Has(o, "BeamsChainController"));
            Assert.Contains(All(root), o => Has(o, "DeathTrigger"));
        }
    }

    [Fact]
    public void The_fights_grow_through_each_world_and_from_world_to_world()
    {
        var worlds = Worlds();
        var totals = new List<int>();
        foreach (var world in worlds)
        {
            // The last level is left out because Enemies needs a primary route, which only the
            // spline levels are known to have.
            var counts = world.Levels.SkipLast(1).Select(Enemies).ToList();
            // Only the ends are compared, so counts such as 5, 4, 7 pass: a dip in the middle is
            // allowed.
            Assert.True(counts[^1] > counts[0], $"{world.Scene}: {string.Join(", ", counts)}");
            totals.Add(counts.Sum());
        }

        Assert.Equal(totals.Order(), totals);
        // The sorted check alone would accept equal totals throughout, so the last world must also
        // have strictly more than the first.
        Assert.True(totals[^1] > totals[0], string.Join(", ", totals));
    }

    [Fact]
    public void Every_enemy_and_every_interactive_object_stands_in_some_level_whatever_the_hands()
    {
        // Gathers from the level objects only, so a prefab placed elsewhere in the scene does not
        // count as standing in a level.
        var placed = Worlds().SelectMany(w => w.Levels).SelectMany(Prefabs).ToHashSet();

        // Builds paths with forward slashes, the form the scenes use, so they can be compared as
        // plain strings on any platform.
        string[] Kinds(string folder) => Directory.GetFiles(Path.Combine(AssetsRoot, folder), "*.prefab.json")
            .Select(f => folder + "/" + Path.GetFileName(f)).ToArray();

        var enemies = Kinds("prefabs/enemies");
        var interactables = Kinds("prefabs/world/interactables");
        // The exact counts make a new prefab fail here until the number is raised, and an empty
        // folder cannot pass unnoticed.
        Assert.Equal(6, enemies.Length);
        Assert.Equal(9, interactables.Length);
        Assert.All(enemies.Concat(interactables), p => Assert.Contains(p, placed));
    }
}
