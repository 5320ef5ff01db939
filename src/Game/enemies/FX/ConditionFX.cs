using Data;
using Engine;

namespace Enemies.FX;

/// <summary>The effect an enemy's body plays while a condition of <see cref="Element"/> lasts.</summary>
[DataRecord]
public record struct ConditionFX
{
    public Symbol? Element;
    public EnemyFX? FX;
}
