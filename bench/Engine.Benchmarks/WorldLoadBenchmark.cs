using BenchmarkDotNet.Attributes;
using Data;
using Data.Levels;
using Engine.Data;
using R3;
using UI.Screens;

namespace Engine.Benchmarks;

/// <summary>
/// A world brought in by the level spawner in the booted main scene, as the game does it when a level of another
/// world is played or a level is reloaded: the loading screen covers, the pooled objects are cleaned up, the world
/// scene in place is unloaded, the world's scene is built and activated additively, its world logic initialised and
/// its first level chosen, frame after frame (of 1/60 s) until the level reports loaded. Goal: under 100 ms for the
/// load's own work: <see cref="LoadWorld"/> less its frames (returned; 72 now) times <see cref="IdleFrame"/>, a
/// frame of the same scene with the world in place and nothing loading.
/// </summary>
[MemoryDiagnoser]
public class WorldLoadBenchmark
{
    private string _folder = "";
    private int _completed;
    private IDisposable? _subscription;

    [Params("Town", "Canyon", "Harbour")]
    public string World { get; set; } = "Town";

    [GlobalSetup]
    public void Setup()
    {
        _folder = PlayedGame.Boot("eh-world-bench-");
        var order = AssetDatabase.Load<LocationOrderConfig>("configs/levels/LocationOrderConfig.asset.json");
        int location = Enumerable.Range(0, order.LocationsCount).First(i => order.GetLocation(i).GetLevel(0).SceneName == World);
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        PlayedGame.Until(() => lobby.IsShown && !cover.IsCovering ? lobby : null, "the lobby did not show");
        _subscription = Hub.LevelLoadingCompleted.Subscribe(_ => _completed++);
        PlayedGame.ChooseLevel(order, location, 1);
        int frames = Load();
        if (SceneManager.GetSceneByName(World) is null)
        {
            throw new InvalidOperationException($"{World} did not load");
        }

        Console.WriteLine($"// {World} loads in {frames} frames");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _subscription?.Dispose();
        PlayedGame.Shut(_folder);
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => EngineRuntime.Current.Loop.RunFrame(PlayedGame.Dt);

    [Benchmark]
    public int LoadWorld() => Load();

    /// <summary>Reloads the level and runs frames until it is loaded; returns how many frames it took.</summary>
    private int Load()
    {
        int target = _completed + 1;
        int frames = 0;
        Hub.ReloadLevel.OnNext(Unit.Default);
        while (_completed < target)
        {
            EngineRuntime.Current.Loop.RunFrame(PlayedGame.Dt);
            if (++frames > 3600)
            {
                throw new InvalidOperationException("The world did not load.");
            }
        }

        return frames;
    }
}
