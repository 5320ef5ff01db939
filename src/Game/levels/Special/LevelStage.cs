using System.Numerics;
using Data.Contracts;
using Enemies;
using Engine;

namespace Levels.Special;

/// <summary>
/// One stage of a boss fight. Only the current stage of a sequence is enabled and played; the sequence moves on when
/// it is completed. Each query clears its buffer before filling it.
/// </summary>
public abstract class LevelStage : Behaviour
{
    [Serialized] private float _activationDelay;
    [Serialized] private float _followingDelay = 1f;

    /// <summary>Wait between enabling the stage and playing it when the sequence moves on.</summary>
    public float ActivationDelay => _activationDelay;

    /// <summary>Wait before the stage is enabled when the sequence moves on to it.</summary>
    public float FollowingDelay => _followingDelay;

    /// <summary>Where the point or level that runs the stage stands; given before <see cref="Initialize"/>.</summary>
    public Vector3 ControlPointPosition { get; set; }

    public abstract bool IsCompleted { get; }

    public abstract void Initialize();

    public abstract void EnableStage();

    public abstract void DisableStage();

    public abstract void Play();

    public abstract void Stop();

    public abstract void Revive();

    public abstract void OnEnemyDied(Enemy enemy);

    public abstract void GetDamagables(List<IDamagable> buffer);

    public abstract void GetEnemies(List<Enemy> buffer);

    public abstract void GetTargetables(List<ITargetable> buffer);

    public abstract void GetObjectsOfType<T>(List<T> buffer) where T : class;

    public abstract bool HasEnemy(Enemy enemy);
}
