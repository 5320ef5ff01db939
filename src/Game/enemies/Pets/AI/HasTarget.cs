using Engine;
using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>Success while the target is set, active and alive.</summary>
public sealed class HasTarget : ConditionalTask
{
    [Serialized] private SharedTargetableReference? _target;

    public override NodeStatus OnUpdate() =>
        _target is not null && PetTargets.IsLiving(_target.Value) ? NodeStatus.Success : NodeStatus.Failure;
}
