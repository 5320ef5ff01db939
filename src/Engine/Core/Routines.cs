using System.Collections;

namespace Engine;

/// <summary>Something a routine can yield to wait on; it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given scaled seconds. Instances can be cached and yielded again.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given real seconds, ignoring the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given number of frames (1 is the same as yielding null).</summary>
public sealed class WaitFrames(int frames)
{
    public int Frames { get; } = frames;
}

/// <summary>Resumes after the next fixed step's physics.</summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Resumes at the end of this frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes once the predicate holds (checked each frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : IRoutineWait
{
    public bool KeepWaiting => !predicate();
}

/// <summary>Resumes once the predicate fails (checked each frame).</summary>
public sealed class WaitWhile(Func<bool> predicate) : IRoutineWait
{
    public bool KeepWaiting => predicate();
}

/// <summary>A running iterator routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    internal IEnumerator? Body;
    internal RoutineWaitKind WaitKind;
    internal double WaitUntilTime;
    internal int WaitUntilFrame;
    internal IRoutineWait? CustomWait;
    internal Routine? Child;
    internal Routine? Parent;
    internal bool Queued;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>True once the routine has run to its end or been stopped.</summary>
    public bool IsDone { get; internal set; }

    public void Stop() => EngineRuntime.Current.Routines.Stop(this);
}

internal enum RoutineWaitKind
{
    NextFrame,
    Seconds,
    RealSeconds,
    Frames,
    FixedStep,
    EndOfFrame,
    Custom,
    Child,
}

/// <summary>Runs routines: resumes each one in the phase its last yield asked for.</summary>
internal sealed class RoutineRunner
{
    // Frame lengths are floats: without a little slack, ten frames of 0.01 s would not make 0.1 s.
    private const double TimeTolerance = 1e-5;

    private readonly EngineRuntime _runtime;
    private readonly List<Routine> _update = new();
    private readonly List<Routine> _fixed = new();
    private readonly List<Routine> _endOfFrame = new();
    private readonly List<Routine> _swap = new();
    private readonly List<Routine> _all = new();

    public RoutineRunner(EngineRuntime runtime) => _runtime = runtime;

