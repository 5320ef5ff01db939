using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>A tree variable holding an enemy.</summary>
public sealed class SharedEnemy : SharedVariable<Enemies.Enemy?>
{
    public static implicit operator SharedEnemy(Enemies.Enemy? value) => new() { Value = value };
}
