using Data.Contracts;
using Engine;
using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>Success while the target lives; otherwise searches for the nearest living one as <see cref="FindTarget"/> does.</summary>
public sealed class TargetFound : ConditionalTask
{
    [Serialized] private SharedTransform? _selfTrm;
    [Serialized] private SharedTargetableReference? _target;

    private readonly List<ITargetable> _targetsBuffer = new();

    public override NodeStatus OnUpdate()
    {
        if (_target is not null && PetTargets.IsLiving(_target.Value))
        {
            return NodeStatus.Success;
        }

        return FindTarget.Search(_selfTrm, _target, _targetsBuffer);
    }
}
