using BenchmarkDotNet.Attributes;
using Engine.Data;

namespace Engine.Benchmarks;

/// <summary>
/// Bringing one enemy of the game's own prefabs into a level and taking it out again: the clone of its rig, body,
/// armour and hidden effect slots and shells, its creation and first frame, then its destruction.
/// </summary>
[MemoryDiagnoser]
public class EnemySpawnBenchmark
{
    private Prefab _prefab = null!;

    [Params("Chaser", "GunnerBoss", "Spider")]
    public string Enemy { get; set; } = "Chaser";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        var data = Directory.CreateTempSubdirectory("eh-enemy-bench-").FullName;
        EngineHost.Boot(new EngineOptions
        {
            AssetsRoot = FindAssets(),
            DataPath = data,
            Assemblies = [typeof(Game.GameAssembly).Assembly],
            LoadsFirstScene = false,
            LogToFile = false,
        });
        _prefab = AssetDatabase.Load<Prefab>($"prefabs/enemies/{Enemy}.prefab.json");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Reset();

    [Benchmark]
    public void SpawnAndRemove()
    {
        var enemy = _prefab.Instantiate();
        EngineRuntime.Current.Loop.RunFrame(0.02f);
        EngineObject.DestroyImmediate(enemy);
    }

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "assets", "project.json")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        throw new DirectoryNotFoundException("assets/project.json above " + AppContext.BaseDirectory);
    }
}
