/*
 * Makes R3's frame-based and time-based operators run on the engine's loop. The driver owns three
 * frame providers and two time providers, and Attach installs the update frame and the scaled
 * clock as R3's defaults. Nothing advances by itself: work registered with a frame provider moves
 * on only in its Run, and timers fire only when RunTimers finds them due. Exceptions from either
 * kind of work are logged, so one failing item does not stop the rest. Detach empties all five
 * providers.
 */
using R3;

namespace Engine.Reactive;

/// <summary>
/// R3 on our loop: one frame provider for each of the update, fixed and late steps, and time providers on the
/// scaled and the real clock. They become R3's defaults, so EveryUpdate, Timer and Delay run on the engine's frames.
/// </summary>
internal sealed class ReactiveDriver
{
    private readonly EngineRuntime _runtime;

    public ReactiveDriver(EngineRuntime runtime)
    {
        _runtime = runtime;
        UpdateFrame = new EngineFrameProvider(runtime);
        FixedFrame = new EngineFrameProvider(runtime);
        LateFrame = new EngineFrameProvider(runtime);
        // The lambdas read runtime.Time at each call, so the clock is looked up when it is needed
        // and not fixed at construction.
        ScaledTime = new EngineTimeProvider(() => runtime.Time.Elapsed);
        RealTime = new EngineTimeProvider(() => runtime.Time.UnscaledElapsed);
    }

    public EngineFrameProvider UpdateFrame { get; }

    public EngineFrameProvider FixedFrame { get; }

    public EngineFrameProvider LateFrame { get; }

    public EngineTimeProvider ScaledTime { get; }

    public EngineTimeProvider RealTime { get; }

    public void Attach()
    {
        // These defaults are static and shared by the whole process, so when several runtimes
        // attach, the last one supplies them.
        ObservableSystem.DefaultFrameProvider = UpdateFrame;
        ObservableSystem.DefaultTimeProvider = ScaledTime;
        ObservableSystem.RegisterUnhandledExceptionHandler(static ex => Log.Exception("[Reactive] unhandled", ex));
    }

    /// <summary>
    /// Pending work is dropped, not completed: frame items get no further MoveNext, and timers
    /// taken off the lists do not fire unless Change adds them again.
    /// </summary>
    public void Detach()
    {
        UpdateFrame.Clear();
        FixedFrame.Clear();
        LateFrame.Clear();
        ScaledTime.Clear();
        RealTime.Clear();
    }

    public void RunTimers()
    {
        ScaledTime.Run();
        RealTime.Run();
    }
}

/// <summary>Where R3 reads the engine's frame providers and clocks.</summary>
public static class EngineFrames
{
    /// <summary>
    /// Resolved through the current runtime on each read, so a provider kept in a variable stays
    /// tied to the runtime that was current when it was read.
    /// </summary>
    public static FrameProvider Update => EngineRuntime.Current.Reactive.UpdateFrame;

    public static FrameProvider FixedUpdate => EngineRuntime.Current.Reactive.FixedFrame;

    public static FrameProvider LateUpdate => EngineRuntime.Current.Reactive.LateFrame;

    /// <summary>The scaled game clock (R3's default time provider).</summary>
    public static TimeProvider ScaledTime => EngineRuntime.Current.Reactive.ScaledTime;

    /// <summary>The real clock, ignoring the time scale.</summary>
    public static TimeProvider RealTime => EngineRuntime.Current.Reactive.RealTime;
}

/// <summary>An R3 frame provider run at one point of our loop.</summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly EngineRuntime _runtime;
    private readonly List<IFrameRunnerWorkItem> _items = new();
    /// <summary>
    /// Holds items registered while Run is walking _items. They join the list when the pass ends
    /// and so get their first MoveNext in the next Run, not in the one that created them.
    /// </summary>
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private bool _running;

    internal EngineFrameProvider(EngineRuntime runtime) => _runtime = runtime;

    public override long GetFrameCount() => _runtime.Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_running)
        {
            _added.Add(callback);
        }
        else
        {
            _items.Add(callback);
        }
    }

    internal void Run()
    {
        if (_items.Count == 0 && _added.Count == 0)
        {
            return;
        }

        _running = true;
        long frame = GetFrameCount();
        // w is the next slot to keep and r the item being run, so finished items are squeezed out
        // in one pass with the order preserved. With A, B, C where B finishes, C moves to slot 1,
        // w ends at 2 and RemoveRange drops the one leftover slot.
        int w = 0;
        try
        {
            for (int r = 0; r < _items.Count; r++)
            {
                var item = _items[r];
                bool keep;
                try
                {
                    keep = item.MoveNext(frame);
                }
                catch (Exception ex)
                {
                    Log.Exception("[Reactive] frame work threw", ex);
                    // An item that throws is dropped like a finished one, so it cannot fail again
                    // on each frame.
                    keep = false;
                }

                if (keep)
                {
                    _items[w++] = item;
                }
            }

            _items.RemoveRange(w, _items.Count - w);
        }
        finally
        {
            // Done in the finally block so that the flag cannot stay up, which would send later
            // registrations to _added while no pass is running.
            _running = false;
            _items.AddRange(_added);
            _added.Clear();
        }
    }

    internal void Clear()
    {
        _items.Clear();
        _added.Clear();
    }
}

