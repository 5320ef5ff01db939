/*
 * Splits a shot into two steps joined by the throw animation. Tap checks the reload, stores the
 * destination, turns the hand and triggers the animation; the animation's ShootEvent then calls
 * Shoot, which fires at the stored point and starts the reload. _isShooting spans the gap,
 * blocking further taps and letting the event through only while a shot is pending. OnUpdate keeps
 * the optional fake projectile in step with the reload and the shoot origin.
 */
using System.Numerics;
using Animations;
using Audio;
using Audio.Events;
using Data.Hands;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Projectiles;
using R3;
using UpdateSys;

namespace Hands.Shooting;

/// <summary>
/// A tapped hand: turns to the tapped point, plays its throw and fires one projectile at the animation's release
/// frame; then it reloads for one fire period. An optional fake projectile shows in the hand while it is loaded.
/// </summary>
public class TapShootHand : TapHand, IUpdateCallback
{
    private static readonly int Attack = Animator.StringToHash("Attack");

    [Serialized] private ShootHandConfig? _config;
    [Serialized] private Transform? _shootOrigin;
    [Serialized] private LayerMask _layers;
    [Serialized] private float _maxDistance = 35f;
    [Serialized] private SceneObject? _fakeProjectile;
    [Serialized] private bool _fakeFollowShootOrigin;
    [Serialized] private bool _fakeAlwaysEnabled;
    [Serialized] private bool _fakeScalingEnabled;
    [Serialized] private float _fakeStartScale;
    [Serialized] private float _fakeEndScale;
    [Serialized] private float _fakeScaleDuration;
    [Serialized] private Projectile? _projectileTemplate;
    [Serialized] private Animator? _animator;
    [Serialized] private ShootAnimationEvents? _shootEvents;
    [Serialized] private ParticleSystem? _flashFX;
    [Serialized] private AudioEvent? _sound;

    /// <summary>
    /// Far enough in the past that the first tap need not wait: at time 0 with a period of 0.5 s, 0
    /// &gt; -99.5 holds.
    /// </summary>
    private float _lastShootTime = -100f;
    private Vector3 _shootDest;
    private bool _isShooting;
    private bool _hasFakeProjectile;
    private bool _fakeProjectileEnabled;

    public override string? Id => _config?.Id;

    public ShootHandConfig? Config => _config;

    /// <summary>Between an accepted tap and the release frame.</summary>
    public bool IsShooting => _isShooting;

    /// <summary>Where the pending shot goes.</summary>
    public Vector3 ShootDestination => _shootDest;

    /// <summary>
    /// Seconds between shots; a FireRate of 2 gives 0.5. Without a config or a positive rate it is
    /// infinite, so Tap accepts nothing.
    /// </summary>
    private float Period => _config is { FireRate: > 0f } c ? 1f / c.FireRate : float.PositiveInfinity;

    private Vector3 ShootOrigin => (_shootOrigin ?? Transform).Position;

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        // Calls off a pending shot, whose late release frame is then ignored. _lastShootTime
        // stays, so a running reload is not cut short.
        _isShooting = false;
    }

    public override void Tap(Ray ray)
    {
        if (_isShooting || !(UpdateSystem.TimeTotal > _lastShootTime + Period))
        {
            return;
        }

        _isShooting = true;
        // When the ray hits nothing within _maxDistance, its end point serves as the destination,
        // so a tap at empty space still fires.
        _shootDest = Physics.Raycast(ray, out var hit, _maxDistance, _layers) ? hit.Point : ray.GetPoint(_maxDistance);
        var forward = _shootDest - Transform.Position;
        // A destination practically at the hand's own position gives no direction to face, so the
        // rotation is left alone.
        if (forward.LengthSquared() > 1e-10f)
        {
            Transform.Forward = forward;
        }

        _animator?.SetTrigger(Attack);
        if (_hasFakeProjectile)
        {
            // Must come before the tween: showing a hidden fake kills its tweens and resets its
            // scale, which would undo a tween started earlier.
            ToggleFake(true);
            if (_fakeScalingEnabled)
            {
                _fakeProjectile!.Transform.TweenScale(_fakeEndScale, _fakeScaleDuration);
            }
        }
    }

    /// <summary>The release frame: the shot leaves toward the tapped point.</summary>
    public virtual void Shoot()
    {
        _sound?.PoolPlay(ShootOrigin);
        // The reload counts from the release, not the tap: tapped at 10.0 and released at 10.3
        // with a 0.5 s period, the hand accepts a tap only after 10.8.
        _lastShootTime = UpdateSystem.TimeTotal;
        _isShooting = false;
        _flashFX?.Play();
        ToggleFake(false);
        if (_config is not null && _projectileTemplate is not null)
        {
            // The direction is measured from where the origin is now, so movement of the hand
            // since the tap does not shift the aim off the stored point.
            ProjectileSetup.Fire(_projectileTemplate, _config, ShootOrigin, _shootDest - ShootOrigin, _layers);
        }
    }

    public void OnUpdate()
    {
        if (!_hasFakeProjectile)
        {
            return;
        }

        if (_fakeAlwaysEnabled)
        {
            // _lastShootTime changes only at the release, so the fake stays visible through the
            // throw and disappears when the real projectile leaves.
            ToggleFake(UpdateSystem.TimeTotal >= _lastShootTime + Period);
        }

        if (_fakeProjectileEnabled && _fakeFollowShootOrigin && _shootOrigin is not null)
        {
            _fakeProjectile!.Transform.SetPositionAndRotation(_shootOrigin.Position, _shootOrigin.Rotation);
        }
    }

    protected override void OnCreated()
    {
        if (_fakeProjectile is not null)
        {
            _hasFakeProjectile = true;
            // Reads the object's real state first; otherwise ToggleFake(false) would see no change
            // and leave an active fake showing.
            _fakeProjectileEnabled = _fakeProjectile.ActiveSelf;
            _fakeProjectile.Transform.LocalScale = new Vector3(_fakeStartScale);
            if (!_fakeAlwaysEnabled)
            {
                ToggleFake(false);
            }
        }

        // A release frame that comes after a reset belongs to a throw that was called off.
        _shootEvents?.ShootEvent.Subscribe(_ =>
        {
            if (_isShooting)
            {
                Shoot();
            }
        }).AddTo(this);
    }

    private void ToggleFake(bool state)
    {
        // Skipping an unchanged state lets OnUpdate call this every frame without restarting the
        // scaling.
        if (!_hasFakeProjectile || _fakeProjectileEnabled == state)
        {
            return;
        }

        _fakeProjectileEnabled = state;
        _fakeProjectile!.SetActive(state);
        if (state && _fakeScalingEnabled)
        {
            _fakeProjectile.Transform.KillTweens();
            _fakeProjectile.Transform.LocalScale = new Vector3(_fakeStartScale);
        }
    }
}
