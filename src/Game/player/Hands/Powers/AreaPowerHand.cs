using Animations;
using Engine;
using Engine.Animation;
using R3;
using UpdateSys;

namespace Hands.Powers;

/// <summary>
/// A tapped hand that releases a one-shot area power: an accepted tap plays its attack, and the attack's release
/// frame asks the level's controller for the power. It is loaded again a reload time after its last release.
/// </summary>
public abstract class AreaPowerHand : TapHand
{
    private static readonly int Attack = Animator.StringToHash("Attack");

    [Serialized] private Animator? _animator;
    [Serialized] private ShootAnimationEvents? _shootEvents;

    private float _lastThrowTime;

    /// <summary>Game time of the last release (0 before the first).</summary>
    public float LastThrowTime => _lastThrowTime;

    protected abstract float ReloadDuration { get; }

    /// <summary>Whether the power may be asked for now, apart from the reload.</summary>
    protected virtual bool CanAttack => true;

    /// <summary>The ray is not used: the power acts ahead of the player whatever was tapped.</summary>
    public override void Tap(Ray ray)
    {
        if (UpdateSystem.TimeTotal < _lastThrowTime + ReloadDuration || !CanAttack)
        {
            return;
        }

        _animator?.SetTrigger(Attack);
    }

    /// <summary>The release frame: the hand starts reloading and the power is asked for.</summary>
    protected abstract void Release();

    protected void MarkReleased() => _lastThrowTime = UpdateSystem.TimeTotal;

    protected override void OnCreated() => _shootEvents?.ShootEvent.Subscribe(_ => Release()).AddTo(this);
}
