/*
 * Swings a transform around one axis by feeding a value between 0 and 1 through a curve. DoA and
 * DoB set the destination and a start time that includes the delay, then register for updates.
 * OnSystemUpdate derives progress from the clock, applies the angle and, at the end, unregisters,
 * sets the state and raises the reached event followed by Complete. ForceA and ForceB set the
 * angle and the state without raising either.
 */
using Engine;
using Engine.Animation;
using Engine.Ui;
using R3;
using UpdateSys;

namespace Tweening;

/// <summary>
/// Turns <c>_target</c> about the forward axis: the angle is <c>_curve</c>(v) × <c>_maxAngle</c>, with v running 1 to 0
/// towards A and 0 to 1 towards B over <c>_duration</c> seconds. While it animates, <see cref="CurrentState"/> is the
/// end being left.
/// </summary>
public sealed class ABCurveRotatorZ : ABTweener, IUpdatable
{
    [Serialized] private Transform? _target;
    [Serialized] private AnimationCurve _curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [Serialized] private float _maxAngle = 35f;
    [Serialized] private TweenType _tweenType = TweenType.Lerp;
    [Serialized] private float _duration = 1f;
    [Serialized] private float _delayBeforeA;
    [Serialized] private float _delayBeforeB;

    private ABState _currentState;
    private ABState _destination;
    private float _startTime;

    public override ABState CurrentState
    {
        get => _currentState;
        set => _currentState = value;
    }

    private Transform Rotated => _target ?? Transform;

    public override void DoA() => Begin(ABState.AState, _delayBeforeA);

    public override void DoB() => Begin(ABState.BState, _delayBeforeB);

    public override void ForceA()
    {
        SetAngle(0f);
        _currentState = ABState.AState;
    }

    public override void ForceB()
    {
        SetAngle(1f);
        _currentState = ABState.BState;
    }

    public override void Stop()
    {
        IsRunning = false;
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // With a delay of 0.5 and a duration of 1, p starts at -0.5, is 0 after half a second and
        // ends the move after 1.5 seconds. A duration of zero or less finishes on the first
        // update.
        float p = _duration > 0f ? (Time.Elapsed - _startTime) / _duration : 1f;
        bool toA = _destination == ABState.AState;
        SetAngle(TweenExt.DoOperation(_tweenType, toA ? 1f : 0f, toA ? 0f : 1f, p));
        if (p < 1f)
        {
            return;
        }

        // Unregistered before the events, so a subscriber can start the opposite swing from them
        // and keep it.
        Stop();
        _currentState = _destination;
        FireReached(_destination);
        Complete.OnNext(Unit.Default);
    }

    protected override void OnDisabled() => Stop();

    private void Begin(ABState destination, float delay)
    {
        _destination = destination;
        _currentState = destination == ABState.AState ? ABState.BState : ABState.AState;
        _startTime = Time.Elapsed + delay;
        IsRunning = true;
        this.StartUpdate();
    }

    /// <summary>
    /// Replaces the whole rotation, so a turn about another axis is lost. With the default curve
    /// and angle, v = 1 gives 35 and v = 0 gives 0.
    /// </summary>
    private void SetAngle(float v) => Rotated.Rotation = Quat.Euler(0f, 0f, _curve.Evaluate(v) * _maxAngle);
}
