/*
 * Steers the mover at a target for as long as the tree keeps the task running. It reports Running
 * on each tick and does not finish by itself, so the tree must end it, and OnEnd then stops the
 * mover.
 */
using Engine;
using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>Runs after the target, its destination renewed every tick.</summary>
public sealed class ChaseTarget : ActionTask
{
    [Serialized] private SharedPetMover? _mover;
    [Serialized] private SharedTargetableReference? _target;

    public override void OnStart()
    {
        if (_mover?.Value is not { } mover)
        {
            return;
        }

        if (_target?.Value.Value is { } target)
        {
            mover.SetDestination(target.Position);
        }

        mover.StartMoving();
    }

    public override NodeStatus OnUpdate()
    {
        // If the target is lost, the last destination stays in force.
        if (_mover?.Value is { } mover && _target?.Value.Value is { } target)
        {
            mover.SetDestination(target.Position);
        }

        return NodeStatus.Running;
    }

    public override void OnEnd() => _mover?.Value?.StopMoving();
}
