/*
 * Measures one round trip through the pool: an element is taken from a template, then deactivated
 * and handed back. Setup creates the pooler before the first take and makes 100 round trips, so
 * the measured ones meet a pool already in use.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Pooling;

namespace Engine.Benchmarks;

public sealed class BenchElement : Behaviour, IGenericPoolElement
{
    public int PoolRef { get; set; }

    public bool IsAvailable => false;

    public bool IsCommissioned { get; set; }

    public bool UsesAutoPool { get; set; }

    public void Commission() => SceneObject.SetActive(true);

    public void Decommission()
    {
        // Without this check, an element not currently taken would be handed to the pool again.
        if (!IsCommissioned)
        {
            return;
        }

        SceneObject.SetActive(false);
        PoolingExt.ReturnToPool(this);
    }
}

/// <summary>Taking an element from a warm pool and giving it back.</summary>
[MemoryDiagnoser]
public class PoolBenchmark
{
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Log.ConsoleEnabled = false;
        new SceneObject("pooler").AddComponent<GenericPooler>();
        _template = new SceneObject("t");
        _template.AddComponent<BenchElement>();
        _template.SetActive(false);
        for (int i = 0; i < 100; i++)
        {
            PoolingExt.Pool<BenchElement>(_template).Decommission();
        }
    }

    [Benchmark]
    public void TakeAndReturn() => PoolingExt.Pool<BenchElement>(_template).Decommission();
}
