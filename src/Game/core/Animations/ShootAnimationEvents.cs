using Engine;
using R3;
using SignalsFramework;

namespace Animations;

/// <summary>Turns the "Shoot" animation event into <see cref="ShootEvent"/>.</summary>
public sealed class ShootAnimationEvents : Behaviour
{
    public readonly Subject<Unit> ShootEvent = new();

    public void Shoot() => ShootEvent.Fire();

    protected override void OnDestroyed() => ShootEvent.Dispose();
}
