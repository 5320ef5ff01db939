using Engine;

namespace Services;

/// <summary>
/// Runs the stand-ins' callbacks on the main thread: a queue drained at the start of each frame (the loop's
/// input phase). A callback posted during a frame runs in a later frame, never inside the call that posted it;
/// a delay counts on the engine's real clock. Posting is safe from any thread.
/// </summary>
public sealed class ServiceDispatcher : IEngineSystem, IDisposable
{
    private readonly Lock _lock = new();
    private readonly List<Entry> _queue = new();
    private readonly List<Entry> _due = new();
    private IDisposable? _hook;
    private double _now;
    private long _sequence;
    private int _frame;

    /// <summary>The thread that runs the loop.</summary>
    public int MainThreadId { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>Callbacks waiting.</summary>
    public int Pending
    {
        get
        {
            lock (_lock)
            {
                return _queue.Count;
            }
        }
    }

    public static ServiceDispatcher Current => EngineRuntime.Current.GetSystem<ServiceDispatcher>();

    public void Attach(EngineRuntime runtime)
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        _now = Time.UnscaledElapsed;
        _frame = Time.FrameCount;
        _hook = runtime.Loop.AddHook(LoopPhase.Input, -1000, Drain);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after at least <paramref name="delaySeconds"/> real seconds, and not before the next frame.</summary>
    public void Post(Action action, double delaySeconds = 0)
    {
        lock (_lock)
        {
            _queue.Add(new Entry(_now + Math.Max(0, delaySeconds), _frame, _sequence++, action));
        }
    }

    /// <summary>
    /// Hands the result of <paramref name="task"/> to <paramref name="onResult"/> on the main thread once it has ended,
    /// whatever thread ends it; a failure goes to <paramref name="onFailure"/> (or the log).
    /// </summary>
    public void ContinueOnMainThread<T>(Task<T> task, Action<T> onResult, Action<Exception>? onFailure = null)
        => task.ContinueWith(t => Post(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                onResult(t.GetAwaiter().GetResult());
            }
            else
            {
                Fail(t, onFailure);
            }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <inheritdoc cref="ContinueOnMainThread{T}(Task{T}, Action{T}, Action{Exception}?)"/>
    public void ContinueOnMainThread(Task task, Action onDone, Action<Exception>? onFailure = null)
        => task.ContinueWith(t => Post(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                onDone();
            }
            else
            {
                Fail(t, onFailure);
            }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static void Fail(Task t, Action<Exception>? onFailure)
    {
        Exception ex = t.Exception?.InnerException ?? new TaskCanceledException(t);
        if (onFailure is null)
        {
            Log.Exception(ex, "services");
        }
        else
        {
            onFailure(ex);
        }
    }

    private void Drain()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        lock (_lock)
        {
            _now = Time.UnscaledElapsed;
            _frame = Time.FrameCount;
            for (int i = 0; i < _queue.Count; i++)
            {
                var e = _queue[i];
                if (e.Due <= _now + 1e-9 && e.PostedFrame < _frame)
                {
                    _due.Add(e);
                    _queue.RemoveAt(i);
                    i--;
                }
            }
        }

        if (_due.Count == 0)
        {
            return;
        }

        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in _due)
        {
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "services");
            }
        }

        _due.Clear();
    }

    public void Dispose()
    {
        _hook?.Dispose();
        lock (_lock)
        {
            _queue.Clear();
        }
    }

    private readonly record struct Entry(double Due, int PostedFrame, long Sequence, Action Action);
}
