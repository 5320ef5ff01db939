/*
 * Passes one target point to a group of bombers and reports when none of them is still busy. Play
 * works out the target once and hands it to each live bomber; afterwards the owner polls
 * IsCompleted, which reads the bombers directly, so the stage keeps no progress of its own. It
 * manages no enemies, so the queries only empty the caller's buffer.
 */
using Data.Contracts;
using Enemies;
using Engine;
using Player;
using Projectiles;

namespace Levels.Special;

/// <summary>A salvo of bombers aimed at the player; over when every bomber is done (at once without bombers).</summary>
public class BombardmentStage : LevelStage
{
    [Serialized] private List<Bomber> _bombers = new();

    public override bool IsCompleted
    {
        get
        {
            foreach (var bomber in _bombers)
            {
                // The pattern also fails for a null entry, so an empty slot or a destroyed bomber
                // counts as done and cannot hold up the fight.
                if (bomber is { IsDestroyed: false, BombingComplete: false })
                {
                    return false;
                }
            }

            return true;
        }
    }

    public IReadOnlyList<Bomber> Bombers => _bombers;

    public override void Initialize()
    {
    }

    public override void EnableStage()
    {
    }

    public override void DisableStage()
    {
    }

    public override void Play()
    {
        // The position is read once, so the whole salvo goes to where the player stood at this
        // moment. Without a live player it falls back to the position the sequence's Setup gave
        // the stage.
        var target = PlayerController.Instance is { IsDestroyed: false } player ? player.Position : ControlPointPosition;
        foreach (var bomber in _bombers)
        {
            if (bomber is { IsDestroyed: false })
            {
                bomber.Bomb(target);
            }
        }
    }

    public override void Stop()
    {
        foreach (var bomber in _bombers)
        {
            if (bomber is { IsDestroyed: false })
            {
                bomber.StopBombing();
            }
        }
    }

    public override void Revive()
    {
    }

    public override void OnEnemyDied(Enemy enemy)
    {
    }

    public override void GetDamagables(List<IDamagable> buffer) => buffer.Clear();

    public override void GetEnemies(List<Enemy> buffer) => buffer.Clear();

    public override void GetTargetables(List<ITargetable> buffer) => buffer.Clear();

    public override void GetObjectsOfType<T>(List<T> buffer) => buffer.Clear();

    public override bool HasEnemy(Enemy enemy) => false;
}
