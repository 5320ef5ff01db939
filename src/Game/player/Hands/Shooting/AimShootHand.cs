/*
 * Turns a held aim into timed shots: StartAiming zeroes a countdown, TakeAim lowers it by the
 * frame time, and each time it reaches zero Shoot plays the effects and passes the projectile to
 * ProjectileSetup.Fire. The countdown is the only state kept between frames, so StartAiming has to
 * run before TakeAim.
 */
using System.Numerics;
using Audio;
using Audio.Events;
using Data.Hands;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Projectiles;

namespace Hands.Shooting;

/// <summary>An aimed hand that fires a stream of projectiles at its aim point while the player drags.</summary>
public class AimShootHand : AimHand
{
    private static readonly int IsAttacking = Animator.StringToHash("IsAttacking");

    [Serialized] private ShootHandConfig? _config;
    [Serialized] private LayerMask _layers;
    [Serialized] private Transform? _shootOrigin;
    [Serialized] private Projectile? _projectileTemplate;
    [Serialized] private Animator? _animator;
    [Serialized] private ParticleSystem? _flashFX;
    [Serialized] private AudioEvent? shotSound;

    private float _shootTimer;

    public override string? Id => _config?.Id;

    public override bool IsSyncCompatible => false;

    public ShootHandConfig? Config => _config;

    public override void StartAiming(Aim aim)
    {
        _shootTimer = 0f;
        _animator?.SetBool(IsAttacking, true);
    }

    /// <summary>The first shot leaves on the first aiming frame, then one each period; the timer restarts from the full period.</summary>
    public override void TakeAim(Aim aim, float deltaTime)
    {
        _shootTimer -= deltaTime;
        if (_shootTimer <= 0f)
        {
            Shoot(aim.TargetPosition - ShootOrigin);
            // A FireRate of 4 gives 0.25 s. The overshoot is dropped, so with 0.1 s frames the
            // shots come every third frame, 0.3 s apart. Without a config or a positive rate the
            // timer stays infinite, and an aim fires just its first shot.
            _shootTimer = _config is { FireRate: > 0f } c ? 1f / c.FireRate : float.PositiveInfinity;
        }
    }

    public override void EndAiming(Aim aim) => _animator?.SetBool(IsAttacking, false);

    public override void SimulateBeam(Aim aim, out Vector3 start, out Vector3 end)
        => throw new NotImplementedException("A shooting hand has no beam to join.");

    private Vector3 ShootOrigin => (_shootOrigin ?? Transform).Position;

    /// <summary>
    /// Flash and sound play even when the config or template is missing; only the projectile needs
    /// both.
    /// </summary>
    private void Shoot(Vector3 direction)
    {
        _flashFX?.Play();
        if (_config is not null && _projectileTemplate is not null)
        {
            ProjectileSetup.Fire(_projectileTemplate, _config, ShootOrigin, direction, _layers);
        }

        shotSound?.PoolPlay(ShootOrigin);
    }
}
