using BenchmarkDotNet.Attributes;
using Data.Levels;
using Engine.Data;
using Engine.Physics;

namespace Engine.Benchmarks;

/// <summary>
/// The Town's fourth level at its first stop (<see cref="LevelMoment"/>) with the stop's enemies all of one kind:
/// chasers walk at the player (and are sent back), gunners stand and shoot pooled projectiles at it. One frame of
/// 1/60 s in that steady state against one physics step of 0.02 s of the same world alone.
/// </summary>
[MemoryDiagnoser]
public class BusiestFrameBenchmark
{
    private readonly LevelMoment _moment = new();
    private PhysicsWorld _physics = null!;

    /// <summary>The kind of enemy the stop spawns.</summary>
    [Params("Chaser", "Gunner")]
    public string Enemy { get; set; } = "Chaser";

    [GlobalSetup]
    public void Setup()
    {
        _moment.Start(new LevelSpot("Town", 4, 1), OnlyEnemy);
        if (!_moment.IsBusy)
        {
            throw new InvalidOperationException($"the stop is not busy: {_moment.Describe()}");
        }

        _physics = _moment.Physics;
    }

    [GlobalCleanup]
    public void Cleanup() => _moment.Dispose();

    [Benchmark(Baseline = true)]
    public void PhysicsStep() => _physics.Simulate(0.02f);

    [Benchmark]
    public void Frame() => _moment.Frame();

    /// <summary>The stops' enemy table keeps only the benchmark's kind.</summary>
    private void OnlyEnemy()
    {
        var config = AssetDatabase.Load<DynamicEnemyConfig>("configs/levels/DynamicEnemyConfig.asset.json");
        var only = config.Enemies.FirstOrDefault(e => e.EnemyTemplate?.Name == Enemy) ?? throw new ArgumentException($"no enemy {Enemy}");
        config.SetField("_enemies", new List<DynamicEnemyData> { only });
    }
}
