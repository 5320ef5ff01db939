/*
 * Drives a navigation agent together with the pet's animator. The walking calls do nothing while
 * the agent is missing, disabled or off the mesh. While a target is watched, OnSystemUpdate turns
 * the pet by hand; when the agent stands on an off-mesh link, OnUpdate starts the Jump routine,
 * which moves it along an arc. Both take rotation away from the agent through UpdateRotation, so
 * _isWatchingTarget and _isJumping together decide when the agent gets it back.
 */
using System.Collections;
using System.Numerics;
using Data.Contracts;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using UpdateSys;

namespace Pets;

/// <summary>
/// Walks the pet over the navigation mesh: placing, destinations, the run animation, turning to watch the target
/// it attacks, and a scripted jump arc across off-mesh links (the agent does not cross them by itself).
/// </summary>
public class PetMover : Behaviour, IUpdatable, IUpdateCallback
{
    /// <summary>
    /// Measures the change of the forward vector per second, not degrees: at 60 frames a second it
    /// allows a step of 15 / 60 = 0.25 a frame.
    /// </summary>
    public const float JumpTurnSpeed = 15f;

    /// <summary>Slack on the stopping distance: an agent that has stopped may stand a hair's breadth beyond it.</summary>
    public const float ArrivalTolerance = 0.01f;

    private const string IsRunningParameter = "IsRunning";
    private const string StartJumpTrigger = "StartJump";
    private const string EndJumpTrigger = "EndJump";

    [Serialized] private NavMeshAgent? _agent;
    [Serialized] private Animator? _animator;
    [Serialized] private float _watchTargetSpeed = 10f;
    [Serialized] private float _jumpHeight = 2f;
    [Serialized] private float _jumpDuration = 0.5f;
    [Serialized] private float _jumpStartDuration = 0.3f;
    [Serialized] private float _jumpEndDuration = 0.4f;
    [Serialized] private float _speedModifier = 1f;

    private bool _isWatchingTarget;
    private ITargetable? _watchingTarget;
    private bool _isJumping;
    private float _defaultSpeed;
    private float _defaulAcceleration;
    private Routine? _jump;

    public NavMeshAgent? Agent => _agent;

    public bool IsJumping => _isJumping;

    public bool IsWatchingTarget => _isWatchingTarget;

    public float RemainingDistance => _agent?.RemainingDistance ?? 0f;

    /// <summary>
    /// RemainingDistance falls back to 0 without an agent, so the agent is checked first; a pet
    /// without one never counts as arrived.
    /// </summary>
    public bool DestinationReached => _agent is not null && RemainingDistance <= _agent.StoppingDistance + ArrivalTolerance;

    public float SpeedModifier
    {
        get => _speedModifier;
        set
        {
            _speedModifier = value;
            if (_agent is not null)
            {
                // Scales the values read at creation, not the current ones, so repeated changes do
                // not add up: a default of 4 gives 6 at 1.5 and 4 again at 1.
                _agent.Speed = _defaultSpeed * value;
                _agent.Acceleration = value * _defaulAcceleration;
            }
        }
    }

    private bool AgentWorks => _agent is { IsDestroyed: false, IsActiveAndEnabled: true };

    private bool AgentOnMesh => AgentWorks && _agent!.IsOnNavMesh;

    protected override void OnCreated()
    {
        _agent ??= GetComponent<NavMeshAgent>();
        if (_agent is null)
        {
            return;
        }

        _agent.AutoTraverseOffMeshLink = false;
        // Both defaults are read before the modifier is applied, since its setter multiplies them.
        _defaultSpeed = _agent.Speed;
        _defaulAcceleration = _agent.Acceleration;
        if (_speedModifier != 1f)
        {
            SpeedModifier = _speedModifier;
        }
    }

    protected override void OnDisabled()
    {
        StopWatchingTarget();
        // Jump clears these fields at its own end, so a jump cut short is cleared here; a flag
        // left set would keep OnUpdate from starting another.
        _jump?.Stop();
        _jump = null;
        _isJumping = false;
    }

    /// <summary>Puts the agent on the mesh point nearest to <paramref name="position"/>, however far.</summary>
    public bool PlaceOnNavMesh(Vector3 position)
    {
        // The agent must be enabled but need not be on the mesh yet, unlike in the walking calls.
        if (!AgentWorks || !NavMesh.SamplePosition(position, out var hit, float.PositiveInfinity, NavMesh.AllAreas))
        {
            return false;
        }

        return _agent!.Warp(hit.Position);
    }

    public void SetDestination(Vector3 destination)
    {
        if (AgentOnMesh)
        {
            _agent!.SetDestination(destination);
        }
    }

