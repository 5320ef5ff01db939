namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. <see cref="Append"/> puts a tween after
/// everything so far, <see cref="Join"/> starts it with the tween added last, <see cref="Insert"/> at a given time.
/// A tween added to a sequence stops playing on its own; the sequence owns it (kill or complete the sequence, not
/// the tween). The whole timeline can have its own ease (linear by default), loops and delay. A sequence cannot be
/// changed once it has started to play.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _children = new();
    private readonly List<Callback> _callbacks = new();
    private double _lastStart;
    private double _cursor = -1d;

    /// <summary>The tweens of the timeline, in the order they were added.</summary>
    public int Count => _children.Count;

    /// <summary>Adds <paramref name="tween"/> after the end of the timeline so far.</summary>
    public Sequence Append(Tween tween)
    {
        double at = Duration;
        Add(tween, at);
        _lastStart = at;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween (or callback) added last.</summary>
    public Sequence Join(Tween tween)
    {
        Add(tween, _lastStart);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds from the start of the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        Add(tween, Math.Max(0f, time));
        _lastStart = Math.Max(0f, time);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _lastStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds <paramref name="callback"/> at the end of the timeline so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds <paramref name="callback"/> at <paramref name="time"/> seconds; it runs whenever play passes that time.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        double at = Math.Max(0f, time);
        int i = _callbacks.Count;
        while (i > 0 && _callbacks[i - 1].At > at)
        {
            i--;
        }

        _callbacks.Insert(i, new Callback(at, callback));
        _lastStart = at;
        Duration = (float)Math.Max(Duration, at);
        return this;
    }

    private void Add(Tween tween, double at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween == this || !tween.IsActive || tween.Parent is not null)
        {
            throw new ArgumentException("Only a live tween that is not already in a sequence can be added.", nameof(tween));
        }

        if (tween.IsInfinite)
        {
            throw new ArgumentException("A tween that loops for ever cannot be part of a sequence.", nameof(tween));
        }

        tween.EnsureNotStarted();
        tween.Parent = this;
        tween.DetachFromPlay();
        _children.Add(new Entry(tween, at));
        Duration = (float)Math.Max(Duration, at + tween.FullDuration);
    }

    private void CheckOpen()
    {
        if (Started)
        {
            throw new InvalidOperationException("A sequence cannot be changed once it has started.");
        }

        if (!IsActive)
        {
            throw new InvalidOperationException("The sequence has been killed.");
        }
    }

    private protected override void OnFirstRun()
    {
    }

    private protected override void Apply(double eased, double time, int loop, bool silent)
    {
        double to = IsLinear ? time : eased * Duration;
        double from = _cursor;
        bool forward = to >= from;
        _cursor = to;
        if (!silent)
        {
            // Callbacks passed on the way run in time order, each with the timeline brought up to its time.
            if (forward)
            {
                for (int i = 0; i < _callbacks.Count; i++)
                {
                    var c = _callbacks[i];
                    if (c.At > from && c.At <= to)
                    {
                        DriveAll(c.At, true, false);
                        c.Action();
                    }
                }
            }
            else
            {
                for (int i = _callbacks.Count - 1; i >= 0; i--)
                {
                    var c = _callbacks[i];
                    if (c.At >= to && c.At < from)
                    {
                        DriveAll(c.At, false, false);
                        c.Action();
                    }
                }
            }
        }

        DriveAll(to, forward, silent);
    }

    private void DriveAll(double time, bool forward, bool silent)
    {
        if (forward)
        {
            for (int i = 0; i < _children.Count; i++)
            {
                Drive(_children[i], time, silent);
            }
        }
        else
        {
            for (int i = _children.Count - 1; i >= 0; i--)
            {
                Drive(_children[i], time, silent);
            }
        }
    }

    private static void Drive(Entry entry, double time, bool silent)
    {
        var tween = entry.Tween;
        if (!tween.IsActive || (tween.Target is EngineObject e && e.IsDestroyed))
        {
            return;
        }

        double local = time - entry.Start;
        if (local < 0d)
        {
            if (tween.Started && tween.Time > 0d)
            {
                tween.GoTo(0d, silent: true);
            }

            return;
        }

        local = Math.Min(local, tween.FullDuration);
        if (tween.Started && tween.Time == local)
        {
            return;
        }

        tween.GoTo(local, silent);
    }

    private protected override void BeginLoop(int loop)
    {
        if (LoopType == LoopType.Yoyo)
        {
            return;
        }

        // Restart: every tween back to its start, silently, and the callbacks armed again.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var tween = _children[i].Tween;
            if (tween.Started && tween.IsActive)
            {
                tween.GoTo(0d, silent: true);
            }
        }

        _cursor = -1d;
    }

    private protected override void OnRewound() => _cursor = -1d;

    private protected override void OnKilled()
    {
        foreach (var entry in _children)
        {
            entry.Tween.Kill();
        }

        base.OnKilled();
    }

    internal void ReleaseChildren(TweenManager manager)
    {
        foreach (var entry in _children)
        {
            manager.Recycle(entry.Tween);
        }

        _children.Clear();
    }

    internal override void ResetState()
    {
        base.ResetState();
        _children.Clear();
        _callbacks.Clear();
        _lastStart = 0d;
        _cursor = -1d;
    }

    private readonly record struct Entry(Tween Tween, double Start);

    private readonly record struct Callback(double At, Action Action);
}
