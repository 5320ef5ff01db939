using System.Numerics;
using Engine;
using Engine.Ui;
using R3;
using UpdateSys;

namespace Tweening;

/// <summary>
/// The shared machinery of the scaler and the size tweener: a vector value moved between A and B, with delays,
/// speeds (<see cref="TweenType.MoveTowards"/>) or durations, and optional looping between the two ends.
/// </summary>
public abstract class ABVectorTweener : ABTweener, IUpdatable
{
    [Serialized] private TweenType _tweenType;
    [Serialized] private bool _loop;
    [Serialized] private bool _infiniteLoop;
    [Serialized] private int _loopCount;
    [Serialized] private float _durationToA = 1f;
    [Serialized] private float _durationToB = 1f;
    [Serialized] private float _tolerance;
    [Serialized] private float _sqrTolerance = 0.1f;
    [Serialized] private float _delayBeforeA;
    [Serialized] private float _delayBeforeB;
    [Serialized] private bool _ignoreUpdateTimeScale = true;

    private ABState _currentState;
    private float _startTime;
    private Vector3 _destValue;
    private Vector3 _startValue;
    private bool _aScale;
    private bool _bScale;
    private float _delayTimer;
    private float _duration;

    public override ABState CurrentState
    {
        get => _currentState;
        set => _currentState = value;
    }

    /// <summary>Arrivals left before a looping tweener stops (set from the designer's count at each start).</summary>
    public int LoopCount { get; set; }

    public bool Looping
    {
        get => _loop;
        set => _loop = value;
    }

    public TweenType TweenType
    {
        get => _tweenType;
        set => _tweenType = value;
    }

    public float DurationToA
    {
        get => _durationToA;
        set => _durationToA = value;
    }

    public float DurationToB
    {
        get => _durationToB;
        set => _durationToB = value;
    }

    public float DelayBeforeA
    {
        get => _delayBeforeA;
        set => _delayBeforeA = value;
    }

    public float DelayBeforeB
    {
        get => _delayBeforeB;
        set => _delayBeforeB = value;
    }

    public bool IgnoreUpdateTimeScale
    {
        get => _ignoreUpdateTimeScale;
        set => _ignoreUpdateTimeScale = value;
    }

    /// <summary>Unused; <c>_sqrTolerance</c> decides arrival.</summary>
    public float Tolerance => _tolerance;

    protected abstract Vector3 ValueA { get; }

    protected abstract Vector3 ValueB { get; }

    protected abstract Vector3 ReadValue();

    protected abstract void WriteValue(Vector3 value);

    /// <summary>The value for progress <paramref name="t"/> in <see cref="TweenType.CustomCurve"/> mode, or null when the tweener has none.</summary>
    protected virtual Vector3? CurveValue(float t) => null;

    /// <summary>The engine time, or the game clock when the dispatcher's time scale applies.</summary>
    protected virtual float Now => _ignoreUpdateTimeScale ? Time.Elapsed : UpdateSystem.TimeTotal;

    public override void DoA()
    {
        LoopCount = _loopCount;
        SetDestA();
        IsRunning = true;
        this.StartUpdate();
    }

    public override void DoB()
    {
        LoopCount = _loopCount;
        SetDestB();
        IsRunning = true;
        this.StartUpdate();
    }

    public override void ForceA()
    {
        WriteValue(ValueA);
        _currentState = ABState.AState;
        FireReached(ABState.AState);
    }

    public override void ForceB()
    {
        WriteValue(ValueB);
        _currentState = ABState.BState;
        FireReached(ABState.BState);
    }

    public override void Stop()
    {
        IsRunning = false;
        this.StopUpdate();
    }

    /// <summary>Moves the value towards <paramref name="to"/> by at most <paramref name="delta"/> and returns it.</summary>
    public Vector3 MoveTowardsDirectly(Vector3 to, float delta)
    {
        var v = TweenExt.DoOperation(TweenType.MoveTowards, ReadValue(), to, delta);
        WriteValue(v);
        return v;
    }

    /// <summary>A new value for an end: when the tweener is heading there, the blend restarts from the current value.</summary>
    protected void OnEndChanged(ABState end, Vector3 value)
    {
        bool heading = end == ABState.AState ? _aScale : _bScale;
        if (IsRunning && heading)
        {
            _startValue = ReadValue();
            _destValue = value;
        }
    }

    public void OnSystemUpdate(float deltaTime)
    {
        float dt = _ignoreUpdateTimeScale ? Time.DeltaTime : deltaTime;
        _delayTimer -= dt;
        if (_delayTimer > 0f)
        {
            return;
        }

        bool towards = TweenExt.IsTowardsType(_tweenType);
        float t = towards ? dt * _duration : (Now - _startTime) / _duration;
        Vector3 value = _tweenType == TweenType.CustomCurve && CurveValue(t) is { } curved
            ? curved
            : TweenExt.DoOperation(_tweenType, towards ? ReadValue() : _startValue, _destValue, t);
        value = TweenExt.ClampToPositive(value);
        WriteValue(value);

        bool arrived = t >= 1f || (towards && Vector3.DistanceSquared(value, _destValue) <= _sqrTolerance);
        if (!arrived)
        {
            return;
        }

        if (towards)
        {
            // Within tolerance is close enough to stop, but the value ends exactly on its end.
            WriteValue(TweenExt.ClampToPositive(_destValue));
        }

        var reached = _aScale ? ABState.AState : ABState.BState;
        bool stop = true;
        if (_loop)
        {
            if (_aScale)
            {
                SetDestB();
            }
            else
            {
                SetDestA();
            }

            stop = false;
            if (!_infiniteLoop)
            {
                if (LoopCount == 0)
                {
                    stop = true;
                }
                else
                {
                    LoopCount--;
                }
            }
        }

        if (stop)
        {
            this.StopUpdate();
            IsRunning = false;
            _currentState = reached;
        }

        FireReached(reached);
    }

    protected override void OnDisabled() => Stop();

    private void SetDestA()
    {
        _destValue = ValueA;
        _startValue = ValueB;
        _duration = _durationToA;
        _aScale = true;
        _bScale = false;
        _startTime = Now + _delayBeforeA;
        _delayTimer = _delayBeforeA;
    }

    private void SetDestB()
    {
        _destValue = ValueB;
        _startValue = ValueA;
        _duration = _durationToB;
        _aScale = false;
        _bScale = true;
        _startTime = Now + _delayBeforeB;
        _delayTimer = _delayBeforeB;
    }
}
