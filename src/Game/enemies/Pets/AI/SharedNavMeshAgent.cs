using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>A tree variable holding a navigation agent.</summary>
public sealed class SharedNavMeshAgent : SharedVariable<Engine.Navigation.NavMeshAgent?>
{
    public static implicit operator SharedNavMeshAgent(Engine.Navigation.NavMeshAgent? value) => new() { Value = value };
}
