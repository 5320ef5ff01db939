using System.Collections;
using BenchmarkDotNet.Attributes;
using Data;
using Data.Contracts;
using Data.Levels;
using Enemies;
using Levels;
using R3;

namespace Engine.Benchmarks;

/// <summary>A level of the benchmark world that prepares itself in one frame.</summary>
public sealed class BenchLevel : LevelLogic
{
    public override bool HasAltRoute => false;

    public override IEnumerator Initialize()
    {
        yield return null;
    }

    public override void SetupPlayer(bool isReload)
    {
    }

    public override void ReleasePlayer()
    {
    }

    public override void ChooseAltRoute()
    {
    }

    public override bool HasBoss => false;

    public override Enemy? Boss => null;

    public override bool HasControlPoints => false;

    public override void ChoosePrimaryRoute()
    {
    }

    public override void ReachStart()
    {
    }

    public override void Play()
    {
    }

    public override void Stop()
    {
    }

    public override void Revive()
    {
    }

    public override void OnEnemyDied(Enemy enemy)
    {
    }

    public override void GetActiveDamagables(List<IDamagable> buffer) => buffer.Clear();

    public override void GetActiveEnemies(List<Enemy> buffer) => buffer.Clear();

    public override void GetActiveTargetables(List<ITargetable> buffer) => buffer.Clear();

    public override void GetActiveObjectsOfType<T>(List<T> buffer) => buffer.Clear();

    public override bool EnemyIsActive(Enemy enemy) => false;

    public override void ToggleContent(bool state)
    {
    }

    public override void GetControlPoints(List<ControlPoint> buffer) => buffer.Clear();

    public override ControlPoint? GetFirstControlPoint() => null;

    public override ControlPoint? GetCurrentControlPoint() => null;

    public override ControlPoint? GetNextControlPoint() => null;

    public override void PlayFinalAnimation()
    {
    }

    public override void StopFinalAnimation()
    {
    }
}

/// <summary>
/// Bringing a level in through a world scene: the cleanup, the unload of the old world, the additive load of a world
/// of five levels with their props, the world's initialisation and the choice of the level, run frame by frame until
/// the level reports loaded (about ten frames of the loop). Goal: under 100 ms.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadingBenchmark
{
    private const int Levels = 5;
    private const int PropsPerLevel = 40;

    private string _folder = null!;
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
            Assemblies = [typeof(Game.GameAssembly).Assembly, typeof(LevelLoadingBenchmark).Assembly],
            LoadsFirstScene = false,
            LogToFile = false,
        });

        var level = new LevelData().SetField("_sceneName", "BenchWorld").SetField("_worldLevelNumber", 3);
        var location = new LocationConfig().SetField("_levels", new List<LevelData> { level });
        var order = new LocationOrderConfig().SetField("_locations", new List<LocationConfig> { location });
        var holder = new SceneObject("spawner");
        holder.SetActive(false);
        holder.AddComponent<LevelSpawner>().SetField("_locationOrderConfig", order);
        holder.SetActive(true);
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
            var props = string.Join(", ", Enumerable.Range(0, PropsPerLevel).Select(p =>
                $$"""{"name": "Prop{{p}}", "position": [{{p % 8}}, 0, {{(l * 50) + (p / 8)}}], "components": [{"$type": "BoxCollider", "_size": [1, 1, 1]}]}"""));
            levels.Add($$"""{"name": "L{{l}}", "components": [{"$type": "BenchLevel"}], "children": [{{props}}]}""");
            refs.Add($$"""{"ref": "World/L{{l}}"}""");
        }

        return $$"""{"version": 1, "objects": [{"name": "World", "components": [{"$type": "WorldLogic", "_levels": [{{string.Join(", ", refs)}}]}], "children": [{{string.Join(", ", levels)}}]}]}""";
    }
}

/// <summary>Sets a designer field the way authored data does.</summary>
internal static class BenchFields
{
    public static T SetField<T>(this T target, string field, object? value) where T : class
    {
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