    public int RunningCount => _all.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"A routine could not start on '{owner.Name}': its object is inactive or destroyed.", owner);
            r.IsDone = true;
            r.Body = null;
            return r;
        }

        _all.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }

        Finish(r, resumeParent: false);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (i < _all.Count && _all[i].Owner == owner)
            {
                Finish(_all[i], resumeParent: false);
            }
        }
    }

    public void StopAllOn(SceneObject obj)
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (i < _all.Count && _all[i].Owner.OwnerObject == obj)
            {
                Finish(_all[i], resumeParent: false);
            }
        }
    }

    public void RunUpdatePhase() => RunList(_update);

    public void RunFixedPhase() => RunList(_fixed);

    public void RunEndOfFramePhase() => RunList(_endOfFrame);

    private void RunList(List<Routine> list)
    {
        if (list.Count == 0)
        {
            return;
        }

        _swap.AddRange(list);
        list.Clear();
        foreach (var r in _swap)
        {
            r.Queued = false;
            if (r.IsDone)
            {
                continue;
            }

            if (IsReady(r))
            {
                Step(r);
            }
            else
            {
                Enqueue(r);
            }
        }

        _swap.Clear();
    }

    private bool IsReady(Routine r)
    {
        var t = _runtime.Time;
        return r.WaitKind switch
        {
            RoutineWaitKind.Seconds => t.Elapsed >= r.WaitUntilTime - TimeTolerance,
            RoutineWaitKind.RealSeconds => t.UnscaledElapsed >= r.WaitUntilTime - TimeTolerance,
            RoutineWaitKind.Frames or RoutineWaitKind.NextFrame => t.FrameCount >= r.WaitUntilFrame,
            RoutineWaitKind.Custom => !SafeKeepWaiting(r),
            RoutineWaitKind.Child => false,
            _ => true,
        };
    }

    private static bool SafeKeepWaiting(Routine r)
    {
        try
        {
            return r.CustomWait!.KeepWaiting;
        }
        catch (Exception ex)
        {
            Log.Exception("[Routine] a wait condition threw", ex, r.Owner);
            return false;
        }
    }

    /// <summary>Advances the routine to its next yield and files it under the wait it asks for.</summary>
    private void Step(Routine r)
    {
        bool moved;
        try
        {
            moved = r.Body!.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Exception($"[Routine] {r.Owner.GetType().Name} on '{r.Owner.Name}' threw", ex, r.Owner);
            Finish(r, resumeParent: true);
            return;
        }

        if (r.IsDone)
        {
            // Stopped from inside its own body.
            return;
        }

        if (!moved)
        {
            Finish(r, resumeParent: true);
            return;
        }

        var t = _runtime.Time;
        r.CustomWait = null;
        switch (r.Body.Current)
        {
            case null:
                WaitNextFrame(r, t);
                break;
            case WaitSeconds s:
                r.WaitKind = RoutineWaitKind.Seconds;
                r.WaitUntilTime = t.Elapsed + s.Seconds;
                break;
            case WaitRealSeconds s:
                r.WaitKind = RoutineWaitKind.RealSeconds;
                r.WaitUntilTime = t.UnscaledElapsed + s.Seconds;
                break;
            case WaitFrames f:
                r.WaitKind = RoutineWaitKind.Frames;
                r.WaitUntilFrame = t.FrameCount + Math.Max(1, f.Frames);
                break;
            case WaitFixedStep:
                r.WaitKind = RoutineWaitKind.FixedStep;
                break;
            case WaitEndOfFrame:
                r.WaitKind = RoutineWaitKind.EndOfFrame;
                break;
            case IRoutineWait w:
                r.WaitKind = RoutineWaitKind.Custom;
                r.CustomWait = w;
                break;
            case Routine child:
                if (child.IsDone)
                {
                    WaitNextFrame(r, t);
                    break;
                }

                r.WaitKind = RoutineWaitKind.Child;
                r.Child = child;
                child.Parent = r;
                return;
            case IEnumerator nested:
                var started = Start(r.Owner, nested);
                if (started.IsDone)
                {
                    // A nested routine that finished at once lets the parent go on at once.
                    Step(r);
                    return;
                }

                r.WaitKind = RoutineWaitKind.Child;
                r.Child = started;
                started.Parent = r;
                return;
            default:
                WaitNextFrame(r, t);
                break;
        }

        Enqueue(r);
    }

    // The next frame's update phase; from a fixed step, the update phase of this frame, which comes after it. A
    // routine started or resumed by an update callback would otherwise be stepped again by this frame's routine pass.
    private static void WaitNextFrame(Routine r, TimeState t)
    {
        r.WaitKind = RoutineWaitKind.NextFrame;
        r.WaitUntilFrame = t.InFixedStep ? t.FrameCount : t.FrameCount + 1;
    }

    private void Enqueue(Routine r)
    {
        if (r.Queued || r.WaitKind == RoutineWaitKind.Child)
        {
            return;
        }

        r.Queued = true;
        switch (r.WaitKind)
        {
            case RoutineWaitKind.FixedStep:
                _fixed.Add(r);
                break;
            case RoutineWaitKind.EndOfFrame:
                _endOfFrame.Add(r);
                break;
            default:
                _update.Add(r);
                break;
        }
    }

    private void Finish(Routine r, bool resumeParent)
    {
        r.IsDone = true;
        r.Body = null;
        _all.Remove(r);
        if (r.Child is { IsDone: false } child)
        {
            child.Parent = null;
            Finish(child, resumeParent: false);
        }

        r.Child = null;
        var parent = r.Parent;
        r.Parent = null;
        if (parent is not null && !parent.IsDone)
        {
            parent.Child = null;
            if (resumeParent)
            {
                Step(parent);
            }
            else
            {
                // A stopped child does not stop its parent; the parent goes on next frame.
                parent.WaitKind = RoutineWaitKind.NextFrame;
                Enqueue(parent);
            }
        }
    }
}
