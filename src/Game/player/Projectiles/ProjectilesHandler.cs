using Data;
using Engine;
using R3;

namespace Projectiles;

/// <summary>
/// Keeps the enemy projectiles in flight, so that they can all be shot down at once (the player revives, a boss stage
/// ends) or all be hit by one strike. Walks go over a snapshot, so projectiles leaving or coming back during a walk
/// (an explosion that takes others with it) never disturb it; a projectile returned and fired again meanwhile is a
/// new shot and is left alone.
/// </summary>
public sealed class ProjectilesHandler : Behaviour
{
    private static readonly SceneInstance<ProjectilesHandler> s_instance = new();
    private static readonly Action<Projectile> s_killOne = static p => p.TakeDamage(p.CurrentHealth);

    private readonly HashSet<Projectile> _projectiles = new(ReferenceEqualityComparer.Instance);

    // One reused snapshot per nesting level: a walk may start another (a kill that ends a stage kills all again).
    private readonly List<List<(Projectile Projectile, int Flight)>> _snapshots = [];
    private int _walkDepth;

    public static ProjectilesHandler? Instance => s_instance.Value;

    /// <summary>How many enemy projectiles are in flight.</summary>
    public int Count => _projectiles.Count;

    public bool IsTracking(Projectile projectile) => _projectiles.Contains(projectile);

    /// <summary>Follows an enemy projectile; the player's own are never followed.</summary>
    public void Track(Projectile projectile)
    {
        if (!projectile.IsPlayersProjectile)
        {
            _projectiles.Add(projectile);
        }
    }

    public void StopTracking(Projectile projectile) => _projectiles.Remove(projectile);

    /// <summary>Deals every enemy projectile in flight its whole health: each explodes if it does, shows its hit and goes back.</summary>
    public void KillAllProjectiles() => ForEachEnemy(s_killOne);

    /// <summary>Calls <paramref name="action"/> on each enemy projectile in flight when the walk began and still in the same flight.</summary>
    public void ForEachEnemy(Action<Projectile> action)
    {
        if (_projectiles.Count == 0)
        {
            return;
        }

        if (_walkDepth == _snapshots.Count)
        {
            _snapshots.Add([]);
        }

        var snapshot = _snapshots[_walkDepth];
        foreach (var p in _projectiles)
        {
            snapshot.Add((p, p.Flight));
        }

        _walkDepth++;
        try
        {
            foreach (var (projectile, flight) in snapshot)
            {
                if (projectile.Flight == flight && projectile.IsCommissioned && _projectiles.Contains(projectile))
                {
                    action(projectile);
                }
            }
        }
        finally
        {
            _walkDepth--;
            snapshot.Clear();
        }
    }

    protected override void OnCreated()
    {
        if (!s_instance.Claim(this))
        {
            return;
        }

        Hub.Cleanup.Subscribe(_ => _projectiles.Clear()).AddTo(this);
        Hub.RevivePlayer.Subscribe(_ => KillAllProjectiles()).AddTo(this);
        Hub.LevelStageEnded.Subscribe(_ => KillAllProjectiles()).AddTo(this);
    }

    protected override void OnDestroyed() => s_instance.Release(this);
}
