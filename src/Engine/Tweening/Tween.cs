namespace Engine.Tweening;

/// <summary>How a tween with more than one loop repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go forward and back in turn.</summary>
    Yoyo,

    /// <summary>Each loop starts where the last one ended and moves by the same change again (values only; sequences restart).</summary>
    Incremental,
}

/// <summary>
/// A timed change: a value tween (<see cref="ValueTween{T}"/>) or a <see cref="Sequence"/> of them. A tween plays
/// by itself from the frame it is made, after its delay; it is updated by the runtime's <see cref="TweenManager"/>
/// after the update callbacks. Its start value is read when it first runs (for a tween inside a sequence: when the
/// sequence reaches it). When it completes it is killed, unless <see cref="TweenSettings.SetAutoKill{T}"/> keeps it.
/// </summary>
public abstract class Tween
{
    internal TweenManager? Manager;
    internal Sequence? Parent;
    internal bool Listed;

    private double _time;
    private bool _started;
    private bool _completeFired;
    private Ease _ease;
    private Func<float, float>? _easeFunction;

    /// <summary>The object this tween changes; used to kill or complete every tween of an object. A tween whose target
    /// is a destroyed engine object stops quietly.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Unscaled time: the tween ignores <see cref="Time.TimeScale"/>.</summary>
    public bool IsRealTime { get; internal set; }

    /// <summary>Killed (and given back for reuse when recycling is on) as soon as it completes. On by default.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Whether the manager may reuse this object once it is killed.</summary>
    public bool Recyclable { get; internal set; }

    /// <summary>True until the tween is killed.</summary>
    public bool IsActive { get; private set; }

    /// <summary>True while it advances with time (paused tweens and tweens inside sequences do not).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Reached its end (every loop).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds played, the delay included.</summary>
    public float Elapsed => (float)_time;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public double FullDuration => Loops < 0 && Duration > 0f ? double.PositiveInfinity : Delay + (Duration > 0f ? (double)Duration * Loops : 0d);

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops
    {
        get
        {
            if (!_started || Duration <= 0f)
            {
                return IsComplete ? 1 : 0;
            }

            double local = _time - Delay;
            return Loops >= 0 && local >= (double)Duration * Loops ? Loops : (int)Math.Min(Math.Floor(local / Duration), int.MaxValue - 1);
        }
    }

    internal Action? CompleteCallback;

    internal bool IsInfinite => Loops < 0 && Duration > 0f;

    internal bool Started => _started;

    internal double Time => _time;

    internal void ApplyEase(Ease ease)
    {
        _ease = ease;
        _easeFunction = null;
    }

    internal void ApplyEase(Func<float, float> ease) => _easeFunction = ease;

    /// <summary>Starts or resumes the tween. A killed, completed or nested tween is left alone.</summary>
    public Tween Play()
    {
        if (IsActive && !IsComplete && Parent is null)
        {
            IsPlaying = true;
        }

        return this;
    }

    /// <summary>Stops advancing; <see cref="Play"/> resumes from the same point.</summary>
    public Tween Pause()
    {
        IsPlaying = false;
        return this;
    }

    /// <summary>Goes back to the start (values back to their start values, callbacks not run) and plays.</summary>
    public Tween Restart()
    {
        if (!IsActive || Parent is not null)
        {
            return this;
        }

        Rewind();
        IsPlaying = true;
        return this;
    }

    /// <summary>Goes back to the start (values back to their start values) and pauses.</summary>
    public Tween Rewind()
    {
        if (!IsActive || Parent is not null)
        {
            return this;
        }

        if (_started)
        {
            GoTo(0d, silent: true);
        }

        _time = 0d;
        IsComplete = false;
        _completeFired = false;
        IsPlaying = false;
        OnRewound();
        return this;
    }

