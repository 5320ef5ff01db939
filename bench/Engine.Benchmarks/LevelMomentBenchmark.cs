using BenchmarkDotNet.Attributes;
using Engine.Physics;

namespace Engine.Benchmarks;

/// <summary>
/// One frame of 1/60 s at a moment of play (<see cref="LevelMoment"/>) against one physics step of 0.02 s of the
/// same world alone. A benchmark names its moment in its setup through <see cref="Start"/>.
/// </summary>
[MemoryDiagnoser]
public abstract class LevelMomentBenchmark
{
    private readonly LevelMoment _moment = new();
    private PhysicsWorld _physics = null!;

    [GlobalCleanup]
    public void Cleanup() => _moment.Dispose();

    [Benchmark(Baseline = true)]
    public void PhysicsStep() => _physics.Simulate(0.02f);

    [Benchmark]
    public void Frame() => _moment.Frame();

    /// <summary>Plays up to <paramref name="spot"/>; throws unless the fight there is busy.</summary>
    protected void Start(LevelSpot spot, Action? booted = null)
    {
        _moment.Start(spot, booted);
        if (!_moment.IsBusy)
        {
            throw new InvalidOperationException($"{spot} is not busy: {_moment.Describe()}");
        }

        _physics = _moment.Physics;
    }
}
