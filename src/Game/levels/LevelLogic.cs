using System.Collections;
using Data.Contracts;
using Enemies;
using Engine;

namespace Levels;

/// <summary>
/// One level of a world scene. Other parts of the game reach it through <see cref="WorldLogic.CurrentLevel"/>;
/// query operations clear the caller's list and fill it.
/// </summary>
public abstract class LevelLogic : Behaviour
{
    /// <summary>The level has a boss on its chosen route or stage sequence.</summary>
    public abstract bool HasBoss { get; }

    public abstract Enemy? Boss { get; }

    /// <summary>An alternative route exists; declining a special level switches to it.</summary>
    public abstract bool HasAltRoute { get; }

    public abstract bool HasControlPoints { get; }

    /// <summary>The player is on the alternative route.</summary>
    public virtual bool IsAltRouteChosen => false;

    /// <summary>Prepares the level once, after the world scene loaded; a routine that waits.</summary>
    public abstract IEnumerator Initialize();

    /// <summary>Takes over the player when the level becomes current.</summary>
    public abstract void SetupPlayer(bool isReload);

    /// <summary>Gives the player up when another level becomes current or the world goes.</summary>
    public abstract void ReleasePlayer();

    public abstract void ChoosePrimaryRoute();

    public abstract void ChooseAltRoute();

    /// <summary>Brings the player to the start of the level; ends with <c>LevelStartReached</c>.</summary>
    public abstract void ReachStart();

    public abstract void Play();

    public abstract void Stop();

    public abstract void Revive();

    public abstract void OnEnemyDied(Enemy enemy);

    public abstract void GetActiveDamagables(List<IDamagable> buffer);

    public abstract void GetActiveEnemies(List<Enemy> buffer);

    public abstract void GetActiveTargetables(List<ITargetable> buffer);

    public abstract void GetActiveObjectsOfType<T>(List<T> buffer) where T : class;

    public abstract bool EnemyIsActive(Enemy enemy);

    public abstract void ToggleContent(bool state);

    /// <summary>Clears <paramref name="buffer"/> and fills it with the primary route's points.</summary>
    public abstract void GetControlPoints(List<ControlPoint> buffer);

    /// <summary>Clears <paramref name="buffer"/> and fills it with the alternative route's points, if any.</summary>
    public virtual void GetAltControlPoints(List<ControlPoint> buffer) => buffer.Clear();

    public abstract ControlPoint? GetFirstControlPoint();

    /// <summary>The point the player stands at, or null.</summary>
    public abstract ControlPoint? GetCurrentControlPoint();

    /// <summary>The next point that is not to be skipped, or null.</summary>
    public abstract ControlPoint? GetNextControlPoint();

    public abstract void PlayFinalAnimation();

    public abstract void StopFinalAnimation();
}
