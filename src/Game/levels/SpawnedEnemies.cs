using Data.Contracts;
using Data.Levels;
using Enemies;
using Engine;
using Pooling;

namespace Levels;

/// <summary>
/// The enemies a stop or a wave spawned to suit the selected hands, the template they came from, and the owner's
/// lists they were added to: destroying them takes them out of those lists again.
/// </summary>
internal sealed class SpawnedEnemies(List<Enemy> enemies, List<IDamagable> damagables)
{
    private readonly List<Enemy> _spawned = new();
    private readonly Dictionary<Enemy, SceneObject> _roots = new();
    private SceneObject? _template;

    public IReadOnlyList<Enemy> All => _spawned;

    /// <summary>
    /// When the enemies spawned last no longer suit the selected hands (none spawned never suits): destroys them and
    /// gives the template of the ones to spawn now, which <paramref name="template"/> holds (it may be null).
    /// </summary>
    public bool TryRenew(DynamicEnemyConfig config, out SceneObject? template)
    {
        template = null;
        if (config.IsCompatibleWithSelectedHands(_template))
        {
            return false;
        }

        DestroyAll();
        template = _template = config.GetCompatibleEnemy();
        return true;
    }

    /// <summary>Adds a spawned enemy, its root object (destroyed with it) and its place in the owner's lists.</summary>
    public void Add(Enemy enemy, SceneObject root)
    {
        _spawned.Add(enemy);
        _roots[enemy] = root;
        enemies.Add(enemy);
        if (enemy is IDamagable damagable)
        {
            damagables.Add(damagable);
        }
    }

    /// <summary>The enemy's topmost object under <paramref name="spawner"/>: what was created for it.</summary>
    public static SceneObject RootUnder(Enemy enemy, Transform spawner)
    {
        var transform = enemy.Transform;
        while (transform.Parent is { } parent && parent != spawner)
        {
            transform = parent;
        }

        return transform.SceneObject;
    }

    /// <summary>
    /// Drops what was destroyed or returned to its pool; damagables and targetables whose health ran out go too.
    /// </summary>
    public void PruneGone(List<ITargetable> targetables)
    {
        enemies.RemoveAll(static e => e.IsDestroyed);
        _spawned.RemoveAll(static e => e.IsDestroyed);
        damagables.RemoveAll(static d => IsGone(d) || d.HealthTarget is { IsAlive: false });
        targetables.RemoveAll(static t => IsGone(t) || t.DamagableTarget?.HealthTarget is { IsAlive: false });
    }

    /// <summary>Adds the spawned enemies that are targetable to <paramref name="buffer"/>, each once.</summary>
    public void AddTargetables(List<ITargetable> buffer)
    {
        foreach (var enemy in _spawned)
        {
            if (enemy is ITargetable targetable && !buffer.Contains(targetable))
            {
                buffer.Add(targetable);
            }
        }
    }

    private static bool IsGone(object target) =>
        target is Component { IsDestroyed: true } || target is IGenericPoolElement { IsCommissioned: false };

    private void DestroyAll()
    {
        foreach (var enemy in _spawned)
        {
            enemies.Remove(enemy);
            if (enemy is IDamagable damagable)
            {
                damagables.Remove(damagable);
            }

            if (!enemy.IsDestroyed)
            {
                EngineObject.Destroy(_roots.TryGetValue(enemy, out var root) ? root : enemy.SceneObject);
            }
        }

        _template = null;
        _spawned.Clear();
        _roots.Clear();
    }
}
