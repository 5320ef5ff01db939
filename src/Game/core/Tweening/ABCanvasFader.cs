/*
 * Fades a canvas group to one of two alphas and flips object activity, interactivity and raycast
 * blocking around the fade. DoA and DoB apply the switches needed at the start, put the alpha at
 * the opposite end and hand over to Begin, which registers for updates. OnSystemUpdate waits out
 * the delay, moves the alpha and, on arrival, unregisters, applies the end's switches, sets the
 * state and raises the reached event. The end being approached lives in separate fields, so the
 * current state changes only on arrival or through its setter.
 */
using Engine;
using Engine.Ui;
using UpdateSys;

namespace Tweening;

/// <summary>
/// Fades a canvas group between the alphas <c>_aState</c> and <c>_bState</c>, switching its object and its
/// interactivity at either end; the tweener behind the screens. A fade always starts from the other end's alpha.
/// <see cref="ForceA"/>/<see cref="ForceB"/> jump to an end and apply its switches without an event or a state change.
/// </summary>
public sealed class ABCanvasFader : ABTweener, IUpdatable
{
    [Serialized] private float _aState;
    [Serialized] private bool _enableGOOnA;
    [Serialized] private bool _disableGOOnA;
    [Serialized] private bool _enableInteractivityOnA;
    [Serialized] private bool _disableInteractivityOnA;
    [Serialized] private bool _blockStateA;
    [Serialized] private float _delayBeforeA;
    [Serialized] private float _bState = 1f;
    [Serialized] private bool _enableGOOnB;
    [Serialized] private bool _disableGOOnB;
    [Serialized] private bool _enableInteractivityOnB;
    [Serialized] private bool _disableInteractivityOnB;
    [Serialized] private bool _blockStateB = true;
    [Serialized] private float _delayBeforeB;
    [Serialized] private TweenType _tweenType = TweenType.MoveTowards;
    [Serialized] private float _durationSpeedToA = 1f;
    [Serialized] private float _durationSpeedToB = 1f;
    /// <summary>
    /// With 0, only an exact hit on the target alpha ends the fade.
    /// </summary>
    [Serialized] private float _tolerance;
    [Serialized] private bool _ignoreUpdateTimeScale = true;
    [Serialized] private SceneObject? _cgGO;
    [Serialized] private CanvasGroup? _cg;

    private ABState _currentState;
    private float _startTime;
    private float _destAlpha;
    /// <summary>
    /// Seconds in Lerp mode, otherwise alpha units a second; copied from the setting for the chosen
    /// direction when a fade begins, so changing that setting later affects the next fade only.
    /// </summary>
    private float _durationSpeed;
    private ABState _nextState;
    private float _delay;

    public override ABState CurrentState
    {
        get => _currentState;
        set => _currentState = value;
    }

    public float DelayBeforeA => _delayBeforeA;

    public float DelayBeforeB => _delayBeforeB;

    public float DurationSpeedToA
    {
        get => _durationSpeedToA;
        set => _durationSpeedToA = value;
    }

    public float DurationSpeedToB
    {
        get => _durationSpeedToB;
        set => _durationSpeedToB = value;
    }

    /// <summary>
    /// Looked up on first use and kept. A missing group throws at the first fade or jump rather
    /// than on loading.
    /// </summary>
    private CanvasGroup Group => _cg ??= SceneObject.GetComponent<CanvasGroup>() ?? throw new InvalidOperationException($"The fader '{Name}' has no canvas group.");

    private SceneObject SwitchedObject => _cgGO ?? Group.SceneObject;

    public override void DoA()
    {
        var cg = Group;
        if (_enableGOOnA)
        {
            // The object has to be active before the fade, or nothing of it would show; the
            // disabling flag is left for ApplyA, after the fade.
            SwitchedObject.SetActive(true);
        }

        if (_enableInteractivityOnA)
        {
            cg.Interactable = true;
        }

        if (_disableInteractivityOnA)
        {
            cg.Interactable = false;
        }

        // Written at the start, with no flag to leave it alone, so the setting already holds
        // during the delay and the fade.
        cg.BlocksRaycasts = _blockStateA;
        // The alpha jumps to B's value even if an earlier fade was halfway: with ends 0 and 1, a
        // group at 0.4 shows 1 until the delay is over.
        cg.Alpha = _bState;
        Begin(ABState.AState, _delayBeforeA, _durationSpeedToA, _aState);
    }

