namespace Engine;

/// <summary>Points in the frame where engine systems (input, physics, animation, drawing) hook in.</summary>
public enum LoopPhase
{
    /// <summary>First in the frame: read input, pump the main-thread queue.</summary>
    Input,

    /// <summary>Inside each fixed step, after the fixed callbacks: physics.</summary>
    Physics,

    /// <summary>Inside each fixed step, after physics and the fixed-step routines.</summary>
    AfterFixedStep,

    /// <summary>After update callbacks and routines: animation, tweens, async loads.</summary>
    AfterUpdate,

    /// <summary>After the late callbacks: cameras follow, transforms settle.</summary>
    AfterLateUpdate,

    /// <summary>Drawing the frame.</summary>
    Draw,

    /// <summary>After drawing and the end-of-frame routines.</summary>
    EndOfFrame,
}

/// <summary>
/// The frame: input; fixed steps (fixed callbacks, physics, fixed routines) caught up to the scaled clock,
/// at most <see cref="Time.MaxCatchUpSteps"/> a frame; update callbacks; routines; late callbacks; drawing;
/// end-of-frame routines; then pending destroys. A callback that throws is logged and dropped from its list.
/// </summary>
public sealed class FrameLoop
{
    private readonly EngineRuntime _runtime;
    private readonly CallbackList<IUpdateCallback> _updates = new(SlotKind.Update);
    private readonly CallbackList<IFixedUpdateCallback> _fixedUpdates = new(SlotKind.Fixed);
    private readonly CallbackList<ILateUpdateCallback> _lateUpdates = new(SlotKind.Late);
    private readonly CallbackList<Component> _appEvents = new(SlotKind.AppEvents);
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _startBatch = new();
    // Each phase's hooks as an array, replaced (never changed) when a hook is added or removed, so a hook that
    // unhooks itself or another while the phase runs never makes the walk skip one.
    private readonly HookEntry[][] _hooks;

    internal FrameLoop(EngineRuntime runtime)
    {
        _runtime = runtime;
        _hooks = new HookEntry[Enum.GetValues<LoopPhase>().Length][];
        for (int i = 0; i < _hooks.Length; i++)
        {
            _hooks[i] = [];
        }
    }

    /// <summary>True while a frame is being run.</summary>
    public bool InFrame { get; private set; }

    public int UpdateCount => _updates.Count;

    /// <summary>Hooks <paramref name="action"/> into a phase; lower order runs first. Dispose the result to unhook.</summary>
    public IDisposable AddHook(LoopPhase phase, int order, Action action)
    {
        var list = new List<HookEntry>(_hooks[(int)phase]);
        var entry = new HookEntry(order, action);
        int i = 0;
        while (i < list.Count && list[i].Order <= order)
        {
            i++;
        }

        list.Insert(i, entry);
        _hooks[(int)phase] = list.ToArray();
        return new HookHandle(this, phase, entry);
    }

