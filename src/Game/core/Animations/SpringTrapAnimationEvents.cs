using Engine;
using R3;
using SignalsFramework;

namespace Animations;

/// <summary>Turns the "Push" animation event into <see cref="PushEvent"/>.</summary>
public sealed class SpringTrapAnimationEvents : Behaviour
{
    public readonly Subject<Unit> PushEvent = new();

    public void Push() => PushEvent.Fire();

    protected override void OnDestroyed() => PushEvent.Dispose();
}