    public void StartMoving()
    {
        if (!AgentOnMesh)
        {
            return;
        }

        _agent!.IsStopped = false;
        _animator?.SetBool(IsRunningParameter, true);
        // Walking ends the watching, which hands rotation back to the agent so that it can face
        // its path.
        if (_isWatchingTarget)
        {
            StopWatchingTarget();
        }
    }

    public void StopMoving()
    {
        if (!AgentOnMesh)
        {
            return;
        }

        _agent!.IsStopped = true;
        _animator?.SetBool(IsRunningParameter, false);
    }

    public void StartWatchingTarget(ITargetable target)
    {
        _watchingTarget = target;
        _isWatchingTarget = true;
        if (_agent is not null)
        {
            _agent.UpdateRotation = false;
        }

        // Paired with StopUpdate in StopWatchingTarget, so the turning runs while a target is
        // watched.
        this.StartUpdate();
    }

    public void StopWatchingTarget()
    {
        this.StopUpdate();
        _isWatchingTarget = false;
        _watchingTarget = null;
        // During a jump the routine holds the rotation and decides on landing who gets it.
        if (_agent is not null && !_isJumping)
        {
            _agent.UpdateRotation = true;
        }
    }

    public void SetForward(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (_agent is not null && flat.LengthSquared() > 1e-8f)
        {
            _agent.Transform.Forward = flat;
        }
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (!_isWatchingTarget || _watchingTarget is null || _agent is null)
        {
            return;
        }

        TurnToward(_watchingTarget.Position, _watchTargetSpeed * deltaTime);
    }

    public void OnUpdate()
    {
        // The agent stays on the link for the whole jump, so the flag keeps a second routine from
        // starting on the next frame.
        if (_isJumping || !AgentWorks || !_agent!.IsOnOffMeshLink)
        {
            return;
        }

        _jump = StartRoutine(Jump());
    }

    private IEnumerator Jump()
    {
        var agent = _agent!;
        _isJumping = true;
        _animator?.SetTrigger(StartJumpTrigger);
        yield return new WaitSeconds(_jumpStartDuration);

        var start = agent.Transform.Position;
        // The link's end lies on the mesh, while the agent's transform sits higher by its base
        // offset.
        var end = agent.CurrentOffMeshLinkData.EndPos + (Vector3.UnitY * agent.BaseOffset);
        float t = 0f;
        agent.UpdateRotation = false;
        while (t < 1f)
        {
            // With a height of 2, the arc adds 4 * 2 * (0.25 - 0.0625) = 1.5 at t = 0.25 and the
            // full 2 at t = 0.5.
            agent.Transform.Position = JumpPoint(start, end, t, _jumpHeight);
            // A frame of 0.02 s and a duration of 0.5 s advance t by 0.04, so the flight takes
            // about 25 frames.
            t += Time.DeltaTime / _jumpDuration;
            TurnToward(end, JumpTurnSpeed * Time.DeltaTime);
            yield return null;
        }

        _animator?.SetTrigger(EndJumpTrigger);
        yield return new WaitSeconds(_jumpEndDuration);
        // A target may have been set or dropped in the air, so the flag is read at landing.
        agent.UpdateRotation = !_isWatchingTarget;
        agent.CompleteOffMeshLink();
        _isJumping = false;
        _jump = null;
    }

    /// <summary>A point of the jump arc: the straight line from start to end, raised by a parabola whose top is <paramref name="height"/> at t = 0.5.</summary>
    public static Vector3 JumpPoint(Vector3 start, Vector3 end, float t, float height) =>
        start + ((end - start) * Math.Clamp(t, 0f, 1f)) + (Vector3.UnitY * (4f * height * (t - (t * t))));

    private void TurnToward(Vector3 point, float maxStep)
    {
        var trm = _agent!.Transform;
        var goal = point - trm.Position;
        goal.Y = 0f;
        // A point straight above or below gives no heading to turn to.
        if (goal.LengthSquared() < 1e-8f)
        {
            return;
        }

        goal = Vector3.Normalize(goal);
        var forward = trm.Forward;
        var step = goal - forward;
        float length = step.Length();
        // Moves the forward vector along the straight line to the goal direction. From (0, 0, 1)
        // to (1, 0, 0) the length is 1.41, so a maxStep of 0.25 gives about (0.18, 0, 0.82); a
        // shorter remainder lands on the goal exactly.
        var next = length <= maxStep ? goal : forward + (step * (maxStep / length));
        if (next.LengthSquared() > 1e-8f)
        {
            trm.Forward = next;
        }
    }
}