/// <summary>A time provider on one of the engine's clocks; its timers fire in the update step when due.</summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private const long Frequency = 1_000_000;
    private readonly Func<double> _clock;
    private readonly List<EngineTimer> _timers = new();
    private readonly List<EngineTimer> _due = new();

    internal EngineTimeProvider(Func<double> clock) => _clock = clock;

    public override long TimestampFrequency => Frequency;

    /// <summary>
    /// Whole microseconds, to match TimestampFrequency: a clock at 1.5 seconds gives 1,500,000, and
    /// anything finer is cut off.
    /// </summary>
    public override long GetTimestamp() => (long)(_clock() * Frequency);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new EngineTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    internal double Now => _clock();

    // Timers can be made and dropped from worker threads (a Delay subscribed off the main thread), so the list is locked.
    internal void Add(EngineTimer t)
    {
        lock (_timers)
        {
            // Change adds the timer each time it sets a due time, so one that is already listed
            // must not be entered twice.
            if (!_timers.Contains(t))
            {
                _timers.Add(t);
            }
        }
    }

    internal void Remove(EngineTimer t)
    {
        lock (_timers)
        {
            _timers.Remove(t);
        }
    }

    /// <summary>
    /// Collects the due timers under the lock and fires them after releasing it. Callbacks may
    /// create, change or dispose timers, which alters _timers and would break the enumeration if
    /// they ran inside the loop.
    /// </summary>
    internal void Run()
    {
        double now = _clock();
        lock (_timers)
        {
            if (_timers.Count == 0)
            {
                return;
            }

            foreach (var t in _timers)
            {
                if (t.DueAt <= now)
                {
                    _due.Add(t);
                }
            }
        }

        foreach (var t in _due)
        {
            t.Fire(now);
        }

        _due.Clear();
    }

    internal void Clear()
    {
        lock (_timers)
        {
            _timers.Clear();
        }
    }

    internal sealed class EngineTimer(EngineTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        /// <summary>
        /// In seconds; -1 marks a timer that does not repeat. Change keeps other periods at 1e-6 or
        /// more, so Fire can tell the two cases apart by the sign.
        /// </summary>
        private double _period = -1;
        private bool _disposed;

        public double DueAt { get; private set; } = double.PositiveInfinity;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed)
            {
                return false;
            }

            _period = period == Timeout.InfiniteTimeSpan ? -1 : Math.Max(period.TotalSeconds, 1e-6);
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                DueAt = double.PositiveInfinity;
                owner.Remove(this);
            }
            else
            {
                // A due time of zero or less means due now, but the callback still waits for the
                // next Run and is not called from within Change.
                DueAt = owner.Now + Math.Max(0, dueTime.TotalSeconds);
                owner.Add(this);
            }

            return true;
        }

        public void Fire(double now)
        {
            // Checked again because a callback that ran earlier in the same pass may have disposed
            // this timer or moved its due time after it was collected.
            if (_disposed || DueAt > now)
            {
                return;
            }

            if (_period > 0)
            {
                // Counting from the old due time keeps the rhythm: due at 1.0 with period 0.5 and
                // fired at 1.2, the next is 1.5. If that has passed too, say at 3.2, the missed
                // ticks are skipped and the next is 3.7, so a timer fires at most once per Run.
                DueAt += _period;
                if (DueAt <= now)
                {
                    DueAt = now + _period;
                }
            }
            else
            {
                DueAt = double.PositiveInfinity;
                owner.Remove(this);
            }

            try
            {
                // Called after the next due time is set, so a Change or Dispose made inside the
                // callback has the last word.
                callback(state);
            }
            catch (Exception ex)
            {
                Log.Exception("[Reactive] timer callback threw", ex);
            }
        }

        public void Dispose()
        {
            _disposed = true;
            owner.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
