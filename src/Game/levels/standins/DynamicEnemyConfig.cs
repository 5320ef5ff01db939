/*
 * Holds a single enemy template and judges compatibility by comparing against that reference
 * alone.
 */
using Engine;
using Engine.Data;

namespace Data.Levels;

/// <summary>Stand-in until the level records land.</summary>
public sealed class DynamicEnemyConfig : DataAsset
{
    [Serialized] private SceneObject? _template;

    public SceneObject? GetCompatibleEnemy() => _template;

    /// <summary>
    /// Null is refused first, so an unset template matches nothing.
    /// </summary>
    public bool IsCompatibleWithSelectedHands(SceneObject? enemyTemplate) => enemyTemplate is not null && enemyTemplate == _template;
}
