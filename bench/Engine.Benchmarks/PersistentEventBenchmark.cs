/*
 * Measures raising two events whose calls are wired by reflection to one BenchReceiver, one event
 * without a value and one with a float. Setup wires three calls into each and raises both once, so
 * the binding done on a first raise is over before measuring starts.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Benchmarks;

public sealed class BenchReceiver : Behaviour
{
    public int Total;

    public void Bump() => Total++;

    public void Add(int n) => Total += n;

    public void Take(float damage) => Total += (int)damage;
}

/// <summary>Raising events wired in data: three calls each, bound on the first raise; 0 B per raise after it.</summary>
[MemoryDiagnoser]
public class PersistentEventBenchmark
{
    private readonly PersistentEvent _click = new();
    private readonly PersistentEvent<float> _hit = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        Log.ConsoleEnabled = false;
        var receiver = new SceneObject("receiver").AddComponent<BenchReceiver>();
        var type = typeof(BenchReceiver);
        // Each raise adds 1 + 2 + 1 = 4 to Total; the 2 is stored in the call.
        _click.SetCalls([new PersistentCall(receiver, type.GetMethod("Bump")!, null), new PersistentCall(receiver, type.GetMethod("Add")!, 2), new PersistentCall(receiver, type.GetMethod("Bump")!, null)]);
        _hit.SetCalls([new PersistentCall(receiver, type.GetMethod("Take")!, null), new PersistentCall(receiver, type.GetMethod("Bump")!, null), new PersistentCall(receiver, type.GetMethod("Add")!, 3)]);
        _click.Invoke();
        _hit.Invoke(1f);
    }

    [Benchmark]
    public void Click() => _click.Invoke();

    [Benchmark]
    public void HitWithValue() => _hit.Invoke(4f);
}
