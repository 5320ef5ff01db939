using Engine;
using Engine.Reactive;
using R3;
using Utility;

namespace UpdateSys;

/// <summary>
/// Calls objects at their own rate (<see cref="ITickUpdatable.UpdateTickRate"/>), each next tick spread by a
/// random offset in [<see cref="DistributionMinRange"/>, <see cref="DistributionMaxRange"/>] so that objects of one
/// rate fall on different frames. The countdown lives in the object itself. Registrations belong to one engine
/// runtime and start afresh with each new one.
/// </summary>
public static class TickUpdateSystem
{
    public const float DistributionMinRange = -0.02f;
    public const float DistributionMaxRange = 0.02f;
    private static readonly UpdatableSet<ITickUpdatable> s_tickables = new();
    private static FrameProvider? s_attachedTo;

    static TickUpdateSystem() => EngineRuntime.Created += _ => Reset();

    [RunOnLoad(LoadStage.AfterFirstScene)]
    public static void Init()
    {
        var update = EngineFrames.Update;
        if (ReferenceEquals(s_attachedTo, update))
        {
            return;
        }

        s_attachedTo = update;
        update.Register(new FrameRoutine(RunTick));
    }

    public static void StartTickUpdate(ITickUpdatable element) => s_tickables.Start(element);

    public static void StopTickUpdate(ITickUpdatable element) => s_tickables.Stop(element);

    private static void Reset()
    {
        s_tickables.Clear();
        s_attachedTo = null;
    }

    private static void RunTick()
    {
        var items = s_tickables.Apply(out int n);

        // The frame's delta, not scaled by the dispatcher's time scale.
        float dt = Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            var item = items[i];
            try
            {
                float t = item.TimeBeforeTickUpdate - dt;
                if (t <= 0f)
                {
                    item.OnSystemTickUpdate(dt);
                    t = item.UpdateTickRate + Rand.Range(DistributionMinRange, DistributionMaxRange);
                }

                item.TimeBeforeTickUpdate = t;
            }
            catch (Exception ex)
            {
                GameLog.Unhandled("[Update]", ex);
                s_tickables.Stop(item);
            }
        }
    }
}
