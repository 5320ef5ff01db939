/*
 * Repeats an attack on a countdown: StartShooting registers for system updates, OnSystemUpdate
 * counts down and sets the animator trigger, and the animation's ShootEvent calls Shoot, which
 * sends the projectile. The timer therefore paces the animation, not the projectile itself.
 * _registered keeps StartUpdate and StopUpdate in pairs, so calling StartShooting again only
 * restarts the delay.
 */
using Data;
using Data.Elements;
using Engine;
using Engine.Animation;
using Engine.Physics;
using FX;
using Animations;
using Pooling;
using Projectiles;
using R3;
using UpdateSys;

namespace Enemies.Controllers;

/// <summary>A gun on its own timer: every interval it plays the enemy's attack, and the attack's shoot frame fires.</summary>
public class EnemyAutoGun : Behaviour, IUpdatable
{
    [Serialized] private Animator? _enemyAnimator;
    [Serialized] private string _animParameter = "Attack";
    [Serialized] private ShootAnimationEvents? _shootAnimationEvents;
    [Serialized] private Projectile? _projectileTemplate;
    [Serialized] private Transform? _shootOrigin;
    [Serialized] private ParticleFX? _shootFX;
    [Serialized] private LayerMask _layers;
    [Serialized] private Symbol? _element;
    [Serialized] private float _damage = 10f;
    [Serialized] private float _lifetime = 3f;
    [Serialized] private float _speed = 12f;
    [Serialized] private float _startDelay = 1f;
    [Serialized] private float _interval = 3f;

    private float _timer;
    private bool _registered;

    protected override void OnCreated()
        => _shootAnimationEvents?.ShootEvent.Subscribe(this, static (_, gun) => gun.Shoot()).AddTo(this);

    protected override void OnDisabled() => StopShooting();

    public void StartShooting()
    {
        _timer = _startDelay;
        if (!_registered)
        {
            _registered = true;
            this.StartUpdate();
        }
    }

    public void StopShooting()
    {
        if (_registered)
        {
            _registered = false;
            this.StopUpdate();
        }
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // The update that brings the timer to zero still returns, and the next one triggers. With
        // an interval of 3 and steps of 0.5, six updates count down and the seventh triggers; any
        // overshoot below zero is dropped, not carried over.
        if (_timer > 0f)
        {
            _timer -= deltaTime;
            return;
        }

        _enemyAnimator?.SetTrigger(_animParameter);
        _timer = _interval;
    }

    /// <summary>The projectile first, then the effect at the origin.</summary>
    public Projectile? Shoot()
    {
        // Without a designer's origin the shot leaves from the gun's own transform.
        var origin = _shootOrigin ?? Transform;
        var projectile = EnemyShot.Fire(_projectileTemplate, origin, _layers, _element, _damage, _speed, _lifetime);
        if (_shootFX is not null)
        {
            var fx = PoolingExt.Pool(_shootFX);
            fx.SetPosition(origin.Position);
            fx.Play();
        }

        return projectile;
    }
}
