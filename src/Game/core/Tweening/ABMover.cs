/*
 * Carries an object between two points in world space, with an offset for each point. Begin stores
 * the heading and the delay, registers for updates and reports the start. OnSystemUpdate waits,
 * blends from the present position towards the target and, on arrival, snaps, unregisters and
 * calls Arrive. Arrive records the end, raises the events and, when looping, begins the way back.
 * ForceA and ForceB also end in Arrive, so they raise the same events and can set off a loop.
 */
using System.Numerics;
using Engine;
using R3;
using UpdateSys;

namespace Tweening;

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
    /// Seconds in the Lerp and InOutBack modes, units a second in the others.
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
    /// The end being approached; the current state keeps the last recorded end until Arrive.
    /// </summary>
    private ABState _heading;
    /// <summary>
    /// Null before the first arrival, which the plain current state cannot express.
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
        // The delay runs down by the same step as the movement, so ignoring the time scale applies
        // to both.
        _delay -= dt;
        if (_delay > 0f)
        {
            return;
        }

        // Worked out on each update, so the move follows points that move themselves and obeys
        // SetDirection at once.
        var target = TargetOf(_heading);
        bool timed = _tweenType is TweenType.Lerp or TweenType.InOutBack;
        float t = timed ? (Time.Elapsed - _startTime) / _duration : _duration * dt;
        // The blend starts from the present position, not a stored one, so in Lerp mode the steps
        // compound: 10 units away, t = 0.1 covers 1 unit, and t = 0.2 on the next update covers
        // 1.8 of the remaining 9.
        var position = TweenExt.DoOperation(_tweenType, Moved.Position, target, t);
        Moved.Position = position;
        // A timed mode ends at t = 1 even outside the tolerance, and the snap below covers the
        // rest. OnTween is raised only while the move goes on, not on the arriving update.
        if (Vector3.DistanceSquared(position, target) > _sqrTolerance && !(timed && t >= 1f))
        {
            OnTween.OnNext(Unit.Default);
            return;
        }

        Moved.Position = target;
        // Has to come before Arrive, which takes a set IsRunning as a sign that a subscriber has
        // started a new move.
        Stop();
        Arrive(_heading);
    }

    protected override void OnEnabled()
    {
        if (_autoRun)
        {
            // Starts from a known place: the object jumps to A, raising the arrival events, and
            // then sets off for B.
            ForceA();
            DoB();
        }
    }

    protected override void OnDisabled() => Stop();

    private Vector3 TargetOf(ABState state)
    {
        var point = state == ABState.AState ? _pointA : _pointB;
        var offset = state == ABState.AState ? PointAOffset : PointBOffset;
        // Without a point the present position stands in for it, so with a zero offset the move
        // ends on its first update after the delay.
        return (point?.Position ?? Moved.Position) + offset;
    }

    private void Begin(ABState state, float delay)
    {
        _heading = state;
        _delay = delay;
        // The timed modes measure from this moment, so they begin near zero when the delay ends.
        _startTime = Time.Elapsed + delay;
        IsRunning = true;
        this.StartUpdate();
        OnStarted.OnNext(Unit.Default);
    }

    private void Arrive(ABState state)
    {
        // Both records are written before the events, so subscribers see the end just reached.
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
