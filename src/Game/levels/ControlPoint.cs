using System.Numerics;
using Data.Contracts;
using Enemies;
using Engine;
using Engine.Rendering;
using R3;

namespace Levels;

/// <summary>
/// A stop on a level's route. The player does not stop at a passed or skipped point; a point being played kills
/// its out-of-view and fallen enemies whose controllers ask for it.
/// </summary>
public abstract class ControlPoint : Behaviour, IUpdateCallback
{
    /// <summary>World units below the point from which an enemy counts as fallen.</summary>
    public const float UnderPointMaxDistance = 3.0f;

    private const float ViewportMargin = 0.05f;

    [Serialized] private SceneObject? _wall;

    private Camera? _mainCamera;

    /// <summary>Raised by the point when it is cleared.</summary>
    public Subject<Unit> Passed { get; } = new();

    /// <summary>The point is being played.</summary>
    public bool IsActivated { get; set; }

    /// <summary>The point's enemies stay passive.</summary>
    public bool IsPassive { get; set; }

    /// <summary>The point is cleared; the player does not stop here.</summary>
    public bool IsPassed { get; set; }

    /// <summary>The point is left out of the route; the player does not stop here.</summary>
    public bool ShoudBeSkipped { get; set; }

    /// <summary>The point's share of level progress.</summary>
    public float Progress { get; set; }

    protected Camera? MainCamera => _mainCamera;

    public abstract bool HasEnemies { get; }

    public abstract List<Enemy> ActiveEnemies { get; }

    public abstract bool HasBoss { get; }

    public abstract Enemy? Boss { get; }

    public virtual void Initialize(Camera? mainCamera) => _mainCamera = mainCamera;

    public virtual void Play() => IsActivated = true;

    public virtual void Stop() => IsActivated = false;

    public abstract void Revive();

    public abstract void GetDamagables(List<IDamagable> buffer);

    public abstract void GetTargetables(List<ITargetable> buffer);

    public abstract void GetObjectsOfType<T>(List<T> buffer) where T : class;

    public abstract void OnEnemyDied(Enemy enemy);

    public abstract void ToggleContent(bool state);

    /// <summary>Shows or hides the point's wall, when it has one.</summary>
    public void ToggleWall(bool state)
    {
        if (_wall is { IsDestroyed: false } wall)
        {
            wall.SetActive(state);
        }
    }

    public virtual void OnUpdate()
    {
        if (!IsActivated)
        {
            return;
        }

        var enemies = ActiveEnemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is ILevelEnemy { KillOutsideView: true, IsAlive: true } enemy && ShouldKill(enemy))
            {
                enemy.Kill();
            }
        }
    }

    private bool ShouldKill(ILevelEnemy enemy)
    {
        if (_mainCamera is not { IsDestroyed: false } camera)
        {
            return false;
        }

        bool inView = InView(camera.WorldToViewportPoint(enemy.ModelRootPosition))
                      || InView(camera.WorldToViewportPoint(enemy.MiddleSpinePosition));
        if (!inView)
        {
            return true;
        }

        return Transform.Position.Y - enemy.MiddleSpinePosition.Y > UnderPointMaxDistance;
    }

    private static bool InView(Vector3 viewport) =>
        viewport.X > -ViewportMargin && viewport.X < 1f + ViewportMargin
        && viewport.Y > -ViewportMargin && viewport.Y < 1f + ViewportMargin
        && viewport.Z > 0f;
}
