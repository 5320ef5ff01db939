/*
 * Checks authored levels and locations against the world scenes they name, and reports each
 * mismatch to the context instead of stopping at the first. Check resolves each level's scene, has
 * ReadWorld load and inspect it once, and keeps the result in a dictionary by scene name.
 * CheckLocation then compares each location with those stored worlds, so the pass over the levels
 * must come first. ReadWorld tests spawners against the walkable ground and follows the routes of
 * spline levels; boss levels and staged stops both go through CheckFight.
 */
using Engine;
using Engine.Data;
using Engine.Navigation;
using Engine.Splines;
using Envirnoment;
using Levels;
using Levels.Special;
using Levels.Spline;

namespace Data.Levels;

/// <summary>
/// Every level data names a world scene of the build list and a level of that world; every spline level of such a
/// world has control points, each one a spline point of the route it lies under; no spawner of the world draws
/// from an empty enemy table; every spawner stands on the world's navigation surfaces, where walking enemies need
/// ground under them; every boss fight (a boss level, or a staged stop) has its boss and its stages, and every wave
/// a content root to show. A location plays every level of one world in the world's order and ends in the world's
/// boss level, its only one.
/// </summary>
internal sealed class WorldScenesCheck : IAssetCheck
{
    /// <summary>
    /// Field names are looked up on SplineLevelLogic at run time, so they must match it exactly: a
    /// name that yields no Spline is skipped without a report.
    /// </summary>
    private static readonly (string Field, string Name)[] s_routes =
        [("_entranceRoute", "entrance route"), ("_primaryRoute", "primary route"), ("_altRoute", "alternative route")];

    public void Check(AssetCheckContext context)
    {
        // Null is stored too, for a scene that could not be read or has no world, so its problem
        // is reported once and not again for each level that names it.
        var worlds = new Dictionary<string, WorldLogic?>(StringComparer.Ordinal);
        foreach (var level in context.All<LevelData>())
        {
            if (string.IsNullOrEmpty(level.SceneName))
            {
                context.Report(level, "_sceneName names no scene");
                continue;
            }

            // Without current project settings this is null as well, and the level is reported as
            // missing from the build list.
            var scene = ProjectSettings.Current?.Scenes.FirstOrDefault(s => s.Name == level.SceneName);
            if (scene is null)
            {
                context.Report(level, $"_sceneName: the scene \"{level.SceneName}\" is not in the build list of {ProjectSettings.FileName}");
                continue;
            }

            if (!worlds.TryGetValue(scene.Name, out var world))
            {
                world = ReadWorld(context, scene.Path);
                worlds[scene.Name] = world;
            }

            // A null world has already been reported by ReadWorld. The number is 1-based: in a
            // world of 5 levels, 1 to 5 pass, while 0 and 6 are reported.
            if (world is not null && (level.WorldLevelNumber < 1 || level.WorldLevelNumber > world.Levels.Count))
            {
                context.Report(level, $"_worldLevelNumber {level.WorldLevelNumber} is not a level of {scene.Path}, which has {world.Levels.Count}");
            }
        }

        foreach (var location in context.All<LocationConfig>())
        {
            CheckLocation(context, location, worlds);
        }
    }

    /// <summary>The location's levels are its world's, all of them in order, the boss level last and only there.</summary>
    private static void CheckLocation(AssetCheckContext context, LocationConfig location, Dictionary<string, WorldLogic?> worlds)
    {
        // The first level decides which world the location belongs to, so without one there is
        // nothing to compare with.
        if (location.LevelsCount == 0 || location.GetLevel(0) is not { } first)
        {
            return;
        }

        var scene = first.SceneName;
        for (int i = 0; i < location.LevelsCount; i++)
        {
            if (location.GetLevel(i) is not { } level)
            {
                // Empty entries are reported by the location's own Validate.
                continue;
            }

            if (level.SceneName != scene)
            {
                // A level of another world gets only this report, as its number counts positions
                // in a different list. Within the right world, the entry at index 2 must be level
                // 3.
                context.Report(location, $"_levels[{i}] plays the scene \"{level.SceneName}\", not the location's world \"{scene}\"");
            }
            else if (level.WorldLevelNumber != i + 1)
            {
                context.Report(location, $"_levels[{i}] is level {level.WorldLevelNumber} of {scene}: a location plays its world's levels in order, so it should be level {i + 1}");
            }
        }

        // The null test must precede the lookup, since a dictionary throws on a null key. A scene
        // without a stored world was already reported through its levels.
        if (scene is null || !worlds.TryGetValue(scene, out var world) || world is null || world.Levels.Count == 0)
        {
            return;
        }

        if (location.LevelsCount != world.Levels.Count)
        {
            context.Report(location, $"lists {location.LevelsCount} levels of {scene}, which has {world.Levels.Count}: every level of a world is played");
        }

        for (int i = 0; i < world.Levels.Count; i++)
        {
            // The type of the level in the scene decides what a boss level is here, not the
            // IsSpecial flag of its data. In a world of 5 levels, only index 4 may be one.
            bool boss = world.Levels[i] is SpecialLevelLogic;
            if (i == world.Levels.Count - 1 && !boss)
            {
                context.Report(location, $"{scene} ends with level {i + 1}, which is not a boss level: a world ends in its boss fight");
            }
            else if (i < world.Levels.Count - 1 && boss)
            {
                context.Report(location, $"level {i + 1} of {scene} is a boss level before the world's last level");
            }
        }
    }

