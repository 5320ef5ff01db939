/*
 * Looks up the nearest target and writes it to a shared variable of the tree. The search is a
 * static method that gets all it needs as arguments, including the list it works with.
 */
using Data.Contracts;
using Engine;
using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>Takes the nearest living target of the current level; fails when there is nothing to search.</summary>
public sealed class FindTarget : ActionTask
{
    [Serialized] private SharedTransform? _selfTrm;
    [Serialized] private SharedTargetableReference? _target;

    /// <summary>
    /// Kept between ticks, so a search need not create a new list.
    /// </summary>
    private readonly List<ITargetable> _targetsBuffer = new();

    public override NodeStatus OnUpdate() => Search(_selfTrm, _target, _targetsBuffer);

    internal static NodeStatus Search(SharedTransform? self, SharedTargetableReference? target, List<ITargetable> buffer)
    {
        if (self?.Value is not { } trm || target is null || !PetTargets.TryFindNearest(trm.Position, buffer, out var nearest))
        {
            return NodeStatus.Failure;
        }

        // Written even when nearest is null, which clears an old target before failing; the
        // earlier failure leaves it untouched.
        target.Value = new TargetableReference(nearest!);
        return nearest is null ? NodeStatus.Failure : NodeStatus.Success;
    }
}
