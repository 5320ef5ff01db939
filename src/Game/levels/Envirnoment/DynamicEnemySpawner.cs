using System.Numerics;
using Data.Levels;
using Engine;
using Enemies;

namespace Envirnoment;

/// <summary>A spawn point at which a level creates an enemy, by default one chosen to suit the selected hands.</summary>
public class DynamicEnemySpawner : Behaviour
{
    [Serialized] private DynamicEnemyConfig? _dynamicEnemyConfig;

    public DynamicEnemyConfig? Config => _dynamicEnemyConfig;

    /// <summary>An instance of <paramref name="enemyTemplate"/> at the spawner, as its child, turned to <paramref name="rotation"/>.</summary>
    public Enemy? Spawn(SceneObject enemyTemplate, Quaternion rotation)
    {
        var enemy = SceneObject.Instantiate(enemyTemplate, Transform.Position, rotation, Transform);
        return enemy.GetComponent<Enemy>();
    }

    public Enemy? Spawn(SceneObject enemyTemplate) => Spawn(enemyTemplate, Transform.Rotation);

    /// <summary>An enemy suited to the selected pair of hands, or null when the spawner has no configuration to choose from.</summary>
    public Enemy? Spawn() => _dynamicEnemyConfig?.GetCompatibleEnemy() is { } template ? Spawn(template) : null;

    public bool IsCompatibleWithSelectedHands(SceneObject enemyTemplate)
        => _dynamicEnemyConfig is not null && _dynamicEnemyConfig.IsCompatibleWithSelectedHands(enemyTemplate);
}
