using BenchmarkDotNet.Attributes;

namespace Engine.Benchmarks;

/// <summary>
/// The heaviest moment of each world (<see cref="LevelMoment"/>): one frame of 1/60 s against one physics step of
/// 0.02 s of the same world alone. The moments were chosen by measuring every stop and stage of every level with
/// the survey (<c>-- survey</c>, <see cref="LevelSurvey"/>); point <see cref="Spots"/> at another level to measure it.
/// </summary>
[MemoryDiagnoser]
public class HeaviestLevelBenchmark : LevelMomentBenchmark
{
    /// <summary>
    /// World, level and stop of each world's heaviest moments by the survey (the Town's fourth and seventh levels,
    /// the Canyon's sixth, the Harbour's fourth) and the busiest boss wave (the Harbour's boss fight, its third stage).
    /// </summary>
    public static IEnumerable<LevelSpot> Spots =>
    [
        new("Town", 4, 1),
        new("Town", 7, 1),
        new("Canyon", 6, 4),
        new("Harbour", 4, 3),
        new("Harbour", 8, 3),
    ];

    [ParamsSource(nameof(Spots))]
    public LevelSpot Spot { get; set; } = new("Town", 4, 1);

    [GlobalSetup]
    public void Setup() => Start(Spot);
}
