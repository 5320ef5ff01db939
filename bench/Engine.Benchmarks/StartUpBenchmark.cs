using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Engine.Benchmarks;

/// <summary>
/// The App's start as far as its first frame, headless, in a fresh process each time (cold: nothing jitted, no
/// file cached by the runtime): the boot with the game's and the services' assemblies on a fresh data folder, the
/// first scene of the build list (the start-up scene) loaded, and one frame run. Goal: under 0.5 s. The whole
/// process (runtime start and exit included) is timed from outside, see docs/game/performance.md.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class StartUpBenchmark
{
    private string _folder = "";

    [IterationSetup]
    public void Setup() => _folder = Directory.CreateTempSubdirectory("eh-start-bench-").FullName;

    [IterationCleanup]
    public void Cleanup() => PlayedGame.Shut(_folder);

    [Benchmark]
    public void BootToFirstFrame()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Boot(new EngineOptions
        {
            DataPath = _folder,
            Assemblies = [typeof(Game.GameAssembly).Assembly, typeof(Services.ServicesAssembly).Assembly],
            LogToFile = false,
        }).RunFrame(PlayedGame.Dt);
    }
}
