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

/// <summary>Turns the "Shoot" animation event into <see cref="ShootEvent"/>.</summary>
public sealed class ShootAnimationEvents : Behaviour
{
    public readonly Subject<Unit> ShootEvent = new();

    public void Shoot() => ShootEvent.Fire();

    protected override void OnDestroyed() => ShootEvent.Dispose();
}

/// <summary>Turns the "Push" animation event into <see cref="PushEvent"/>.</summary>
public sealed class SpringTrapAnimationEvents : Behaviour
{
    public readonly Subject<Unit> PushEvent = new();

    public void Push() => PushEvent.Fire();

    protected override void OnDestroyed() => PushEvent.Dispose();
}