    /// <summary>The scene's world, its levels' routes checked; null (reported) when the scene has none.</summary>
    private static WorldLogic? ReadWorld(AssetCheckContext context, string scenePath)
    {
        IReadOnlyList<SceneObject> roots;
        try
        {
            roots = context.SceneRoots(scenePath);
        }
        catch (DataException ex)
        {
            // An unreadable scene becomes a report, so the remaining levels are still checked;
            // other exception types pass through.
            context.Report(ex.Message);
            return null;
        }

        var world = roots.Select(r => r.GetComponentInChildren<WorldLogic>(includeInactive: true)).FirstOrDefault(w => w is not null);
        if (world is null)
        {
            context.Report($"{scenePath}: the world scene has no {nameof(WorldLogic)}");
            return null;
        }

        // Collected from all roots before any spawner is tested, because a spawner may stand on a
        // surface that lies under another root.
        var ground = WalkableGround.Of(roots);
        foreach (var root in roots)
        {
            foreach (var spawner in root.GetComponentsInChildren<DynamicEnemySpawner>(includeInactive: true))
            {
                if (spawner.Config is { Enemies.Count: 0 } config)
                {
                    context.Report($"{scenePath}: the spawner {spawner.SceneObject.Name} names {config.AssetPath}, which lists no enemy to spawn");
                }

                var at = spawner.Transform.Position;
                // The height tolerance is the navigation system's own placement distance, measured
                // up or down from the spawner.
                if (!ground.Covers(at, NavMeshWorld.PlacementDistance))
                {
                    context.Report($"{scenePath}: the spawner {PathOf(spawner.Transform)} at ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##}) is off the navigation mesh");
                }
            }
        }

        for (int i = 0; i < world.Levels.Count; i++)
        {
            var where = $"{scenePath}: level {i + 1}";
            if (world.Levels[i] is SpecialLevelLogic special)
            {
                CheckFight(context, $"{where} ({special.SceneObject.Name})", special, typeof(SpecialLevelLogic));
                if (DataMembers.Find(typeof(SpecialLevelLogic), "_playerPoint")?.GetValue(special) is null)
                {
                    context.Report($"{where} ({special.SceneObject.Name}): the boss level has no _playerPoint to stand the player at");
                }

                continue;
            }

            if (world.Levels[i] is not SplineLevelLogic level)
            {
                // Only a missing entry is reported; a level of some other type has no routes to
                // follow and passes.
                if (world.Levels[i] is null)
                {
                    context.Report($"{where} of the world's _levels is missing");
                }

                continue;
            }

            where = $"{where} ({level.SceneObject.Name})";
            foreach (var (field, name) in s_routes)
            {
                if (DataMembers.Find(typeof(SplineLevelLogic), field)?.GetValue(level) is not Spline route)
                {
                    continue;
                }

                // This search reaches every depth and inactive objects, so it also finds points
                // nested too deep to belong to the route; the parent test below catches those.
                var points = route.SceneObject.GetComponentsInChildren<ControlPoint>(includeInactive: true);
                // Only the primary route must have control points; the entrance and alternative
                // routes may be empty.
                if (field == "_primaryRoute" && points.Length == 0)
                {
                    context.Report($"{where}: the {name} has no control point");
                }

                foreach (var point in points)
                {
                    // A point has to be a direct child of the route and carry a SplinePoint;
                    // failing either gives the same report.
                    if (point.Transform.Parent != route.Transform || point.SceneObject.GetComponent<SplinePoint>() is null)
                    {
                        context.Report($"{where}: the control point {point.SceneObject.Name} is off its {name}: it is not one of the route's spline points");
                    }

                    if (point is SpecialControlPoint staged)
                    {
                        CheckFight(context, $"{where}: the staged stop {point.SceneObject.Name}", staged, typeof(SpecialControlPoint));
                    }
                }
            }
        }

        return world;
    }

    /// <summary>A boss fight needs its boss and at least one stage; a wave needs its content root, which it shows.</summary>
    private static void CheckFight(AssetCheckContext context, string where, Component fight, Type type)
    {
        // The type is passed in so that the lookup starts at the class expected to hold the
        // fields, whatever the runtime type of the fight.
        if (DataMembers.Find(type, "_boss")?.GetValue(fight) is null)
        {
            context.Report($"{where}: the boss fight has no _boss");
        }

        // A missing field, a null list and an empty list all fail this pattern and share one
        // report.
        if (DataMembers.Find(type, "_stages")?.GetValue(fight) is not List<LevelStage> { Count: > 0 } stages)
        {
            context.Report($"{where}: the boss fight has no _stages");
            return;
        }

        for (int k = 0; k < stages.Count; k++)
        {
            if (stages[k] is null)
            {
                context.Report($"{where}: stage {k + 1} of _stages is missing");
            }
            else if (stages[k] is WaveStage { ContentRoot: null })
            {
                context.Report($"{where}: the wave {stages[k].SceneObject.Name} has no _contentRoot");
            }
        }
    }

    /// <summary>
    /// Recurses up to the root first, so names read from the top down, as in World/Level/Spawner,
    /// which tells apart spawners that share a name.
    /// </summary>
    private static string PathOf(Transform transform)
        => transform.Parent is { } parent ? $"{PathOf(parent)}/{transform.SceneObject.Name}" : transform.SceneObject.Name;
}
