/*
 * Compares the straight-line distance between pet and target, height included, with a shared
 * range; the limit itself counts as in range, and a missing transform, target or range variable
 * fails the check.
 */
using System.Numerics;
using Engine;
using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>Success when the target is within range of the pet.</summary>
public sealed class TargetInRange : ConditionalTask
{
    [Serialized] private SharedTransform? _selfTrm;
    [Serialized] private SharedTargetableReference? _target;
    [Serialized] private SharedFloat? _range;

    public override NodeStatus OnUpdate()
    {
        if (_selfTrm?.Value is not { } self || _target?.Value.Value is not { } target || _range is null)
        {
            return NodeStatus.Failure;
        }

        return Vector3.Distance(self.Position, target.Position) <= _range.Value ? NodeStatus.Success : NodeStatus.Failure;
    }
}
