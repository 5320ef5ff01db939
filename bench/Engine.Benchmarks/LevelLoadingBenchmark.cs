/*
 * Times a level reload on a project that Setup generates as JSON in a temporary folder and boots
 * the engine from. Setup also creates the LevelSpawner with its configuration and performs one
 * full load, so the benchmark measures reloads and not the first load. Both loads wait in
 * RunUntilLoaded, which steps the frame loop until the _completed counter, raised by the
 * LevelLoadingCompleted subscription, goes up by one. BenchFields supplies the reflection that
 * fills the configuration's non-public fields.
 */
using BenchmarkDotNet.Attributes;
using Data;
using Data.Levels;
using Levels;
using R3;

namespace Engine.Benchmarks;

/// <summary>
/// Bringing a level in through a world scene: the cleanup, the unload of the old world, the additive load of a world
/// of five levels with their props, the world's initialisation and the choice of the level, run frame by frame until
/// the level reports loaded. The levels are spline levels without routes or a player. Goal: under 100 ms.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadingBenchmark
{
    private const int Levels = 5;
    private const int PropsPerLevel = 40;

    /// <summary>
    /// Holds the generated project and the engine's data path; Cleanup deletes it with everything
    /// inside.
    /// </summary>
    private string _folder = null!;
    /// <summary>
    /// Only the subscription raises this, and it isn't reset between calls, so waiting compares
    /// against a value relative to the current count.
    /// </summary>
    private int _completed;
    private IDisposable? _subscription;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("eh-level-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        File.WriteAllText(Path.Combine(_folder, "project.json"), """{ "version": 1, "layers": ["Default"], "tags": ["Untagged", "MainCamera"], "scenes": ["scenes/BenchWorld.scene.json"] }""");
        File.WriteAllText(Path.Combine(_folder, "scenes", "BenchWorld.scene.json"), WorldScene());
        Log.ConsoleEnabled = false;
        EngineHost.Boot(new EngineOptions
        {
            AssetsRoot = _folder,
            DataPath = Path.Combine(_folder, "data"),
            Assemblies = [typeof(Game.GameAssembly).Assembly],
            LoadsFirstScene = false,
            LogToFile = false,
        });

        // The scene name must match the BenchWorld file written above, and the level number must
        // lie within the five levels WorldScene creates.
        var level = new LevelData().SetField("_sceneName", "BenchWorld").SetField("_worldLevelNumber", 3);
        var location = new LocationConfig().SetField("_levels", new List<LevelData> { level });
        var order = new LocationOrderConfig().SetField("_locations", new List<LocationConfig> { location });
        var holder = new SceneObject("spawner");
        // The object stays inactive until the spawner has its configuration, so the component
        // doesn't become active with the field unset.
        holder.SetActive(false);
        holder.AddComponent<LevelSpawner>().SetField("_locationOrderConfig", order);
        holder.SetActive(true);
        // The subscription must exist before the first load, or that load's completion would go
        // uncounted and the wait would time out.
        _subscription = Hub.LevelLoadingCompleted.Subscribe(_ => _completed++);
        RunUntilLoaded(); // the first load
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _subscription?.Dispose();
        EngineRuntime.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int ReloadWorldAndChooseLevel()
    {
        Hub.ReloadLevel.OnNext(Unit.Default);
        return RunUntilLoaded();
    }

    /// <summary>
    /// Returns the frames one load took. The target is read on entry, so the completion has to
    /// arrive during the frames run here. Each frame advances 0.1 s, and the 601st frame without an
    /// earlier completion throws, which bounds the wait at about 60 s of game time.
    /// </summary>
    private int RunUntilLoaded()
    {
        int target = _completed + 1;
        int frames = 0;
        while (_completed < target)
        {
            EngineRuntime.Current.Loop.RunFrame(0.1f);
            if (++frames > 600)
            {
                throw new InvalidOperationException("The level did not load.");
            }
        }

        return frames;
    }

    private static string WorldScene()
    {
        var levels = new List<string>();
        var refs = new List<string>();
        for (int l = 1; l <= Levels; l++)
        {
            // Props stand in rows of eight, and levels are 50 apart along z: prop 13 of level 2
            // gets x = 13 % 8 = 5 and z = 100 + 13 / 8 = 101.
            var props = string.Join(", ", Enumerable.Range(0, PropsPerLevel).Select(p =>
                $$"""{"name": "Prop{{p}}", "position": [{{p % 8}}, 0, {{(l * 50) + (p / 8)}}], "components": [{"$type": "BoxCollider", "_size": [1, 1, 1]}]}"""));
            levels.Add($$"""{"name": "L{{l}}", "components": [{"$type": "SplineLevelLogic"}], "children": [{{props}}]}""");
            // The reference is a path of object names, so it must agree with the root's name World
            // and the child's name L1 to L5.
            refs.Add($$"""{"ref": "World/L{{l}}"}""");
        }

        return $$"""{"version": 1, "objects": [{"name": "World", "components": [{"$type": "WorldLogic", "_levels": [{{string.Join(", ", refs)}}]}], "children": [{{string.Join(", ", levels)}}]}]}""";
    }
}

/// <summary>Sets a designer field the way authored data does.</summary>
internal static class BenchFields
{
    /// <summary>
    /// The class constraint makes SetValue change the caller's object; a struct would be boxed and
    /// only the box changed. Returning the target allows chained calls.
    /// </summary>
    public static T SetField<T>(this T target, string field, object? value) where T : class
    {
        // Reflection on a derived type doesn't return private fields of its bases, so each type is
        // searched by itself, from the runtime type upwards; the most derived field of that name
        // wins.
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var info = type.GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly);
            if (info is not null)
            {
                info.SetValue(target, value);
                return target;
            }
        }

        throw new MissingFieldException(target.GetType().Name, field);
    }
}
