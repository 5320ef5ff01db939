/*
 * Halts the mover once on start and then reports Running on each update, so the task never ends by
 * itself.
 */
using Engine;
using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>Stands still.</summary>
public sealed class Stay : ActionTask
{
    [Serialized] private SharedPetMover? _mover;

    public override void OnStart() => _mover?.Value?.StopMoving();

    public override NodeStatus OnUpdate() => NodeStatus.Running;
}
