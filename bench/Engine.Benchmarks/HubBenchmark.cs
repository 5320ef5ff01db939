using BenchmarkDotNet.Attributes;
using Data;
using Data.Levels;
using SignalsFramework;

namespace Engine.Benchmarks;

/// <summary>
/// One publication on a hub subject with 8 subscribers against invoking the same 8 handlers as plain delegates,
/// with a small payload (a float) and a record payload (the level record), plus an R3 subject for reference.
/// </summary>
[MemoryDiagnoser]
public class HubBenchmark
{
    private const int Subscribers = 8;
    private readonly HubSubject<float> _floatSubject = new("Bench");
    private readonly HubSubject<LevelMetaData> _recordSubject = new("BenchRecord");
    private readonly R3.Subject<float> _r3Subject = new();
    private readonly Action<float>[] _delegates = new Action<float>[Subscribers];
    private readonly List<IDisposable> _subscriptions = new();
    private readonly LevelMetaData _level = new() { LocationName = "Location_1", Name = "Level_3", VisualLevelIndex = 2, Reward = 100 };
    private float _sum;
    private int _levels;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Subscribers; i++)
        {
            Action<float> handler = v => _sum += v;
            _delegates[i] = handler;
            _subscriptions.Add(_floatSubject.Subscribe(handler));
            _subscriptions.Add(R3.ObservableSubscribeExtensions.Subscribe(_r3Subject, handler));
            _subscriptions.Add(_recordSubject.Subscribe(l => _levels += l.VisualLevelIndex));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var s in _subscriptions)
        {
            s.Dispose();
        }
    }

    [Benchmark(Baseline = true)]
    public void PlainDelegates()
    {
        var d = _delegates;
        for (int i = 0; i < d.Length; i++)
        {
            d[i](1f);
        }
    }

    [Benchmark]
    public void HubFloat() => _floatSubject.Fire(1f);

    [Benchmark]
    public void HubRecord() => _recordSubject.Fire(_level);

    [Benchmark]
    public void R3Subject() => _r3Subject.OnNext(1f);
}
