/*
 * Animates alpha, colour, offsets and rotation between the states A and B, and holds small
 * behaviours that start tweeners or spin a transform. In the tweeners, DoA and DoB reach Begin,
 * which stores the destination and start time and registers for updates. OnSystemUpdate computes
 * and writes the value each frame, and on arrival stops, records the state and fires its event, in
 * that order. Disabling a tweener stops it where it is, without an arrival event.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Ui;
using R3;
using UpdateSys;

namespace Tweening;

/// <summary>
/// Fades every sprite of <c>_sprites</c>: the value runs 1 to 0 towards A and 0 to 1 towards B over the duration
/// and, in <see cref="TweenType.CustomCurve"/> mode, is mapped through <c>_customCurve</c>. While it animates,
/// <see cref="CurrentState"/> is the end being left.
/// </summary>
public sealed class ABAlphaSpriteTweener : ABTweener, IUpdatable
{
    [Serialized] private List<SpriteRenderer> _sprites = new();
    [Serialized] private TweenType _tweenType = TweenType.CustomCurve;
    [Serialized] private AnimationCurve _customCurve = AnimationCurve.Constant(0f, 1f, 1f);
    [Serialized] private float _durationToA = 1f;
    [Serialized] private float _durationToB = 1f;
    [Serialized] private bool _ignoreUpdateTimeScale = true;

    private ABState _currentState;
    private ABState _destination;
    private float _startTime;
    private float _duration;

    public override ABState CurrentState
    {
        get => _currentState;
        set => _currentState = value;
    }

    /// <summary>
    /// The start time and the later readings must come from the same clock, as their difference is
    /// the elapsed time.
    /// </summary>
    private float Now => _ignoreUpdateTimeScale ? Time.Elapsed : UpdateSystem.TimeTotal;

    public override void DoA() => Begin(ABState.AState, _durationToA);

    public override void DoB() => Begin(ABState.BState, _durationToB);

    public override void ForceA()
    {
        // Ends a running fade, whose next update would overwrite the forced alpha. No arrival
        // event follows from here.
        Stop();
        SetAlpha(0f);
        _currentState = ABState.AState;
    }

    public override void ForceB()
    {
        Stop();
        SetAlpha(1f);
        _currentState = ABState.BState;
    }

    public override void Stop()
    {
        IsRunning = false;
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // Half a second into a two-second fade towards A, p is 0.25 and the value passed on is
        // 0.75. A zero or negative duration finishes on the first update.
        float p = _duration > 0f ? GameMath.Clamp01((Now - _startTime) / _duration) : 1f;
        SetAlpha(_destination == ABState.AState ? 1f - p : p);
        // Subscribers see the alpha already written; on the last frame this comes before the
        // arrival event.
        OnTween.OnNext(Unit.Default);
        if (p < 1f)
        {
            return;
        }

        // Must precede the event: a subscriber may call DoA or DoB from it, and stopping
        // afterwards would cancel that new run.
        Stop();
        _currentState = _destination;
        FireReached(_destination);
    }

    protected override void OnDisabled() => Stop();

    private void Begin(ABState destination, float duration)
    {
        _destination = destination;
        // The fade runs its full range whatever the present alpha, so DoA called halfway through a
        // fade starts again from the value 1.
        _currentState = destination == ABState.AState ? ABState.BState : ABState.AState;
        _duration = duration;
        _startTime = Now;
        IsRunning = true;
        this.StartUpdate();
    }

    private void SetAlpha(float value)
    {
        // On the way to A the curve is read from 1 back to 0, so both directions share one shape.
        // Tween types other than CustomCurve use the value as it is.
        float alpha = _tweenType == TweenType.CustomCurve ? _customCurve.Evaluate(value) : value;
        foreach (var sprite in _sprites)
        {
            // Empty or destroyed entries are skipped so that the rest of the list still fades.
            if (sprite is not null && !sprite.IsDestroyed)
            {
                sprite.Color = sprite.Color.WithAlpha(alpha);
            }
        }
    }
}

/// <summary>Tweens a UI graphic's colour between <c>_aColor</c> and <c>_bColor</c>; arrival is a colour within 1e-10 (squared) of the end.</summary>
public sealed class ABColorTweener : ABTweener, IUpdatable
{
    /// <summary>
    /// Compared with a squared distance, so it stands for a distance of 0.00001 over the four
    /// channels. One channel that is 0.001 off gives 0.000001 and keeps the tween running.
    /// </summary>
    private const float ArrivalSqrDistance = 1e-10f;

    [Serialized] private Graphic? _graphic;
    [Serialized] private Color _aColor = Color.White;
    [Serialized] private Color _bColor = Color.White;
    [Serialized] private TweenType _tweenType;
    /// <summary>
    /// In Lerp mode this is the length of the blend in seconds; in the other modes it is a rate,
    /// multiplied by the frame time.
    /// </summary>
    [Serialized] private float _durationSpeed = 1f;

    private ABState _currentState;
    private ABState _destination;
    private Color _startColor;
    private float _startTime;

    public override ABState CurrentState
    {
        get => _currentState;
        set => _currentState = value;
    }

    /// <summary>
    /// Looked up on first use and then kept; it throws when no graphic is assigned or found.
    /// </summary>
    private Graphic Target => _graphic ??= SceneObject.GetComponent<Graphic>() ?? throw new InvalidOperationException($"The colour tweener '{Name}' has no graphic.");

    public override void DoA() => Begin(ABState.AState);

    public override void DoB() => Begin(ABState.BState);

    public override void ForceA() => Force(ABState.AState, _aColor);

    public override void ForceB() => Force(ABState.BState, _bColor);

    public override void Stop()
    {
        IsRunning = false;
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        var target = _destination == ABState.AState ? _aColor : _bColor;
        var graphic = Target;
        // Lerp blends from the colour captured in Begin by total elapsed time. The other types
        // step from the graphic's present colour, so a change made to it elsewhere carries into
        // the next step.
        var color = _tweenType == TweenType.Lerp
            ? TweenExt.DoOperation(_tweenType, _startColor, target, (Time.Elapsed - _startTime) / _durationSpeed)
            : TweenExt.DoOperation(_tweenType, graphic.Color, target, _durationSpeed * deltaTime);
        graphic.Color = color;
        // Arrival is judged by colour and not by time, so a step that already lands on the target
        // finishes the tween on its first update.
        if (SqrDistance(color, target) >= ArrivalSqrDistance)
        {
            return;
        }

        Stop();
        _currentState = _destination;
        FireReached(_destination);
    }

    protected override void OnDisabled() => Stop();

    private static float SqrDistance(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return (r * r) + (g * g) + (bl * bl) + (al * al);
    }

    private void Begin(ABState destination)
    {
        _destination = destination;
        _startColor = Target.Color;
        _startTime = Time.Elapsed;
        IsRunning = true;
        this.StartUpdate();
    }

    private void Force(ABState state, Color color)
    {
        Stop();
        Target.Color = color;
        _currentState = state;
        // Forcing a colour also announces the arrival, and subscribers run before ForceA or ForceB
        // returns.
        FireReached(state);
    }
}

/// <summary>
/// Tweens a rectangle's offsets over <c>_tweenDuration</c> seconds: the lower offsets to a left-top pair, the upper
/// offsets to a negated right-bottom pair, blended from the offsets it had when it started.
/// </summary>
public sealed class ABOffsetTweener : ABTweener, IUpdatable
{
    [Serialized] private RectTransform? _rectTransform;
    [Serialized] private Vector2 _ALeftTop;
    [Serialized] private Vector2 _ARightBottom;
    [Serialized] private Vector2 _BLeftTop;
    [Serialized] private Vector2 _BRightBottom;
    [Serialized] private float _tweenDuration = 1f;

    private ABState _currentState;
    private ABState _destination;
    private Vector2 _startMin;
    private Vector2 _startMax;
    private float _startTime;

    public override ABState CurrentState
    {
        get => _currentState;
        set => _currentState = value;
    }

    /// <summary>
    /// The cast throws when no rectangle is assigned and the component's own transform is not a
    /// RectTransform.
    /// </summary>
    private RectTransform Target => _rectTransform ?? (RectTransform)Transform;

    public override void DoA() => Begin(ABState.AState);

    public override void DoB() => Begin(ABState.BState);

    public override void ForceA()
    {
        SetOffsets(_ALeftTop, -_ARightBottom);
        // Drops a running blend, whose next update would overwrite the offsets just set.
        Stop();
    }

    public override void ForceB()
    {
        SetOffsets(_BLeftTop, -_BRightBottom);
        Stop();
    }

    public override void Stop()
    {
        IsRunning = false;
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // Clamped so that a late frame cannot overshoot: 2.1 seconds into a two-second tween still
        // gives 1, which lands on the end offsets.
        float p = _tweenDuration > 0f ? GameMath.Clamp01((Time.Elapsed - _startTime) / _tweenDuration) : 1f;
        bool toA = _destination == ABState.AState;
        var min = toA ? _ALeftTop : _BLeftTop;
        // The right-bottom pair is stored as positive insets: (10, 20) becomes an upper offset of
        // (-10, -20).
        var max = -(toA ? _ARightBottom : _BRightBottom);
        SetOffsets(Vector2.Lerp(_startMin, min, p), Vector2.Lerp(_startMax, max, p));
        if (p < 1f)
        {
            return;
        }

        Stop();
        _currentState = _destination;
        FireReached(_destination);
    }

    protected override void OnDisabled() => Stop();

    private void Begin(ABState destination)
    {
        _destination = destination;
        // Read from the rectangle and not from the opposite end, so a tween reversed midway
        // continues from where it is, though it still takes the full duration.
        _startMin = Target.OffsetMin;
        _startMax = Target.OffsetMax;
        _startTime = Time.Elapsed;
        IsRunning = true;
        this.StartUpdate();
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var rect = Target;
        rect.OffsetMin = min;
        rect.OffsetMax = max;
    }
}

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
        // Not clamped: with a delay of 1 and a duration of 2 the first update gives about -0.5,
        // and the last one can exceed 1. DoOperation receives these values as they are.
        float p = _duration > 0f ? (Time.Elapsed - _startTime) / _duration : 1f;
        bool toA = _destination == ABState.AState;
        SetAngle(TweenExt.DoOperation(_tweenType, toA ? 1f : 0f, toA ? 0f : 1f, p));
        if (p < 1f)
        {
            return;
        }

        Stop();
        _currentState = _destination;
        FireReached(_destination);
        // Fires after the state's own event, so TweenWhileTweening can follow this tweener through
        // Complete.
        Complete.OnNext(Unit.Default);
    }

    protected override void OnDisabled() => Stop();

    private void Begin(ABState destination, float delay)
    {
        _destination = destination;
        _currentState = destination == ABState.AState ? ABState.BState : ABState.AState;
        // The delay puts the start in the future; updates are already running while it passes.
        _startTime = Time.Elapsed + delay;
        IsRunning = true;
        this.StartUpdate();
    }

    /// <summary>
    /// Replaces the whole rotation, so a tilt about X or Y is lost. A curve result of 0.5 with a
    /// maximum of 35 gives 17.5 degrees.
    /// </summary>
    private void SetAngle(float v) => Rotated.Rotation = Quat.Euler(0f, 0f, _curve.Evaluate(v) * _maxAngle);
}

/// <summary>Plays a list of tweeners towards B while another tweener runs, and back to A when it completes (the other way round when <c>_inverted</c>).</summary>
public sealed class TweenWhileTweening : Behaviour
{
    [Serialized] private Tweener? _eventsTweener;
    [Serialized] private List<ABTweener> _manipulatedTweeners = new();
    [Serialized] private bool _inverted;

    protected override void OnCreated()
    {
        // With no tweener to follow, nothing is subscribed and the list is left alone.
        if (_eventsTweener is null)
        {
            return;
        }

        // AddTo ties the subscription to this component, so the watched tweener does not keep
        // calling it after its destruction.
        _eventsTweener.OnStarted.Subscribe(_ => Drive(!_inverted)).AddTo(this);
        _eventsTweener.Complete.Subscribe(_ => Drive(_inverted)).AddTo(this);
    }

    private void Drive(bool towardsB)
    {
        if (towardsB)
        {
            _manipulatedTweeners.DoB();
        }
        else
        {
            _manipulatedTweeners.DoA();
        }
    }
}

/// <summary>When enabled, plays its tweeners towards A (<c>_trueAFalseB</c>) or B.</summary>
public sealed class OnEnableTriggerTweeners : Behaviour
{
    [Serialized] private List<ABTweener> _tweeners = new();
    [Serialized] private bool _trueAFalseB = true;

    protected override void OnEnabled()
    {
        // Runs at every enable, so switching the object off and on plays the tweeners again.
        if (_trueAFalseB)
        {
            _tweeners.DoA();
        }
        else
        {
            _tweeners.DoB();
        }
    }
}

/// <summary>Spins a transform about its own axes at <c>_rotation</c> degrees a second (times the direction, ±1) while enabled.</summary>
public sealed class Rotator : Behaviour, IUpdatable
{
    [Serialized] private Transform? _transform;
    [Serialized] private Vector3 _rotation;
    [Serialized] private float _direction = 1f;
    [Serialized] private bool _randomizeDirection;

    /// <summary>
    /// The value is used as a plain factor, so 2 doubles the speed and 0 halts the spin.
    /// </summary>
    public void SetDirection(float direction) => _direction = direction;

    /// <summary>
    /// Scaling by the frame time keeps the speed independent of frame rate: 90 degrees a second
    /// with direction -1 over 0.5 seconds turns by -45.
    /// </summary>
    public void OnSystemUpdate(float deltaTime) => (_transform ?? Transform).Rotate(_rotation * _direction * deltaTime, Space.Self);

    protected override void OnEnabled()
    {
        if (_randomizeDirection)
        {
            // Drawn again at each enable, replacing a direction set earlier.
            _direction = Rand.Value > 0.5f ? 1f : -1f;
        }

        this.StartUpdate();
    }

    protected override void OnDisabled() => this.StopUpdate();
}
