using Engine;
using R3;

namespace Tweening;

/// <summary>
/// An animation component that reports its start, each animated frame and its end through subjects.
/// <see cref="IsRunning"/> is true exactly while it animates (its delay included).
/// </summary>
public abstract class Tweener : Behaviour
{
    /// <summary>Fires when an animation starts (the tweeners that report it say so).</summary>
    public new readonly Subject<Unit> OnStarted = new();

    /// <summary>Fires on each animated frame (the tweeners that report it say so).</summary>
    public readonly Subject<Unit> OnTween = new();

    /// <summary>Fires when an animation has ended (the tweeners that report it say so).</summary>
    public readonly Subject<Unit> Complete = new();

    public bool IsRunning { get; protected set; }

    public abstract void Stop();

    protected override void OnDestroyed()
    {
        OnStarted.Dispose();
        OnTween.Dispose();
        Complete.Dispose();
        base.OnDestroyed();
    }
}
