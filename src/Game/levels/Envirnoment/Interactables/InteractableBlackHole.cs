using System.Collections;
using System.Numerics;
using Audio;
using Audio.Events;
using Enemies;
using Engine;
using Engine.Rendering;
using UpdateSys;

namespace Envirnoment.Interactables;

/// <summary>
/// A dormant black hole that grows as the player damages it. When its health runs out it swallows every living
/// enemy of its stop: each is stunned, pulled to the hole's centre and destroyed there. An enemy the hole cannot
/// kill (invulnerable) is let go again where it is: out of the hole, solid and falling.
/// </summary>
public sealed class InteractableBlackHole : InteractableObject, IFixedUpdatable
{
    [Serialized] private Transform? _scaleTarget;
    [Serialized] private float _startScale = 0.5f;
    [Serialized] private float _maxScale = 1f;
    [Serialized] private Transform? _pullPivot;
    [Serialized] private float _pullSpeed = 4f;
    [Serialized] private float _rotationSpeed = 10f;
    [Serialized] private float _killDistance = 0.6f;
    [Serialized] private ParticleSystem? _startParticels;
    [Serialized] private AudioEvent? _startSound;
    [Serialized] private AudioEvent? _idleSound;
    [Serialized] private float _idleSoundDelay = 0.5f;

    private readonly List<Enemy> _targetEnemies = new();
    private readonly HashSet<Enemy> _pulling = new();
    private AudioObject? _idleSoundObject;
    private Routine? _soundRoutine;

    /// <summary>The enemies still being pulled in.</summary>
    public IReadOnlyList<Enemy> TargetEnemies => _targetEnemies;

    private Vector3 PullPivot => (_pullPivot ?? Transform).Position;

    public override void TakeDamage(float damage)
    {
        base.TakeDamage(damage);
        if (_scaleTarget is not null && MaxHealth > 0f)
        {
            _scaleTarget.LocalScale = Vector3.One * (_startScale + (1f - CurrentHealth / MaxHealth) * (_maxScale - _startScale));
        }
    }

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        _startParticels?.SceneObject.SetActive(false);
        if (_scaleTarget is not null)
        {
            _scaleTarget.LocalScale = Vector3.One * _startScale;
        }

        StopPulling();
    }

    protected override void OnDisabled()
    {
        StopPulling();
        StopSound();
    }

    protected override void Activate()
    {
        if (_startParticels is not null)
        {
            _startParticels.SceneObject.SetActive(true);
            _startParticels.Play();
        }

        PrepeareTargets();
        PlaySound();
        foreach (var enemy in _targetEnemies)
        {
            enemy.IsInBlackHole = true;
            enemy.Stun();
            enemy.Body?.ToggleGravity(false);
            enemy.Body?.SetTrigger(true);
        }

        this.StartFixedUpdate();
    }

    public void OnSystemFixedUpdate(float deltaTime) => DoPullingLogic(deltaTime);

    /// <summary>The stop's living enemies that no other black hole holds and that stand in the level now.</summary>
    public void PrepeareTargets()
    {
        _targetEnemies.Clear();
        if (TargetPoint is null)
        {
            return;
        }

        foreach (var enemy in TargetPoint.ActiveEnemies)
        {
            if (enemy is { IsDestroyed: false, IsAlive: true, IsInBlackHole: false } && enemy.SceneObject.ActiveInHierarchy)
            {
                _targetEnemies.Add(enemy);
            }
        }
    }

    /// <summary>One fixed step: every target is pulled, the last first; the pass ends with the last target.</summary>
    public void DoPullingLogic(float deltaTime)
    {
        for (int i = _targetEnemies.Count - 1; i >= 0; i--)
        {
            if (i < _targetEnemies.Count && PullEnemy(_targetEnemies[i], deltaTime))
            {
                _targetEnemies.RemoveAt(i);
            }
        }

        if (_targetEnemies.Count == 0)
        {
            this.StopFixedUpdate();
        }
    }

    /// <summary>Pulls the enemy one step toward the centre; true when it is done with (killed there, or let go).</summary>
    public bool PullEnemy(Enemy enemy, float deltaTime)
    {
        if (enemy.IsDestroyed)
        {
            _pulling.Remove(enemy);
            return true;
        }

        var root = enemy.Body?.RootBone?.Transform ?? enemy.Transform;
        var pivot = PullPivot;
        var toPivot = pivot - root.Position;
        if (toPivot.Length() <= _killDistance)
        {
            enemy.TakeDamage(enemy.CurrentHealth);
            if (enemy.IsAlive)
            {
                LetGo(enemy);
            }
            else
            {
                _pulling.Remove(enemy);
                enemy.Body?.Ragdoll?.StopPull();
                enemy.SceneObject.SetActive(false);
            }

            return true;
        }

        root.Rotation = Quat.FromToRotation(root.Up, VectorExt.MoveTowards(root.Up, toPivot, _rotationSpeed * deltaTime)) * root.Rotation;
        if (enemy.Body?.Ragdoll is { } ragdoll && enemy.Body.RootBone is { } bone && ragdoll.GetMuscle(bone.Transform) is { } muscle)
        {
            // The engine's pull drives the root bone at the speed whatever the joints do; the rest hangs on it.
            if (_pulling.Add(enemy) || !ragdoll.IsPulling)
            {
                ragdoll.Pull(muscle, pivot, _pullSpeed);
            }
        }
        else
        {
            root.Position = VectorExt.MoveTowards(root.Position, pivot, _pullSpeed * deltaTime);
        }

        return false;
    }

    public void PlaySound()
    {
        StopSound();
        _soundRoutine = StartRoutine(SoundRoutine());
    }

    public void StopSound()
    {
        StopRoutine(_soundRoutine);
        _soundRoutine = null;
        _idleSoundObject?.DelayedDecommission();
        _idleSoundObject = null;
    }

    private IEnumerator SoundRoutine()
    {
        _startSound?.PoolPlay(Transform.Position);
        if (_idleSound is null)
        {
            yield break;
        }

        yield return new WaitSeconds(_idleSoundDelay);
        _idleSoundObject = _idleSound.PoolPlay(Transform.Position);
    }

    /// <summary>Ends the pull at once: every enemy still on its way in drops where it is, out of the hole.</summary>
    private void StopPulling()
    {
        this.StopFixedUpdate();
        foreach (var enemy in _targetEnemies)
        {
            if (!enemy.IsDestroyed)
            {
                LetGo(enemy);
            }
        }

        _targetEnemies.Clear();
    }

    /// <summary>Out of the hole: the pull ended, solid again, with gravity, standing up from the stun while alive.</summary>
    private void LetGo(Enemy enemy)
    {
        _pulling.Remove(enemy);
        if (enemy.Body is { } body)
        {
            body.Ragdoll?.StopPull();
            body.ToggleGravity(true);
            body.SetTrigger(false);
        }

        enemy.IsInBlackHole = false;
        if (enemy.IsAlive)
        {
            enemy.BreakStun();
        }
    }
}
