using Engine;
using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>Success once the pet has walked its path to within its stopping distance.</summary>
public sealed class DestinationReached : ConditionalTask
{
    [Serialized] private SharedPetMover? _mover;

    public override NodeStatus OnUpdate() => _mover?.Value is { DestinationReached: true } ? NodeStatus.Success : NodeStatus.Failure;
}