    public override void DoB()
    {
        var cg = Group;
        if (_enableGOOnB)
        {
            SwitchedObject.SetActive(true);
        }

        if (_enableInteractivityOnB)
        {
            cg.Interactable = true;
        }

        if (_disableInteractivityOnB)
        {
            cg.Interactable = false;
        }

        cg.BlocksRaycasts = _blockStateB;
        // Mirrors DoA: the group sits at A's alpha throughout the delay and then heads for B's.
        cg.Alpha = _aState;
        Begin(ABState.BState, _delayBeforeB, _durationSpeedToB, _bState);
    }

    public override void ForceA()
    {
        Stop();
        Group.Alpha = _aState;
        ApplyA();
    }

    public override void ForceB()
    {
        Stop();
        Group.Alpha = _bState;
        ApplyB();
    }

    public override void Stop()
    {
        IsRunning = false;
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // The one choice of step serves both the delay and the fade, so the two run at the same
        // time scale.
        float dt = _ignoreUpdateTimeScale ? Time.DeltaTime : deltaTime;
        _delay -= dt;
        if (_delay > 0f)
        {
            return;
        }

        // In Lerp mode a duration of 2 gives 0.25 after 0.5 seconds. Otherwise this is the step
        // for one update: speed 1 at 0.02 seconds moves the alpha by 0.02, about 50 updates from 0
        // to 1.
        float t = _tweenType == TweenType.Lerp ? (Time.Elapsed - _startTime) / _durationSpeed : _durationSpeed * dt;
        var cg = Group;
        float alpha = TweenExt.DoOperation(_tweenType, cg.Alpha, _destAlpha, t);
        cg.Alpha = alpha;
        if (MathF.Abs(alpha - _destAlpha) > _tolerance)
        {
            return;
        }

        // Done before the switches and the event: ApplyA or ApplyB may deactivate the object, and
        // a subscriber may start the next fade, which must stay registered.
        Stop();
        if (_nextState == ABState.AState)
        {
            ApplyA();
            _currentState = ABState.AState;
        }
        else
        {
            ApplyB();
            _currentState = ABState.BState;
        }

        FireReached(_nextState);
    }

    protected override void OnDisabled() => Stop();

    private void Begin(ABState next, float delay, float durationSpeed, float destAlpha)
    {
        _delay = delay;
        _durationSpeed = durationSpeed;
        // Lerp mode measures from this moment, which lies in the future while the delay runs.
        _startTime = Time.Elapsed + _delay;
        _nextState = next;
        _destAlpha = destAlpha;
        IsRunning = true;
        this.StartUpdate();
    }

    /// <summary>
    /// The order settles conflicting flags. With both object flags set the object ends inactive;
    /// with both interactivity flags set the group ends interactable, although DoA left it not
    /// interactable during the fade.
    /// </summary>
    private void ApplyA()
    {
        if (_enableGOOnA)
        {
            SwitchedObject.SetActive(true);
        }

        if (_disableGOOnA)
        {
            SwitchedObject.SetActive(false);
        }

        if (_disableInteractivityOnA)
        {
            Group.Interactable = false;
        }

        if (_enableInteractivityOnA)
        {
            Group.Interactable = true;
        }
    }

    /// <summary>
    /// Here the disabling flags come last for the object and for interactivity, so they win when
    /// both flags of a pair are set.
    /// </summary>
    private void ApplyB()
    {
        if (_enableGOOnB)
        {
            SwitchedObject.SetActive(true);
        }

        if (_enableInteractivityOnB)
        {
            Group.Interactable = true;
        }

        if (_disableGOOnB)
        {
            SwitchedObject.SetActive(false);
        }

        if (_disableInteractivityOnB)
        {
            Group.Interactable = false;
        }
    }
}
