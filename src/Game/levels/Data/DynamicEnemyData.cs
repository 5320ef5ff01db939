using Data.Hands;
using Engine;

namespace Data.Levels;

/// <summary>The enemy tied to one hand: spawned where that hand suits, or left out where it does not.</summary>
[DataRecord]
public record class DynamicEnemyData
{
    public HandConfig? Hand;
    public SceneObject? EnemyTemplate;

    internal string? HandId => Hand?.Id;
}
