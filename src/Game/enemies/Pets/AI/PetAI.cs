/*
 * Connects a pet to its behaviour tree through named tree variables. On creation it writes the
 * pet's parts into the tree and keeps handles to the three variables used later: the move flag,
 * the destination and the target. Callers send the pet to a point by writing the destination and
 * raising the flag. Without a tree the handles stay null, so the variable writes are skipped and
 * the getters fall back to null, false or the zero vector.
 */
using System.Numerics;
using Data.Contracts;
using Engine;
using Engine.Animation;
using Engine.BehaviourTrees;

namespace Pets.AI;

/// <summary>
/// Binds a pet's behaviour tree to the pet: it hands the tree the pet, its transform, animator and mover, and lets
/// the pet's owner switch the tree and send the pet to a point.
/// </summary>
public class PetAI : Behaviour
{
    /// <summary>
    /// These strings are the keys for the tree's variables, so they must match the names the tree
    /// declares.
    /// </summary>
    public const string SelfVariable = "Self";
    public const string SelfTrmVariable = "SelfTrm";
    public const string AnimatorVariable = "Animator";
    public const string MoverVariable = "Mover";
    public const string MoveToDestinationVariable = "MoveToDestination";
    public const string DestinationVariable = "Destination";
    public const string TargetVariable = "Target";

    [Serialized] private BehaviourTree? _behaviour;
    [Serialized] private Pet? _self;
    [Serialized] private Transform? _selfTrm;
    [Serialized] private Animator? _animator;
    [Serialized] private PetMover? _mover;

    private SharedBool? _moveToDestFlag;
    private SharedVector3? _destination;
    private SharedTargetableReference? _target;

    public BehaviourTree? Behaviour => _behaviour;

    /// <summary>The tree's current target, or null.</summary>
    public ITargetable? Target => _target?.Value.Value;

    public bool IsMovingToDestination => _moveToDestFlag?.Value ?? false;

    public Vector3 Destination => _destination?.Value ?? default;

    protected override void OnCreated()
    {
        _behaviour ??= GetComponent<BehaviourTree>();
        _selfTrm ??= Transform;
        if (_behaviour is null)
        {
            return;
        }

        _behaviour.SetVariableValue(SelfVariable, _self);
        _behaviour.SetVariableValue(SelfTrmVariable, _selfTrm);
        _behaviour.SetVariableValue(AnimatorVariable, _animator);
        _behaviour.SetVariableValue(MoverVariable, _mover);
        _moveToDestFlag = _behaviour.GetVariable<SharedBool>(MoveToDestinationVariable);
        _destination = _behaviour.GetVariable<SharedVector3>(DestinationVariable);
        _target = _behaviour.GetVariable<SharedTargetableReference>(TargetVariable);
    }

    public void EnableBehaviour()
    {
        if (_behaviour is not null)
        {
            _behaviour.Enabled = true;
        }
    }

    public void DisableBehaviour()
    {
        if (_behaviour is not null)
        {
            _behaviour.Enabled = false;
        }

        // The target lives in a tree variable, so it is cleared here; the next enabled run then
        // starts without the old one.
        DropTarget();
    }

    public void DropTarget()
    {
        if (_target is not null)
        {
            _target.Value = default;
        }
    }

    public void SetDestination(Vector3 destination)
    {
        if (_destination is not null)
        {
            _destination.Value = destination;
        }

        // The mover gets the point directly as well, and ignores it while its agent is off the
        // mesh.
        _mover?.SetDestination(destination);
    }

    public void MoveToDestination(Vector3 destination)
    {
        // The point is written before the flag is raised, so a task that sees the flag finds the
        // new destination.
        SetDestination(destination);
        if (_moveToDestFlag is not null)
        {
            _moveToDestFlag.Value = true;
        }
    }

    public void StopMovingToDestination()
    {
        // Lowers the flag and leaves the destination and the agent's path as they are.
        if (_moveToDestFlag is not null)
        {
            _moveToDestFlag.Value = false;
        }
    }
}
