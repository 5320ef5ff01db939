/*
 * Borrows the mover for one walk: OnStart saves its speed modifier, sets its own and sets off, and
 * OnEnd puts the saved one back and stops. OnUpdate reports only Running, so the tree has to
 * decide when the walk is over.
 */
using Engine;
using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>Walks to the tree's destination at its own speed factor, the pet's usual one restored at the end.</summary>
public sealed class MoveToDestination : ActionTask
{
    [Serialized] private SharedPetMover? _mover;
    [Serialized] private SharedVector3? _destination;
    [Serialized] private float _speedModifier = 1f;

    private float _prevSpeedModifier = 1f;

    public override void OnStart()
    {
        if (_mover?.Value is not { } mover)
        {
            return;
        }

        _prevSpeedModifier = mover.SpeedModifier;
        mover.SpeedModifier = _speedModifier;
        if (_destination is not null)
        {
            // Read once at the start; a later change of the shared destination does not redirect
            // this walk.
            mover.SetDestination(_destination.Value);
        }

        mover.StartMoving();
    }

    public override NodeStatus OnUpdate() => NodeStatus.Running;

    public override void OnEnd()
    {
        if (_mover?.Value is not { } mover)
        {
            return;
        }

        mover.SpeedModifier = _prevSpeedModifier;
        mover.StopMoving();
    }
}
