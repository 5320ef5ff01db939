using Engine;
using Engine.Tweening;
using R3;

namespace Tweening;

/// <summary>
/// A tweener between two designer-set states, A and B. <see cref="DoA"/>/<see cref="DoB"/> animate towards a state
/// (after that state's delay), <see cref="ForceA"/>/<see cref="ForceB"/> jump there. <see cref="AReached"/> and
/// <see cref="BReached"/> fire on arrival, after the tweener has stopped and taken its new state, so a subscriber
/// may start it again from the event.
/// </summary>
public abstract class ABTweener : Tweener
{
    public readonly Subject<Unit> AReached = new();
    public readonly Subject<Unit> BReached = new();

    /// <summary>The state last reached or, for some tweeners, the state being left while they animate.</summary>
    public abstract ABState CurrentState { get; set; }

    public abstract void DoA();

    public abstract void DoB();

    public abstract void ForceA();

    public abstract void ForceB();

    /// <summary>Fires the event of <paramref name="state"/>.</summary>
    protected void FireReached(ABState state) => (state == ABState.AState ? AReached : BReached).OnNext(Unit.Default);

    protected override void OnDestroyed()
    {
        AReached.Dispose();
        BReached.Dispose();
        base.OnDestroyed();
    }
}
