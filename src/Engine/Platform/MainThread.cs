using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Engine.Data;

namespace Engine.Platform;

/// <summary>
/// The main thread's work queue: a <see cref="SynchronizationContext"/> installed on the thread that runs the
/// frames and pumped once a frame at the start of the input phase, so an <c>await</c> begun on the main thread
/// resumes there (in the next frame), and work from other threads can be handed to it.
/// One per runtime; the app installs it before the first scene, a test with <see cref="MainThread.Install"/>.
/// </summary>
public sealed class MainThreadDispatcher : IEngineSystem, IDisposable
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private FrameSynchronizationContext? _context;
    private SynchronizationContext? _previous;
    private IDisposable? _hook;

    internal static volatile MainThreadDispatcher? Active;

    /// <summary>The thread that runs the frames.</summary>
    public Thread Thread { get; private set; } = Thread.CurrentThread;

    public SynchronizationContext Context => _context!;

    /// <summary>Items waiting for the next pump.</summary>
    public int Pending => _queue.Count;

    void IEngineSystem.Attach(EngineRuntime runtime)
    {
        Thread = Thread.CurrentThread;
        _context = new FrameSynchronizationContext(this);
        _previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
        _hook = runtime.Loop.AddHook(LoopPhase.Input, int.MinValue, Pump);
        Active = this;
    }

    /// <summary>Queues <paramref name="callback"/> for the next pump; safe from any thread.</summary>
    public void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _queue.Enqueue((callback, state));
    }

    /// <summary>
    /// Runs what was queued before this call; work queued while it runs waits for the next frame, so a
    /// continuation that queues itself again cannot stall the frame.
    /// </summary>
    public void Pump()
    {
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var item); n--)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "main-thread queue");
            }
        }
    }

    public void Dispose()
    {
        _hook?.Dispose();
        _queue.Clear();
        if (Active == this)
        {
            Active = null;
        }

        if (Thread == Thread.CurrentThread && SynchronizationContext.Current == _context)
        {
            SynchronizationContext.SetSynchronizationContext(_previous);
        }
    }

    private sealed class FrameSynchronizationContext(MainThreadDispatcher owner) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => owner.Post(d, state);

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (Thread.CurrentThread == owner.Thread)
            {
                d(state);
                return;
            }

            using var done = new ManualResetEventSlim();
            Exception? error = null;
            owner.Post(
                _ =>
                {
                    try
                    {
                        d(state);
                    }
                    catch (Exception ex)
                    {
                        error = ex;
                    }
                    finally
                    {
                        done.Set();
                    }
                },
                null);
            done.Wait();
            if (error is not null)
            {
                throw new InvalidOperationException("a callback sent to the main thread failed", error);
            }
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}

/// <summary>
/// Handing work to the main thread: <see cref="Post"/> from anywhere, <c>await MainThread.Switch()</c> to carry
/// on there, <c>task.ContinueOnMainThread(...)</c> to run a continuation there once a worker task ends.
/// </summary>
public static class MainThread
{
    /// <summary>Installs the current runtime's dispatcher on the calling thread (the thread that runs the frames).</summary>
    [RunOnLoad(LoadStage.BeforeFirstScene)]
    public static void Install() => EngineRuntime.Current.GetSystem<MainThreadDispatcher>();

    /// <summary>True on the thread that runs the frames.</summary>
    public static bool IsMainThread => Dispatcher.Thread == Thread.CurrentThread;

    /// <summary>The installed dispatcher; inside a frame it is installed on first use.</summary>
    public static MainThreadDispatcher Dispatcher
    {
        get
        {
            var d = MainThreadDispatcher.Active;
            if (d is not null)
            {
                return d;
            }

            var runtime = EngineRuntime.Current;
            if (runtime.Loop.InFrame)
            {
                return runtime.GetSystem<MainThreadDispatcher>();
            }

            throw new InvalidOperationException("The main-thread dispatcher is not installed: call MainThread.Install() on the main thread first.");
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Dispatcher.Post(static a => ((Action)a!)(), action);
    }

    /// <summary><c>await MainThread.Switch()</c>: carries on on the main thread (at once when already there).</summary>
    public static SwitchAwaitable Switch() => new(Dispatcher);

    /// <summary>
    /// Runs <paramref name="continuation"/> on the main thread once <paramref name="task"/> has ended (in any
    /// state). The returned task ends when the continuation has run, and fails with what it threw.
    /// </summary>
    public static Task ContinueOnMainThread(this Task task, Action<Task> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        var dispatcher = Dispatcher;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task.ContinueWith(
            t => dispatcher.Post(
                _ =>
                {
                    try
                    {
                        continuation(t);
                        done.SetResult();
                    }
                    catch (Exception ex)
                    {
                        done.SetException(ex);
                    }
                },
                null),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return done.Task;
    }

    /// <summary>As <see cref="ContinueOnMainThread(Task, Action{Task})"/>, with the task's result.</summary>
    public static Task ContinueOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        return ((Task)task).ContinueOnMainThread(t => continuation((Task<T>)t));
    }

    public readonly struct SwitchAwaitable(MainThreadDispatcher dispatcher)
    {
        public SwitchAwaiter GetAwaiter() => new(dispatcher);
    }

    public readonly struct SwitchAwaiter(MainThreadDispatcher dispatcher) : INotifyCompletion
    {
        public bool IsCompleted => dispatcher.Thread == Thread.CurrentThread;

        public void OnCompleted(Action continuation) => dispatcher.Post(static c => ((Action)c!)(), continuation);

        public void GetResult()
        {
        }
    }
}
