/*
 * Runs the boss fight as one coroutine, Shooting, which repeats its shield and volley cycle while
 * the enemy is alive. The loop only triggers the attack animation; the animation's ShootEvent
 * reaches OnShoot, which fires the gun and records the bullet. _spawnedBullets joins the two
 * paths, since the loop keeps the shield up until none of the recorded bullets is alive.
 * Activation starts the cycle from the top, and deactivation, disabling or death stops it.
 */
using System.Collections;
using Animations;
using Data;
using Engine;
using Engine.Animation;
using Projectiles;
using R3;

namespace Enemies.Controllers;

/// <summary>
/// Alternates a raised shield with volleys of shots and a lowered shield, which stays down until the boss has lost
/// another share of its maximum health.
/// </summary>
public class GunnerBossController : EnemyController
{
    [Serialized] private Animator? _animator;
    [Serialized] private string _animParameter = "Attack";
    [Serialized] private ShootAnimationEvents? _shootAnimationEvents;
    [Serialized] private float _startDelay = 1.5f;
    [Serialized] private float _shootDelay = 0.8f;
    [Serialized] private float _shootDuration = 3f;
    [Serialized] private float _lowerShieldDelay = 0.5f;
    /// <summary>
    /// Share of maximum health, not of what is left, that must be lost before the shield goes up
    /// again.
    /// </summary>
    [Serialized] private float _damagePerLoop = 0.25f;
    [Serialized] private EnemyGun? _gun;

    private readonly List<Projectile> _spawnedBullets = new();
    private Routine? _shooting;

    /// <summary>Health the lowered shield waits for, while it is down.</summary>
    public float TargetHealth { get; private set; }

    protected override void OnCreated()
    {
        _shootAnimationEvents?.ShootEvent.Subscribe(this, static (_, c) => c.OnShoot()).AddTo(this);
        Enemy?.Dissolved.Subscribe(this, static (_, c) => c._gun?.SceneObject.SetActive(false)).AddTo(this);
        // A bullet that went back to its pool is no longer out, even when the pool fires it again for someone else.
        Hub.ProjectileRemoved.Subscribe(this, static (p, c) => c._spawnedBullets.Remove(p)).AddTo(this);
    }

    protected override void OnDisabled() => StopShooting();

    public override void Activate() => StartShooting();

    public override void Deactivate() => StopShooting();

    public override void Revive()
    {
    }

    public override void OnImmobilizationStatusChanged(bool status)
    {
    }

    public override void OnSpeedModifierChanged(float value)
    {
    }

    public override void OnDeath() => StopShooting();

    public void StartShooting()
    {
        // The old routine is stopped first, so two loops never raise and lower the same shield.
        StopShooting();
        if (SceneObject.ActiveInHierarchy)
        {
            _shooting = StartRoutine(Shooting());
        }
    }

    public void StopShooting()
    {
        _shooting?.Stop();
        _shooting = null;
    }

    private void OnShoot()
    {
        if (_gun?.Shoot() is { } bullet)
        {
            _spawnedBullets.Add(bullet);
        }
    }

    private IEnumerator Shooting()
    {
        var enemy = Enemy;
        if (enemy is null)
        {
            yield break;
        }

        enemy.Body?.RaiseShield();
        yield return new WaitSeconds(_startDelay);
        while (enemy.IsAlive)
        {
            enemy.Body?.RaiseShield();
            yield return new WaitSeconds(_shootDelay);
            _animator?.SetTrigger(_animParameter);
            // The shoot events need this time to fill the list; while it is empty, the bullet wait
            // below ends at once and the shield comes down.
            yield return new WaitSeconds(_shootDuration);
            while (AnyBulletAlive())
            {
                yield return null;
            }

            _spawnedBullets.Clear();
            yield return new WaitSeconds(_lowerShieldDelay);
            enemy.Body?.LowerShield();
            // With a maximum of 400, a share of 0.25 and 300 health left, the target is 300 - 100
            // = 200. With 50 left the result would be -50, so it is clamped to 0 and the shield
            // stays down until death.
            TargetHealth = Math.Clamp(enemy.CurrentHealth - enemy.MaxHealth * _damagePerLoop, 0f, enemy.MaxHealth);
            while (enemy.CurrentHealth > TargetHealth)
            {
                yield return null;
            }
        }
    }

    private bool AnyBulletAlive()
    {
        foreach (var bullet in _spawnedBullets)
        {
            if (bullet.IsAlive)
            {
                return true;
            }
        }

        return false;
    }
}
