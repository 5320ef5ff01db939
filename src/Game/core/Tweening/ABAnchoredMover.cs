/*
 * Slides a UI rectangle between two anchored positions, one update at a time. DoA and DoB note the
 * heading, the delay and the starting position, then register for updates. OnSystemUpdate waits
 * out the delay, moves the rectangle and, once it is close enough, snaps it to the end,
 * unregisters and reports the arrival. ForceA and ForceB place it directly and raise the same
 * event.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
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
    /// Holds units a second in the towards modes and seconds in the others, so a larger value
    /// speeds up the first and slows down the second.
    /// </summary>
    [Serialized] private float _movementSpeed = 2f;
    [Serialized] private float _delayBeforeA;
    [Serialized] private float _delayBeforeB;
    /// <summary>
    /// Compared with a squared distance: 0.1 accepts a gap of about 0.32 units, which the final
    /// snap closes.
    /// </summary>
    [Serialized] private float _sqrTolerance = 0.1f;

    private ABState _currentState;
    /// <summary>
    /// Null means no move is pending; an update that finds it null unregisters itself.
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

        // A delay of 0.5 with updates of 0.2 leaves 0.3, then 0.1, then -0.1, so the third update
        // is the first to move.
        _delay -= deltaTime;
        if (_delay > 0f)
        {
            return;
        }

        // Read anew on each update, so changing InitialA or DestinationB during a move redirects
        // it.
        var target = heading == ABState.AState ? _initialA : _destinationB;
        var position = TweenExt.IsTowardsType(_tweenType)
            ? TweenExt.DoOperation(_tweenType, rect.AnchoredPosition, target, _movementSpeed * deltaTime)
            : TweenExt.DoOperation(_tweenType, _startPosition, target, (Time.Elapsed - _startTime) / _movementSpeed);
        rect.AnchoredPosition = position;
        if (Vector2.DistanceSquared(position, target) > _sqrTolerance)
        {
            return;
        }

        rect.AnchoredPosition = target;
        // Stop clears the heading field, so the lines after it use the local copy taken at the
        // top.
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
        // Timed modes measure from the end of the delay, so the wait does not count as progress.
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

        _currentState = state;
        FireReached(state);
    }
}
