using System.Collections;
using System.Numerics;
using Audio;
using Audio.Events;
using Data;
using Data.Contracts;
using Data.Elements;
using Enemies;
using Engine;
using Engine.Physics;
using Tweening;
using UpdateSys;

namespace Envirnoment.Interactables;

/// <summary>
/// A big fan that, once set off, spins for <c>_duration</c> seconds and blows at every damagable of its stop: each
/// takes damage by time, enemies have their lower body thrown away from the fan, loose objects are pushed and spun.
/// </summary>
public sealed class Fan : InteractableObject, IFixedUpdatable
{
    [Serialized] private float _duration = 10f;
    [Serialized] private Symbol? _element;
    [Serialized] private float _damage;
    [Serialized] private float _pushForce = 25f;
    [Serialized] private float _torque = 25f;
    [Serialized] private float _puppetPushForce = 100f;
    [Serialized] private float _puppetFlyForce = 100f;
    [Serialized] private float _angleForSidePush = 90f;
    [Serialized] private float _angleForForwardPush = 45f;
    [Serialized] private Rotator? _rotator;
    [Serialized] private SceneObject? _windFX;
    [Serialized] private AudioEvent? _startSound;
    [Serialized] private AudioEvent? _idleSound;
    [Serialized] private float _idleSoundDelay;

    private readonly List<IDamagable> _targets = new();
    private readonly HashSet<IHealth> _damagedTargets = new();
    private float _timer;
    private Vector3 _mainDirection;
    private Vector3 _puppetFlyVector;
    private Vector3 _forceVector;
    private Vector3 _torqueVector;
    private AudioObject? _idleSoundObject;
    private Routine? _soundRoutine;

    /// <summary>Seconds of blowing left.</summary>
    public float Timer => _timer;

    public bool IsRunning => _timer > 0f;

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        _timer = 0f;
        ToggleFanRotation(false);
    }

    protected override void Activate()
    {
        _timer = _duration;
        var forward = Transform.Forward;
        _mainDirection = forward;
        _forceVector = forward * _pushForce;
        _torqueVector = new Vector3(forward.Z, forward.Y, forward.X) * _torque;
        _puppetFlyVector = Vector3.UnitY * _puppetFlyForce;
        ToggleFanRotation(true);
        PlaySound();
        this.StartFixedUpdate();
    }

    /// <summary>The blades turn and the gusts blow, or both stop.</summary>
    public void ToggleFanRotation(bool state)
    {
        if (_rotator is not null)
        {
            _rotator.Enabled = state;
        }

        if (_windFX is { IsDestroyed: false })
        {
            _windFX.SetActive(state);
        }
    }

    public void OnSystemFixedUpdate(float deltaTime)
    {
        if (_timer <= 0f)
        {
            this.StopFixedUpdate();
            ToggleFanRotation(false);
            return;
        }

        _timer -= deltaTime;
        _damagedTargets.Clear();
        if (TargetPoint is null)
        {
            return;
        }

        TargetPoint.GetDamagables(_targets);
        foreach (var target in _targets)
        {
            var health = target.HealthTarget;
            if (health is null || _damagedTargets.Contains(health) || !target.IsActive)
            {
                continue;
            }

            _damagedTargets.Add(health);
            target.TakeDamage(_damage * deltaTime, _element);
            if (health is Enemy enemy)
            {
                PushEnemy(enemy, _forceVector);
            }
            else if (health.IsAlive)
            {
                // Something loose without a body of its own stays where it is.
                var body = health.Root.GetComponentInChildren<Rigidbody>();
                if (body is not null)
                {
                    body.AddForce(_forceVector);
                    body.AddTorque(_torqueVector);
                }
            }
        }
    }

    /// <summary>
    /// Throws the bones below the enemy's middle spine away from the fan: straight away when the enemy stands in
    /// front, along the fan's forward when it is well off to a side, along the fan's side when it is behind.
    /// </summary>
    public void PushEnemy(Enemy enemy, Vector3 force)
    {
        if (enemy.Body is not { } body)
        {
            return;
        }

        var spine = body.MiddleSpine;
        var spinePosition = spine is not null ? spine.Position : enemy.Position;
        var push = PushDirection(spinePosition);
        var hit = push * _puppetPushForce + _puppetFlyVector;
        foreach (var bone in body.AllBones)
        {
            if (bone != spine && bone.Position.Y < spinePosition.Y)
            {
                bone.HitMuscle(hit, bone.Position, _element);
            }
        }
    }

    /// <summary>Which way the fan throws something standing at <paramref name="position"/>.</summary>
    public Vector3 PushDirection(Vector3 position)
    {
        var fan = Transform.Position;
        var toTarget = new Vector3(position.X - fan.X, 0f, position.Z - fan.Z);
        toTarget = toTarget.Length() > 1e-5f ? Vector3.Normalize(toTarget) : Vector3.Zero;
        var main = _mainDirection == Vector3.Zero ? Transform.Forward : _mainDirection;
        float angle = VectorExt.SignedAngle(main, toTarget, Vector3.UnitY);
        if (angle > _angleForSidePush)
        {
            return Transform.Right;
        }

        if (angle < -_angleForSidePush)
        {
            return -Transform.Right;
        }

        return MathF.Abs(angle) > _angleForForwardPush ? main : toTarget;
    }

    public void PlaySound()
    {
        StopSound();
        _soundRoutine = StartRoutine(SoundRoutine());
    }

    public void StopSound()
    {
        if (_soundRoutine is not null)
        {
            StopRoutine(_soundRoutine);
            _soundRoutine = null;
        }

        if (_idleSoundObject is { IsDestroyed: false } idle)
        {
            idle.DelayedDecommission();
        }

        _idleSoundObject = null;
    }

    private IEnumerator SoundRoutine()
    {
        _startSound?.PoolPlay(Transform);
        if (_idleSound is null)
        {
            yield break;
        }

        if (_idleSoundDelay > 0f)
        {
            yield return new WaitSeconds(_idleSoundDelay);
        }

        _idleSoundObject = _idleSound.PoolPlay(Transform);
        _soundRoutine = null;
    }

    protected override void OnDisabled()
    {
        this.StopFixedUpdate();
        StopSound();
    }
}
