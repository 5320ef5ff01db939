using System.Numerics;
using Animations;
using Audio;
using Audio.Events;
using Data.Hands;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Knives;
using Pooling;
using R3;
using UpdateSys;

namespace Hands.Shooting;

/// <summary>
/// A tapped hand that throws a spinning knife toward the tapped point at the throw's release frame; a new knife shows
/// in the hand one fire period later. Reloading runs on the game clock, so a hand switched away (its object off) or
/// reset in the middle of a throw or a reload is ready to throw again.
/// </summary>
public class KnifeHand : TapHand, IUpdateCallback
{
    private static readonly int Attack = Animator.StringToHash("Attack");

    [Serialized] private ShootHandConfig? _config;
    [Serialized] private Transform? _knifeOrigin;
    [Serialized] private Knife? _knifeTemplate;
    [Serialized] private SceneObject? _fakeKnife;
    [Serialized] private Animator? _animator;
    [Serialized] private ShootAnimationEvents? _shootEvents;
    [Serialized] private LayerMask _layers;
    [Serialized] private float _maxDistance = 36f;
    [Serialized] private AudioEvent? _knifeThrowSound;

    private bool _knifeReady = true;
    private bool _throwing;
    private bool _reloading;
    private float _reloadEndTime;
    private Vector3 _throwDirection;

    public override string? Id => _config?.Id;

    public ShootHandConfig? Config => _config;

    public bool IsKnifeReady => _knifeReady;

    /// <summary>The unit direction of the pending or last throw.</summary>
    public Vector3 ThrowDirection => _throwDirection;

    private float Period => _config is { FireRate: > 0f } c ? 1f / c.FireRate : float.PositiveInfinity;

    private Vector3 KnifeOrigin => (_knifeOrigin ?? Transform).Position;

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        BecomeReady();
    }

    public override void Tap(Ray ray)
    {
        FinishReloadIfDue();
        if (!_knifeReady)
        {
            return;
        }

        var target = Physics.Raycast(ray, out var hit, _maxDistance, _layers) ? hit.Point : ray.GetPoint(_maxDistance);
        var toTarget = target - KnifeOrigin;
        _throwDirection = toTarget.LengthSquared() > 0f ? Vector3.Normalize(toTarget) : Vector3.Zero;
        _animator?.SetTrigger(Attack);
        _knifeReady = false;
        _throwing = true;
    }

    public void OnUpdate() => FinishReloadIfDue();

    protected override void OnCreated() => _shootEvents?.ShootEvent.Subscribe(_ => Throw()).AddTo(this);

    /// <summary>Back from being switched away: a throw whose release frame never came is called off.</summary>
    protected override void OnEnabled()
    {
        if (_throwing && !_reloading)
        {
            BecomeReady();
        }

        FinishReloadIfDue();
    }

    /// <summary>The release frame of the throw.</summary>
    private void Throw()
    {
        if (!_throwing)
        {
            return;
        }

        _throwing = false;
        _fakeKnife?.SetActive(false);
        if (_config is not null && _knifeTemplate is not null)
        {
            var knife = PoolingExt.Pool(_knifeTemplate, KnifeOrigin);
            knife.Element = _config.Element;
            knife.Direction = _throwDirection;
            knife.Damage = _config.ProjectileDamage;
            knife.Speed = _config.ProjectileSpeed;
            knife.MaxDistance = _config.ProjectileSpeed * _config.ProjectileLifetime;
            knife.PuppetPushForce = _config.PuppetPushForce;
            knife.Layers = _layers;
            knife.PetHealPower = _config.PetHealPower;
            knife.Condition = _config.Condition;
            knife.Launch();
        }

        _knifeThrowSound?.PoolPlay(KnifeOrigin);
        _reloading = true;
        _reloadEndTime = UpdateSystem.TimeTotal + Period;
    }

    private void FinishReloadIfDue()
    {
        if (_reloading && UpdateSystem.TimeTotal >= _reloadEndTime)
        {
            BecomeReady();
        }
    }

    private void BecomeReady()
    {
        _reloading = false;
        _throwing = false;
        _fakeKnife?.SetActive(true);
        _knifeReady = true;
    }
}
