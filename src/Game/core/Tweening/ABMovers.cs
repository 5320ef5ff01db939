/*
 * Moves objects between an A end and a B end in three spaces: a UI rectangle's anchored position,
 * an object's world position and an object's local position. The three classes share no state but
 * follow one pattern. DoA or DoB stores a heading and registers for updates, OnSystemUpdate steps
 * the position until it is near the target, and arrival snaps to the target and raises the reached
 * event. The world and local movers can also loop, and they raise start, progress and completion
 * events as well; each keeps its last arrival apart from its current state.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using R3;
using UpdateSys;

namespace Tweening;

/// <summary>
/// Moves a rectangle's anchored position between <c>_initialA</c> and <c>_destinationB</c>: at
/// <c>_movementSpeed</c> units a second in <see cref="TweenType.MoveTowards"/> mode, otherwise over
/// <c>_movementSpeed</c> seconds from where it started. Delays count on the dispatcher's clock.
/// </summary>
public sealed class ABAnchoredMover : ABTweener, IUpdatable
{
    [Serialized] private RectTransform? _rectTransform;
    [Serialized] private Vector2 _initialA;
    [Serialized] private Vector2 _destinationB;
    [Serialized] private TweenType _tweenType;
    /// <summary>
    /// A rate or a time depending on the mode: 2 means 2 units a second in the towards modes and a
    /// 2-second move in the others.
    /// </summary>
    [Serialized] private float _movementSpeed = 2f;
    [Serialized] private float _delayBeforeA;
    [Serialized] private float _delayBeforeB;
    /// <summary>
    /// A squared distance, so the default lets the move end about 0.32 units short and leaves the
    /// rest to the snap.
    /// </summary>
    [Serialized] private float _sqrTolerance = 0.1f;

    private ABState _currentState;
    /// <summary>
    /// Set by Begin and cleared by Stop; null tells an update that there is nothing to do.
    /// </summary>
    private ABState? _heading;
    private Vector2 _startPosition;
    private float _startTime;
    private float _delay;

    public override ABState CurrentState
    {
        get => _currentState;
        set => _currentState = value;
    }

    public Vector2 InitialA
    {
        get => _initialA;
        set => _initialA = value;
    }

    public Vector2 DestinationB
    {
        get => _destinationB;
        set => _destinationB = value;
    }

    /// <summary>
    /// Falls back to the object's own transform and is null if that is not a rectangle; updates
    /// then unregister and a forced move only changes the state.
    /// </summary>
    private RectTransform? Target => _rectTransform ?? Transform as RectTransform;

    public override void DoA() => Begin(ABState.AState, _delayBeforeA);

    public override void DoB() => Begin(ABState.BState, _delayBeforeB);

    public override void ForceA() => Force(ABState.AState, _initialA);

    public override void ForceB() => Force(ABState.BState, _destinationB);

    public override void Stop()
    {
        IsRunning = false;
        _heading = null;
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        var rect = Target;
        if (_heading is not { } heading || rect is null)
        {
            Stop();
            return;
        }

        // Counted down even when the delay is zero, so a move without delay starts on its first
        // update.
        _delay -= deltaTime;
        if (_delay > 0f)
        {
            return;
        }

        // Taken from the fields on each update, so new end positions apply to a move already under
        // way.
        var target = heading == ABState.AState ? _initialA : _destinationB;
        // Towards modes step on from the present position; the others blend from the stored start,
        // so something else moving the rectangle affects only the former.
        var position = TweenExt.IsTowardsType(_tweenType)
            ? TweenExt.DoOperation(_tweenType, rect.AnchoredPosition, target, _movementSpeed * deltaTime)
            : TweenExt.DoOperation(_tweenType, _startPosition, target, (Time.Elapsed - _startTime) / _movementSpeed);
        rect.AnchoredPosition = position;
        if (Vector2.DistanceSquared(position, target) > _sqrTolerance)
        {
            return;
        }

        rect.AnchoredPosition = target;
        // Stop sets the heading field to null; the local copy still names the end for the state
        // and the event.
        Stop();
        _currentState = heading;
        FireReached(heading);
    }

    // Disabling only unregisters: the heading is kept.
    protected override void OnDisabled()
    {
        IsRunning = false;
        this.StopUpdate();
    }

    private void Begin(ABState state, float delay)
    {
        _heading = state;
        _delay = delay;
        // Shifted by the delay so that elapsed time is counted from the start of movement: with a
        // delay of 1 and a speed value of 2, progress reaches a half 2 seconds after the call.
        _startTime = Time.Elapsed + delay;
        _startPosition = Target?.AnchoredPosition ?? Vector2.Zero;
        IsRunning = true;
        this.StartUpdate();
    }

    private void Force(ABState state, Vector2 position)
    {
        if (Target is { } rect)
        {
            rect.AnchoredPosition = position;
        }

        // A forced move is reported like an arrival, so subscribers need not tell the two apart.
        _currentState = state;
        FireReached(state);
    }
}

/// <summary>
/// Moves an object's world position between <c>_pointA</c> and <c>_pointB</c> (plus their offsets), always blending
/// from where it is. Reports <see cref="Tweener.OnStarted"/>, <see cref="Tweener.OnTween"/> and, on arrival,
/// the reached event and <see cref="Tweener.Complete"/>; with <c>_loop</c> it then heads back.
/// </summary>
public sealed class ABMover : ABTweener, IUpdatable
{
    [Serialized] public Vector3 PointAOffset;
    [Serialized] public Vector3 PointBOffset;
    [Serialized] private Transform? _target;
    [Serialized] private Transform? _pointA;
    [Serialized] private Transform? _pointB;
    [Serialized] private TweenType _tweenType = TweenType.Lerp;
    /// <summary>
    /// The length of the move in seconds for Lerp and InOutBack; for other modes it is multiplied
    /// by the step and acts as a speed.
    /// </summary>
    [Serialized] private float _duration = 2f;
    [Serialized] private float _delayBeforeA;
    [Serialized] private float _delayBeforeB;
    [Serialized] private bool _ignoreTimeScale;
    [Serialized] private bool _loop;
    [Serialized] private bool _autoRun;
    [Serialized] private float _sqrTolerance = 0.0001f;

    private ABState _currentState;
    /// <summary>
    /// Kept apart from the current state so that SetDirection can turn a move round without
    /// claiming an arrival.
    /// </summary>
    private ABState _heading;
    /// <summary>
    /// Stays null until Arrive runs, so IsReachedPreviously is false for both ends before that.
    /// </summary>
    private ABState? _reached;
    private float _startTime;
    private float _delay;

    public override ABState CurrentState
    {
        get => _currentState;
        set => _currentState = value;
    }

    private Transform Moved => _target ?? Transform;

    public override void DoA() => Begin(ABState.AState, _delayBeforeA);

    public override void DoB() => Begin(ABState.BState, _delayBeforeB);

    public override void ForceA()
    {
        if (_pointA is not null)
        {
            Moved.Position = _pointA.Position;
        }

        // Clears IsRunning ahead of Arrive, which would otherwise not begin the way back when
        // looping.
        Stop();
        Arrive(ABState.AState);
    }

    public override void ForceB()
    {
        if (_pointB is not null)
        {
            Moved.Position = _pointB.Position;
        }

        Stop();
        Arrive(ABState.BState);
    }

    public override void Stop()
    {
        IsRunning = false;
        this.StopUpdate();
    }

    /// <summary>Aims at another end without restarting the clock.</summary>
    public void SetDirection(ABState state) => _heading = state;

    /// <summary>Whether the last arrival was at <paramref name="state"/>.</summary>
    public bool IsReachedPreviously(ABState state) => _reached == state;

    public void OnSystemUpdate(float deltaTime)
    {
        float dt = _ignoreTimeScale ? Time.DeltaTime : deltaTime;
        // While the delay lasts, the object stays put and OnTween is not raised.
        _delay -= dt;
        if (_delay > 0f)
        {
            return;
        }

        // Recomputed on each update, so moving points, changed offsets and a new direction take
        // effect during the move.
        var target = TargetOf(_heading);
        bool timed = _tweenType is TweenType.Lerp or TweenType.InOutBack;
        // With a duration of 2, a timed mode has t = 0.5 one second after the delay, while another
        // mode gets a step of 0.04 for an update of 0.02 seconds.
        float t = timed ? (Time.Elapsed - _startTime) / _duration : _duration * dt;
        // Because it blends from the present position, a timed mode covers a growing share of a
        // shrinking gap and does not move evenly.
        var position = TweenExt.DoOperation(_tweenType, Moved.Position, target, t);
        Moved.Position = position;
        // Closeness ends the move in any mode; in the timed modes running out of time does so too,
        // even if the blend is still away from the target.
        if (Vector3.DistanceSquared(position, target) > _sqrTolerance && !(timed && t >= 1f))
        {
            OnTween.OnNext(Unit.Default);
            return;
        }

        Moved.Position = target;
        Stop();
        // Arrive may start the next move at once, so nothing may follow it here that assumes a
        // stopped mover.
        Arrive(_heading);
    }

    protected override void OnEnabled()
    {
        if (_autoRun)
        {
            // Enabling raises the reached event and Complete for A before the move to B is
            // requested.
            ForceA();
            DoB();
        }
    }

    protected override void OnDisabled() => Stop();

    private Vector3 TargetOf(ABState state)
    {
        var point = state == ABState.AState ? _pointA : _pointB;
        var offset = state == ABState.AState ? PointAOffset : PointBOffset;
        // The offset is added to the point's world position, so turning or scaling the point does
        // not change it.
        return (point?.Position ?? Moved.Position) + offset;
    }

    private void Begin(ABState state, float delay)
    {
        _heading = state;
        _delay = delay;
        _startTime = Time.Elapsed + delay;
        IsRunning = true;
        this.StartUpdate();
        OnStarted.OnNext(Unit.Default);
    }

    /// <summary>
    /// The one way to finish a move or a jump. State comes first, then the reached event, then
    /// Complete, and the loop decision last, because it depends on what subscribers did.
    /// </summary>
    private void Arrive(ABState state)
    {
        _currentState = state;
        _reached = state;
        FireReached(state);
        Complete.OnNext(Unit.Default);

        // A subscriber that started it again from an event keeps its own animation.
        if (_loop && !IsRunning)
        {
            if (state == ABState.AState)
            {
                DoB();
            }
            else
            {
                DoA();
            }
        }
    }
}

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
    /// <summary>
    /// X and Y are the bounds of the draw. The result is a speed in the towards modes but a
    /// duration in the others, where a larger draw means a slower move.
    /// </summary>
    [Serialized] private Vector2 _minMaxSpeed = new(2f, 2f);
    [Serialized] private bool _loop;
    [Serialized] private bool _runSeparately;
    [Serialized] private float _sqrTolerance = 0.0001f;

    private ABState _currentState;
    /// <summary>
    /// The current state already names the destination during a move, so the last real arrival
    /// needs its own field.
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
        // Skips a request for the end already reached while the mover is idle; while it runs, the
        // request restarts the move towards this end.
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

        // Unregistered before Arrive raises its events, so a subscriber may start a new move from
        // them.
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
        // A missing point makes the present position the target, which completes the leg on this
        // update.
        var target = (_currentState == ABState.AState ? _pointA : _pointB)?.LocalPosition ?? Moved.LocalPosition;
        bool towards = TweenExt.IsTowardsType(_tweenType);
        // The clamp keeps a late update from going past the end: 2.5 seconds into a 2-second leg
        // still gives 1.
        float t = towards ? _speed * deltaTime : GameMath.Clamp01((Time.Elapsed - _startTime) / _speed);
        var position = TweenExt.DoOperation(_tweenType, towards ? Moved.LocalPosition : _startPosition, target, t);
        Moved.LocalPosition = position;
        // Raised on each update, the arriving one included, before the position is snapped to the
        // target.
        OnTween.OnNext(Unit.Default);
        // Timed modes stop at t = 1 whatever the distance; towards modes have only the distance to
        // go by, 0.01 units with the default tolerance.
        if (Vector3.DistanceSquared(position, target) > _sqrTolerance && !(!towards && t >= 1f))
        {
            return;
        }

        Moved.LocalPosition = target;
        // Kept in a local because the looping branch replaces the current state before the events
        // are raised.
        var reached = _currentState;
        if (_loop)
        {
            // While looping, subscribers find the current state already set to the next end; the
            // reached event carries the end just arrived at. The mover stays registered and
            // OnStarted is not raised again.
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
        // Lets the mover set off by itself when enabled, without a call to DoB from elsewhere.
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

    /// <summary>
    /// Shared by a fresh start and a looping turn: it resets start position, clock and speed
    /// together, since timed progress depends on all three belonging to the same leg.
    /// </summary>
    private void SetDestination(ABState state)
    {
        _currentState = state;
        _startPosition = Moved.LocalPosition;
        _startTime = Time.Elapsed;
        _speed = Rand.Range(_minMaxSpeed.X, _minMaxSpeed.Y);
    }

    /// <summary>
    /// Reached through a jump or a finished move without looping; both callers stop the mover
    /// first.
    /// </summary>
    private void Arrive(ABState state)
    {
        _currentState = state;
        _reached = state;
        FireReached(state);
        Complete.OnNext(Unit.Default);
    }
}