    /// <summary>
    /// Jumps to the end and stops. With callbacks, every callback passed on the way and the completion callback run.
    /// A tween that loops for ever ends at the end of its current loop. Killed afterwards when auto-kill is on.
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!IsActive || Parent is not null)
        {
            return;
        }

        if (!IsComplete)
        {
            if (IsInfinite)
            {
                double end = Delay + (double)Duration * (CompletedLoops + 1);
                GoTo(end, silent: !withCallbacks);
                MarkComplete(withCallbacks);
            }
            else
            {
                GoTo(FullDuration, silent: !withCallbacks);
            }
        }

        IsPlaying = false;
        if (AutoKill && IsActive)
        {
            Kill();
        }
    }

    /// <summary>Stops the tween for good, leaving the values where they are (or at the end, with <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            bool autoKill = AutoKill;
            AutoKill = false;
            Complete(withCallbacks: true);
            AutoKill = autoKill;
            if (!IsActive)
            {
                return;
            }
        }

        IsActive = false;
        IsPlaying = false;
        OnKilled();
    }

    internal void Activate(TweenManager manager)
    {
        Manager = manager;
        IsActive = true;
        IsPlaying = true;
        _ease = manager.DefaultEase;
        _easeFunction = null;
    }

    /// <summary>Clears every setting for reuse.</summary>
    internal virtual void ResetState()
    {
        Parent = null;
        Listed = false;
        _time = 0d;
        _started = false;
        _completeFired = false;
        _easeFunction = null;
        Target = null;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        IsRealTime = false;
        AutoKill = true;
        Recyclable = false;
        IsActive = false;
        IsPlaying = false;
        IsComplete = false;
        CompleteCallback = null;
    }

    internal void DetachFromPlay() => IsPlaying = false;

    internal void EnsureNotStarted()
    {
        if (_started)
        {
            throw new InvalidOperationException("A tween cannot be changed into a sequence child once it has started.");
        }
    }

    /// <summary>Advances a playing top-level tween by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        double next = _time + dt;
        if (!IsInfinite && next >= FullDuration)
        {
            next = FullDuration;
        }

        GoTo(next, silent: false);
        if (IsComplete && IsActive)
        {
            IsPlaying = false;
            if (AutoKill)
            {
                Kill();
            }
        }
    }

    /// <summary>Puts the tween in its state at <paramref name="time"/> seconds (delay included).</summary>
    internal void GoTo(double time, bool silent)
    {
        double old = _time;
        _time = time;
        if (time < Delay)
        {
            if (_started)
            {
                RenderCycle(0, 0d, true);
            }

            IsComplete = false;
            _completeFired = false;
            return;
        }

        if (!_started)
        {
            _started = true;
            OnFirstRun();
        }

        if (Duration <= 0f)
        {
            Apply(1d, 0d, 0, silent);
            MarkComplete(!silent);
            return;
        }

        double local = time - Delay;
        double oldLocal = Math.Max(0d, old - Delay);
        var (newLoop, newCycle) = Split(local);
        var (oldLoop, _) = Split(oldLocal);
        if (newLoop > oldLoop)
        {
            RenderCycle(oldLoop, Duration, silent);
            // Render at most the last skipped loop in full so its callbacks run; earlier ones cannot be seen.
            int first = Math.Max(oldLoop + 1, newLoop - 1);
            for (int l = first; l < newLoop; l++)
            {
                BeginLoop(l);
                RenderCycle(l, Duration, silent);
            }

            BeginLoop(newLoop);
        }
        else if (newLoop < oldLoop)
        {
            BeginLoop(newLoop);
        }

        RenderCycle(newLoop, newCycle, silent);
        if (!IsInfinite && time >= FullDuration)
        {
            MarkComplete(!silent);
        }
        else
        {
            IsComplete = false;
            _completeFired = false;
        }
    }

    private void MarkComplete(bool runCallback)
    {
        IsComplete = true;
        if (_completeFired)
        {
            return;
        }

        _completeFired = true;
        if (runCallback)
        {
            CompleteCallback?.Invoke();
        }
    }

    private (int Loop, double Cycle) Split(double local)
    {
        if (Loops >= 0 && local >= (double)Duration * Loops)
        {
            return (Math.Max(0, Loops - 1), Duration);
        }

        double loops = Math.Floor(local / Duration);
        int loop = (int)Math.Min(loops, int.MaxValue - 1);
        return (loop, local - loops * Duration);
    }

    private void RenderCycle(int loop, double cycleTime, bool silent)
    {
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        double directed = backwards ? Duration - cycleTime : cycleTime;
        double fraction = Duration > 0f ? Math.Clamp(directed / Duration, 0d, 1d) : 1d;
        Apply(EvaluateEase(fraction), Math.Clamp(directed, 0d, Duration), loop, silent);
    }

    /// <summary>True when progress is not reshaped, so time maps straight through (sequences keep exact times then).</summary>
    private protected bool IsLinear => _easeFunction is null && _ease == Ease.Linear;

    private double EvaluateEase(double fraction)
    {
        if (_easeFunction is not null)
        {
            return _easeFunction((float)fraction);
        }

        if (fraction <= 0d || fraction >= 1d || _ease == Ease.Linear)
        {
            return Math.Clamp(fraction, 0d, 1d);
        }

        return Easing.Evaluate(_ease, (float)fraction);
    }

    /// <summary>Reads start values; called once, when the tween first runs past its delay.</summary>
    private protected abstract void OnFirstRun();

    /// <summary>
    /// Shows the state at eased progress <paramref name="eased"/> of loop <paramref name="loop"/>;
    /// <paramref name="time"/> is the uneased time into the loop (in the loop's direction).
    /// </summary>
    private protected abstract void Apply(double eased, double time, int loop, bool silent);

    /// <summary>Called when a new loop begins (or the tween jumps back into an earlier one).</summary>
    private protected virtual void BeginLoop(int loop)
    {
    }

    private protected virtual void OnRewound()
    {
    }

    private protected virtual void OnKilled() => Manager?.NoteKilled(this);
}