    /// <summary>Runs one frame whose real length is <paramref name="unscaledDelta"/> seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("A frame is already running.");
        }

        InFrame = true;
        try
        {
            var t = _runtime.Time;
            float dt = Math.Clamp(unscaledDelta, 0f, t.MaximumDeltaTime);
            t.FrameCount++;
            t.UnscaledDeltaTime = dt;
            t.DeltaTime = dt * t.TimeScale;
            t.UnscaledElapsed += dt;
            t.Elapsed += t.DeltaTime;

            RunHooks(LoopPhase.Input);
            RunFixedSteps(t);

            ProcessStarts();
            RunUpdates();
            _runtime.Reactive.UpdateFrame.Run();
            _runtime.Reactive.RunTimers();
            _runtime.Routines.RunUpdatePhase();
            _runtime.Scenes.ProcessAsyncOperations();
            RunHooks(LoopPhase.AfterUpdate);

            RunLateUpdates();
            _runtime.Reactive.LateFrame.Run();
            RunHooks(LoopPhase.AfterLateUpdate);

            RunHooks(LoopPhase.Draw);
            _runtime.Routines.RunEndOfFramePhase();
            RunHooks(LoopPhase.EndOfFrame);
            _runtime.FlushDestroys();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFixedSteps(TimeState t)
    {
        t.FixedAccumulator += t.DeltaTime;
        int steps = 0;
        while (t.FixedAccumulator >= t.FixedDeltaTime - 1e-7)
        {
            if (steps == t.MaxCatchUpSteps)
            {
                // Drop the backlog rather than spiral: the game slows down instead of freezing.
                t.FixedAccumulator %= t.FixedDeltaTime;
                break;
            }

            t.FixedAccumulator -= t.FixedDeltaTime;
            t.FixedElapsed += t.FixedDeltaTime;
            steps++;
            t.InFixedStep = true;
            try
            {
                ProcessStarts();
                RunFixedUpdates();
                _runtime.Reactive.FixedFrame.Run();
                RunHooks(LoopPhase.Physics);
                _runtime.Routines.RunFixedPhase();
                RunHooks(LoopPhase.AfterFixedStep);
            }
            finally
            {
                t.InFixedStep = false;
            }
        }

        if (t.FixedAccumulator < 0)
        {
            t.FixedAccumulator = 0;
        }
    }

    private void RunHooks(LoopPhase phase)
    {
        var list = _hooks[(int)phase];
        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                list[i].Action();
            }
            catch (Exception ex)
            {
                Log.Exception($"[{phase}] engine hook threw", ex);
            }
        }
    }

    private void RunUpdates() => RunPass<IUpdateCallback, UpdateCall>(_updates, "Update");

    private void RunFixedUpdates() => RunPass<IFixedUpdateCallback, FixedUpdateCall>(_fixedUpdates, "FixedUpdate");

    private void RunLateUpdates() => RunPass<ILateUpdateCallback, LateUpdateCall>(_lateUpdates, "LateUpdate");

    private static void RunPass<T, TCall>(CallbackList<T> list, string pass)
        where T : class
        where TCall : struct, ICallbackCall<T>
    {
        list.BeginPass();
        int n = list.PassCount;
        var call = default(TCall);
        for (int i = 0; i < n; i++)
        {
            var owner = list.OwnerAt(i);
            if (owner is null || !owner.Started || owner.IsDestroyed)
            {
                continue;
            }

            try
            {
                call.Invoke(list.ItemAt(i)!);
            }
            catch (Exception ex)
            {
                Drop(list, owner, pass, ex);
            }
        }
    }

    private static void Drop<T>(CallbackList<T> list, Component owner, string pass, Exception ex) where T : class
    {
        list.Remove(owner);
        Log.Exception($"[{pass}] {owner.GetType().Name} on '{owner.Name}' threw and no longer receives {pass}", ex, owner);
    }

    internal void Register(Component c)
    {
        if (c is IUpdateCallback)
        {
            _updates.Add(c);
        }

        if (c is IFixedUpdateCallback)
        {
            _fixedUpdates.Add(c);
        }

        if (c is ILateUpdateCallback)
        {
            _lateUpdates.Add(c);
        }

        if (c is IApplicationFocusHandler or IApplicationPauseHandler or IApplicationQuitHandler)
        {
            _appEvents.Add(c);
        }
    }

    internal void Unregister(Component c)
    {
        _updates.Remove(c);
        _fixedUpdates.Remove(c);
        _lateUpdates.Remove(c);
        _appEvents.Remove(c);
    }

    internal void QueueStart(Component c) => _pendingStarts.Add(c);

    /// <summary>Runs the started callback of every component enabled since the last call, in the order they were enabled.</summary>
    internal void ProcessStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var c in _startBatch)
            {
                if (c.Live && !c.Started && !c.IsDestroyed)
                {
                    c.Started = true;
                    c.InvokeStarted();
                }
            }

            _startBatch.Clear();
        }
    }

    /// <summary>Tells every enabled behaviour that listens about a focus, pause or quit change.</summary>
    internal void DispatchApplicationEvent(ApplicationEventKind kind, bool value)
    {
        var list = _appEvents;
        list.BeginPass();
        int n = list.PassCount;
        for (int i = 0; i < n; i++)
        {
            var owner = list.OwnerAt(i);
            if (owner is null || owner.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case ApplicationEventKind.Focus when owner is IApplicationFocusHandler f:
                        f.OnApplicationFocus(value);
                        break;
                    case ApplicationEventKind.Pause when owner is IApplicationPauseHandler p:
                        p.OnApplicationPause(value);
                        break;
                    case ApplicationEventKind.Quit when owner is IApplicationQuitHandler q:
                        q.OnApplicationQuit();
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception($"[{kind}] {owner.GetType().Name} threw", ex, owner);
            }
        }
    }

    private sealed record HookEntry(int Order, Action Action);

    private void RemoveHook(LoopPhase phase, HookEntry entry)
        => _hooks[(int)phase] = Array.FindAll(_hooks[(int)phase], e => !ReferenceEquals(e, entry));

    private sealed class HookHandle(FrameLoop loop, LoopPhase phase, HookEntry entry) : IDisposable
    {
        public void Dispose() => loop.RemoveHook(phase, entry);
    }
}

/// <summary>How a pass calls its callbacks; a struct, so each pass is compiled with the call inlined.</summary>
internal interface ICallbackCall<in T>
{
    void Invoke(T item);
}

internal readonly struct UpdateCall : ICallbackCall<IUpdateCallback>
{
    public void Invoke(IUpdateCallback item) => item.OnUpdate();
}

internal readonly struct FixedUpdateCall : ICallbackCall<IFixedUpdateCallback>
{
    public void Invoke(IFixedUpdateCallback item) => item.OnFixedUpdate();
}

internal readonly struct LateUpdateCall : ICallbackCall<ILateUpdateCallback>
{
    public void Invoke(ILateUpdateCallback item) => item.OnLateUpdate();
}

internal enum ApplicationEventKind
{
    Focus,
    Pause,
    Quit,
}
