/*
 * Moves an object back and forth between two points in its local space. DoA and DoB pick a
 * destination, draw a speed and register for updates; OnSystemUpdate advances the position until
 * it is close enough or its time is up, then snaps to the point. Without looping it unregisters
 * and goes through Arrive, which raises the events; with looping it picks the other end and stays
 * registered. The current state doubles as the heading, so the last end arrived at is kept
 * separately.
 */
using System.Numerics;
using Engine;
using R3;
using UpdateSys;

namespace Tweening;

/// <summary>
/// Moves an object's local position between the local positions of <c>_pointA</c> and <c>_pointB</c> at a speed
/// drawn from <c>_minMaxSpeed</c> for each new destination. <see cref="CurrentState"/> becomes the destination's
/// end as soon as it is set; with <c>_loop</c> it turns back on arrival without stopping.
/// </summary>
public sealed class ABLocalMover : ABTweener, IUpdatable
{
    [Serialized] private Transform? _target;
    [Serialized] private Transform? _pointA;
    [Serialized] private Transform? _pointB;
    [Serialized] private TweenType _tweenType;
    [Serialized] private Vector2 _minMaxSpeed = new(2f, 2f);
    [Serialized] private bool _loop;
    [Serialized] private bool _runSeparately;
    [Serialized] private float _sqrTolerance = 0.0001f;

    private ABState _currentState;
    /// <summary>
    /// Null until the first arrival, so that a first DoA or DoB is not mistaken for a repeat.
    /// </summary>
    private ABState? _reached;
    private Vector3 _startPosition;
    private float _startTime;
    private float _speed;

    public override ABState CurrentState
    {
        get => _currentState;
        set => _currentState = value;
    }

    private Transform Moved => _target ?? Transform;

    public override void DoA()
    {
        // A repeated request at the end already reached does nothing and raises no event; during a
        // move it goes through and sets a new course.
        if (_reached == ABState.AState && !IsRunning)
        {
            return;
        }

        Begin(ABState.AState);
    }

    public override void DoB()
    {
        if (_reached == ABState.BState && !IsRunning)
        {
            return;
        }

        Begin(ABState.BState);
    }

    public override void ForceA()
    {
        if (_pointA is not null)
        {
            Moved.LocalPosition = _pointA.LocalPosition;
        }

        // Stopping precedes the events, so a move started by a subscriber survives.
        Stop();
        Arrive(ABState.AState);
    }

    public override void ForceB()
    {
        if (_pointB is not null)
        {
            Moved.LocalPosition = _pointB.LocalPosition;
        }

        Stop();
        Arrive(ABState.BState);
    }

    public override void Stop()
    {
        IsRunning = false;
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // With no point assigned, the target is where the object stands, so the update counts as
        // an arrival.
        var target = (_currentState == ABState.AState ? _pointA : _pointB)?.LocalPosition ?? Moved.LocalPosition;
        bool towards = TweenExt.IsTowardsType(_tweenType);
        // The drawn number is units a second in the towards modes, but seconds in the others: a
        // draw of 2 steps 0.1 units in 0.05 seconds, or gives t = 0.25 after half a second.
        float t = towards ? _speed * deltaTime : GameMath.Clamp01((Time.Elapsed - _startTime) / _speed);
        var position = TweenExt.DoOperation(_tweenType, towards ? Moved.LocalPosition : _startPosition, target, t);
        Moved.LocalPosition = position;
        OnTween.OnNext(Unit.Default);
        // Timed modes also finish once t reaches 1, whatever distance is left. The default
        // tolerance is squared and stands for 0.01 units.
        if (Vector3.DistanceSquared(position, target) > _sqrTolerance && !(!towards && t >= 1f))
        {
            return;
        }

        Moved.LocalPosition = target;
        // Saved because SetDestination overwrites the current state with the next heading.
        var reached = _currentState;
        if (_loop)
        {
            // Turning round before the events means that a subscriber's own Stop or new
            // destination is the last word.
            SetDestination(reached == ABState.AState ? ABState.BState : ABState.AState);
            _reached = reached;
            FireReached(reached);
            Complete.OnNext(Unit.Default);
            return;
        }

        Stop();
        Arrive(reached);
    }

    protected override void OnEnabled()
    {
        if (_runSeparately)
        {
            DoB();
        }
    }

    protected override void OnDisabled() => Stop();

    private void Begin(ABState state)
    {
        SetDestination(state);
        IsRunning = true;
        this.StartUpdate();
        OnStarted.OnNext(Unit.Default);
    }

    private void SetDestination(ABState state)
    {
        _currentState = state;
        // Timed modes blend from here, so a change of course halfway starts at the present
        // position without a jump.
        _startPosition = Moved.LocalPosition;
        _startTime = Time.Elapsed;
        // The default bounds are both 2, which makes the speed constant.
        _speed = Rand.Range(_minMaxSpeed.X, _minMaxSpeed.Y);
    }

    private void Arrive(ABState state)
    {
        _currentState = state;
        _reached = state;
        FireReached(state);
        Complete.OnNext(Unit.Default);
    }
}
