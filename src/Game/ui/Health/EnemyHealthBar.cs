using Data.Contracts;
using Engine;
using Enemies;

namespace UI.Health;

/// <summary>The health bar over an enemy.</summary>
public sealed class EnemyHealthBar : HealthBar
{
    [Serialized] private Enemy? _owner;

    public override IHealth? Owner => _owner;
}
