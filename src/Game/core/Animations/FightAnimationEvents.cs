using Engine;
using R3;
using SignalsFramework;

namespace Animations;

/// <summary>Turns the "Hit" animation event into <see cref="HitEvent"/>.</summary>
public sealed class FightAnimationEvents : Behaviour
{
    public readonly Subject<Unit> HitEvent = new();

    public void Hit() => HitEvent.Fire();

    protected override void OnDestroyed() => HitEvent.Dispose();
}
