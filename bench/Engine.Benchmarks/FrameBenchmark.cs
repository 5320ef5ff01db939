using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Benchmarks;

/// <summary>A behaviour with an update callback that does a little work.</summary>
public sealed class Mover : Behaviour, IUpdateCallback
{
    private float _phase;

    public void OnUpdate() => _phase += Time.DeltaTime;
}

/// <summary>One frame of the loop with 10,000 behaviours that have update callbacks.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private FrameLoop _loop = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Log.ConsoleEnabled = false;
        for (int i = 0; i < Behaviours; i++)
        {
            new SceneObject("m").AddComponent<Mover>();
        }

        _loop = EngineRuntime.Current.Loop;
        for (int i = 0; i < 10; i++)
        {
            _loop.RunFrame(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _loop.RunFrame(1f / 60f);
}
