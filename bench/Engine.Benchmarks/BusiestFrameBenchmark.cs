using BenchmarkDotNet.Attributes;
using Data.Levels;
using Engine.Data;

namespace Engine.Benchmarks;

/// <summary>
/// The Town's fourth level at its first stop (<see cref="LevelMoment"/>) with the stop's enemies all of one kind:
/// chasers walk at the player (and are sent back), gunners stand and shoot pooled projectiles at it. One frame of
/// 1/60 s in that steady state against one physics step of 0.02 s of the same world alone.
/// </summary>
[MemoryDiagnoser]
public class BusiestFrameBenchmark : LevelMomentBenchmark
{
    /// <summary>The kind of enemy the stop spawns.</summary>
    [Params("Chaser", "Gunner")]
    public string Enemy { get; set; } = "Chaser";

    [GlobalSetup]
    public void Setup() => Start(new LevelSpot("Town", 4, 1), OnlyEnemy);

    /// <summary>The stops' enemy table keeps only the benchmark's kind.</summary>
    private void OnlyEnemy()
    {
        var config = AssetDatabase.Load<DynamicEnemyConfig>("configs/levels/DynamicEnemyConfig.asset.json");
        var only = config.Enemies.FirstOrDefault(e => e.EnemyTemplate?.Name == Enemy) ?? throw new ArgumentException($"no enemy {Enemy}");
        config.SetField("_enemies", new List<DynamicEnemyData> { only });
    }
}
