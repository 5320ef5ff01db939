using System.Numerics;
using Data.Levels;
using Enemies;
using Engine;

namespace Envirnoment;

/// <summary>A spawn point at which a level creates an enemy chosen to suit the selected hands.</summary>
public class DynamicEnemySpawner : Behaviour
{
    [Serialized] private DynamicEnemyConfig? _dynamicEnemyConfig;

    public DynamicEnemyConfig? Config => _dynamicEnemyConfig;

    /// <summary>Instantiates <paramref name="enemyTemplate"/> here, as a child, and returns its enemy, or null when it has none.</summary>
    public Enemy? Spawn(SceneObject enemyTemplate, Quaternion rotation)
    {
        var instance = SceneObject.Instantiate(enemyTemplate, Transform.Position, rotation, Transform);
        return instance.GetComponent<Enemy>();
    }

    public Enemy? Spawn(SceneObject enemyTemplate) => Spawn(enemyTemplate, Transform.Rotation);

    /// <summary>Spawns an enemy suited to the selected pair of hands.</summary>
    public Enemy? Spawn() => _dynamicEnemyConfig?.GetCompatibleEnemy() is { } template ? Spawn(template) : null;
}
