/*
 * Measures what advancing tweens costs per frame, through one shared TweenManager. Setup starts
 * 5,000 endlessly looping tweens of four kinds, 1,250 of each, and runs them in. Frame then only
 * steps that manager by 1/60 s. Churn first adds 100 tweens to the same manager, so its time
 * includes the 5,000 already running.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Engine.Benchmarks;

/// <summary>One frame of 5,000 running tweens (transform moves, scales, rotations and looping sequences).</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 5000;
    private TweenManager _manager = null!;
    private Transform[] _transforms = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.Reset();
        _manager = Tweens.Manager;
        _manager.RecycleTweens = true;
        _transforms = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            _transforms[i] = t;
            switch (i % 4)
            {
                case 0:
                    t.TweenLocalPosition(new Vector3(1f, 2f, 3f), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.TweenScale(1.2f, 0.5f).SetEase(Ease.InOutBack).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    t.TweenLocalRotation(new Vector3(0f, 360f, 0f), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
                    break;
                default:
                    Tweens.Sequence()
                        .Append(t.TweenScaleY(1.5f, 0.3f))
                        .Append(t.TweenScaleY(1f, 0.3f))
                        .AppendInterval(0.2f)
                        .SetLoops(-1);
                    break;
            }
        }

        // Warm up past every start and first loop.
        for (int i = 0; i < 200; i++)
        {
            // 200 steps of 1/60 s make about 3.3 s, more than the longest single loop, the 2 s
            // rotation; the moves take 1 to 1.6 s and a sequence 0.8 s.
            _manager.Update(1f / 60f, 1f / 60f);
        }
    }

    [Benchmark(Description = "5,000 running tweens, one frame")]
    public void Frame() => _manager.Update(1f / 60f, 1f / 60f);

    /// <summary>Making and finishing 100 short tweens a frame with recycling on.</summary>
    [Benchmark(Description = "100 tweens made and finished per frame, recycled")]
    public void Churn()
    {
        for (int i = 0; i < 100; i++)
        {
            // A duration of zero lets the tween finish in the one update below, so none pile up
            // from call to call.
            _transforms[i].TweenPositionX(1f, 0f);
        }

        _manager.Update(1f / 60f, 1f / 60f);
    }
}
