/*
 * Adapts a navigation agent to the movement contract. SetDestination stores the goal and gives it
 * to the agent, Move lets the agent run, and each fixed update measures the planar distance to the
 * goal and stops the walk on arrival. SetDestination must come before the first Move, which does
 * nothing without a destination. Those two, Stop and DisablePhysics return early unless the agent
 * is enabled and active in the scene.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics;

namespace Enemies;

/// <summary>Walks the enemy with a navigation agent, which moves the enemy's animated model root.</summary>
public class NavMeshMovement : EnemyMovement, IFixedUpdateCallback
{
    /// <summary>Slack on top of the stopping distance and the agent's radius within which the destination counts as reached.</summary>
    public const float DefaultDistanceError = 0.08f;

    [Serialized] private NavMeshAgent? _agent;
    [Serialized] private Collider? _collider;
    [Serialized] private float _distanceError = DefaultDistanceError;

    /// <summary>
    /// Set on arrival and cleared only by SetDestination; Move leaves it as it is.
    /// </summary>
    private bool _destReached;
    private Vector3 _dest;
    private float _navSpeedModifier = 1f;
    private bool _offMeshLogged;

    public override bool DestReached => _destReached;

    public NavMeshAgent? Agent => _agent;

    public override float SpeedModifier
    {
        get => _navSpeedModifier;
        set
        {
            _navSpeedModifier = value;
            if (_agent is not null)
            {
                // The agent keeps its own copy of the speed, so a change has to be pushed to it. A
                // value set before the agent is known waits in the field, and OnCreated applies it
                // through CurrentSpeed.
                _agent.Speed = _maxSpeed * value;
            }
        }
    }

    public override float CurrentSpeed => _maxSpeed * _navSpeedModifier;

    /// <summary>
    /// Guards the agent calls; the methods that use the null-forgiving operator on the agent rely
    /// on this check having passed.
    /// </summary>
    private bool AgentWorks => _agent is { IsDestroyed: false, Enabled: true } agent && agent.SceneObject.ActiveInHierarchy;

    protected override void OnCreated()
    {
        _agent ??= GetComponent<NavMeshAgent>();
        if (_agent is not null)
        {
            _agent.Speed = CurrentSpeed;
            _agent.AngularSpeed = _rotationSpeed;
            _agent.StoppingDistance = _stoppingDistance;
        }
    }

    public override void SetDestination(Vector3 dest)
    {
        if (!AgentWorks)
        {
            return;
        }

        HasDestination = true;
        _destReached = false;
        _dest = dest;
        // Must precede the agent's SetDestination, since an agent off the mesh cannot plan a path.
        PutOnMesh();
        _agent!.SetDestination(dest);
    }

    public override void Move()
    {
        if (!AgentWorks || !HasDestination)
        {
            return;
        }

        IsMoving.Value = true;
        _agent!.IsStopped = false;
    }

    public override void Stop()
    {
        if (!AgentWorks)
        {
            return;
        }

        IsMoving.Value = false;
        _agent!.IsStopped = true;
        // Setting IsStopped alone lets the agent slide on as it brakes; zero velocity halts it at
        // once.
        _agent.Velocity = Vector3.Zero;
    }

    public override void DisablePhysics()
    {
        if (!AgentWorks)
        {
            return;
        }

        // Stop and ResetPath need a working agent, so they run before it is disabled; afterwards
        // Stop would return early and leave IsMoving on.
        Stop();
        _agent!.ResetPath();
        _agent.Enabled = false;
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
    }

    public void OnFixedUpdate()
    {
        if (!IsMoving.Value || _agent is null)
        {
            return;
        }

        float d = PlanarDistance(_agent.Transform.Position, _dest);
        // With the default distances and an agent radius of 0.5, the goal counts as reached within
        // 1 + 0.5 + 0.08 = 1.58 units; height is ignored.
        _destReached = d <= _stoppingDistance + _agent.Radius + _distanceError;
        if (_destReached)
        {
            Stop();
        }
    }

    /// <summary>
    /// An agent that stands off the mesh (placed where no ground is) goes to the nearest point of the mesh; with no
    /// mesh at all it is logged once.
    /// </summary>
    private void PutOnMesh()
    {
        var agent = _agent!;
        if (agent.IsOnNavMesh)
        {
            return;
        }

        // The search has no distance limit. Warp is tried only when a point was found, and if
        // either step fails the warning below is reached.
        if (NavMesh.SamplePosition(agent.Transform.Position, out var hit, float.PositiveInfinity, NavMesh.AllAreas) && agent.Warp(hit.Position))
        {
            return;
        }

        if (!_offMeshLogged)
        {
            _offMeshLogged = true;
            Log.Warning($"[Enemy] {SceneObject.Name} stands off the navigation mesh and has no mesh to walk on", this);
        }
    }
}
