using BenchmarkDotNet.Attributes;
using Engine;
using UpdateSys;

namespace Engine.Benchmarks;

public sealed class Updatable : IUpdatable
{
    private float _t;

    public void OnSystemUpdate(float deltaTime) => _t += deltaTime;
}

/// <summary>
/// The game's update pass over 10,000 objects against a plain loop over the same interface references (the
/// baseline): the Ratio column is the pass's time over the loop's, to be kept within 1.3 (it measures about 1.0).
/// </summary>
[MemoryDiagnoser]
public class UpdateSystemBenchmark
{
    private IUpdatable[] _array = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        _array = new IUpdatable[10_000];
        for (int i = 0; i < _array.Length; i++)
        {
            _array[i] = new Updatable();
            UpdateSystem.StartUpdate(_array[i]);
        }

        UpdateSystem.RunUpdate();
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var a = _array;
        for (int i = 0; i < a.Length; i++)
        {
            a[i].OnSystemUpdate(0.016f);
        }
    }

    [Benchmark]
    public void UpdatePass() => UpdateSystem.RunUpdate();
}
