namespace Engine.Tweening;

/// <summary>
/// The runtime's tweens: advances every playing top-level tween once a frame in <see cref="LoopPhase.AfterUpdate"/>,
/// by the scaled frame time or, for real-time tweens, the unscaled one. A tween whose target is a destroyed engine
/// object is killed without callbacks; a callback or setter that throws is logged and its tween killed.
/// Running tweens allocate nothing per frame. With <see cref="RecycleTweens"/> on, killed tweens are also kept and
/// reused, so making tweens allocates nothing either once the pools are warm.
/// </summary>
public sealed class TweenManager : IEngineSystem, IDisposable
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();
    private readonly Stack<Sequence> _sequencePool = new();
    private IDisposable? _hook;
    private bool _updating;
    private bool _anyKilled;

    /// <summary>The ease of new value tweens; out-quad unless changed. Sequences start linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// Reuse killed tween objects. Off by default: a reused object may be the tween someone still holds a reference
    /// to. Turn it on where tweens are made in bulk and nobody keeps them past their end (or per tween with
    /// <see cref="TweenSettings.SetRecyclable{T}"/>).
    /// </summary>
    public bool RecycleTweens { get; set; }

    /// <summary>Top-level tweens alive (playing or paused), those made this frame included.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                n += t.IsActive && t.Parent is null ? 1 : 0;
            }

            foreach (var t in _added)
            {
                n += t.IsActive && t.Parent is null ? 1 : 0;
            }

            return n;
        }
    }

    public void Attach(EngineRuntime runtime) => _hook = runtime.Loop.AddHook(LoopPhase.AfterUpdate, 100, () => Update(Time.DeltaTime, Time.UnscaledDeltaTime));

    internal ValueTween<T> CreateValue<T>()
    {
        ValueTween<T> tween;
        if (_pools.TryGetValue(typeof(ValueTween<T>), out var pool) && pool.Count > 0)
        {
            tween = (ValueTween<T>)pool.Pop();
        }
        else
        {
            tween = new ValueTween<T>();
        }

        tween.Activate(this);
        tween.Recyclable = RecycleTweens;
        List(tween);
        return tween;
    }

    internal Sequence CreateSequence()
    {
        var sequence = _sequencePool.Count > 0 ? _sequencePool.Pop() : new Sequence();
        sequence.Activate(this);
        sequence.ApplyEase(Ease.Linear);
        sequence.Recyclable = RecycleTweens;
        List(sequence);
        return sequence;
    }

    private void List(Tween tween)
    {
        tween.Listed = true;
        (_updating ? _added : _tweens).Add(tween);
    }

    internal void NoteKilled(Tween tween)
    {
        if (tween.Parent is null)
        {
            // Taken out of the list (and recycled) at the end of the next update.
            _anyKilled = true;
        }
    }

    /// <summary>Advances every playing tween: <paramref name="dt"/> scaled seconds, <paramref name="realDt"/> real ones.</summary>
    public void Update(float dt, float realDt)
    {
        _updating = true;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                if (!tween.IsPlaying || tween.Parent is not null)
                {
                    continue;
                }

                if (tween.Target is EngineObject target && target.IsDestroyed)
                {
                    tween.Kill();
                    continue;
                }

                try
                {
                    tween.Advance(tween.IsRealTime ? realDt : dt);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, tween.Target as EngineObject);
                    tween.Kill();
                }
            }
        }
        finally
        {
            _updating = false;
        }

        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }

        Sweep();
    }

    private void Sweep()
    {
        if (!_anyKilled)
        {
            return;
        }

        _anyKilled = false;
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var tween = _tweens[read];
            if (tween.IsActive && tween.Parent is null)
            {
                _tweens[write++] = tween;
            }
            else
            {
                tween.Listed = false;
                if (tween.Parent is null)
                {
                    Recycle(tween);
                }
            }
        }

        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    internal void Recycle(Tween tween)
    {
        if (tween is Sequence sequence)
        {
            sequence.ReleaseChildren(this);
        }

        if (!tween.Recyclable || tween.IsActive)
        {
            return;
        }

        tween.ResetState();
        if (tween is Sequence s)
        {
            _sequencePool.Push(s);
            return;
        }

        var type = tween.GetType();
        if (!_pools.TryGetValue(type, out var pool))
        {
            pool = new Stack<Tween>();
            _pools[type] = pool;
        }

        pool.Push(tween);
    }

    /// <summary>Kills every top-level tween of <paramref name="target"/>, completing each first with <paramref name="complete"/>.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        n += KillIn(_tweens, target, complete);
        n += KillIn(_added, target, complete);
        return n;
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsActive && t.Parent is null && Equals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Completes every top-level tween of <paramref name="target"/> (with or without callbacks).</summary>
    public int Complete(object target, bool withCallbacks = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = CompleteIn(_tweens, target, withCallbacks);
        n += CompleteIn(_added, target, withCallbacks);
        return n;
    }

    private static int CompleteIn(List<Tween> list, object target, bool withCallbacks)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsActive && !t.IsComplete && t.Parent is null && Equals(t.Target, target))
            {
                t.Complete(withCallbacks);
                n++;
            }
        }

        return n;
    }

    /// <summary>Kills every tween.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            if (_tweens[i].IsActive && _tweens[i].Parent is null)
            {
                _tweens[i].Kill(complete);
                n++;
            }
        }

        for (int i = 0; i < _added.Count; i++)
        {
            if (_added[i].IsActive && _added[i].Parent is null)
            {
                _added[i].Kill(complete);
                n++;
            }
        }

        return n;
    }

    /// <summary>Whether <paramref name="target"/> has a live top-level tween (playing or paused).</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.Parent is null && Equals(t.Target, target))
            {
                return true;
            }
        }

        foreach (var t in _added)
        {
            if (t.IsActive && t.Parent is null && Equals(t.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        _hook?.Dispose();
        _hook = null;
        _tweens.Clear();
        _added.Clear();
        _pools.Clear();
        _sequencePool.Clear();
    }
}
