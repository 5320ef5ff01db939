/*
 * Changes the colour of one UI graphic, alpha included, towards one of two configured colours. DoA
 * and DoB capture the present colour and time and register for updates; OnSystemUpdate writes the
 * next colour until it is practically equal to the target, then unregisters, sets the state and
 * raises the reached event. ForceA and ForceB end any running tween, write the colour at once and
 * raise the same event.
 */
using Engine;
using Engine.Rendering;
using Engine.Ui;
using UpdateSys;

namespace Tweening;

/// <summary>Tweens a UI graphic's colour between <c>_aColor</c> and <c>_bColor</c>; arrival is a colour within 1e-10 (squared) of the end.</summary>
public sealed class ABColorTweener : ABTweener, IUpdatable
{
    /// <summary>
    /// Squared, so a single channel has to be within about 0.00001 of its target.
    /// </summary>
    private const float ArrivalSqrDistance = 1e-10f;

    [Serialized] private Graphic? _graphic;
    [Serialized] private Color _aColor = Color.White;
    [Serialized] private Color _bColor = Color.White;
    [Serialized] private TweenType _tweenType;
    /// <summary>
    /// Seconds for the whole change in Lerp mode, otherwise a rate a second.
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
    /// Found on the same object when not assigned, then kept for later calls.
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
        // Lerp blends from the captured start by elapsed time, while the other modes step on from
        // the colour now on the graphic, so outside changes to it carry over into them.
        var color = _tweenType == TweenType.Lerp
            ? TweenExt.DoOperation(_tweenType, _startColor, target, (Time.Elapsed - _startTime) / _durationSpeed)
            : TweenExt.DoOperation(_tweenType, graphic.Color, target, _durationSpeed * deltaTime);
        graphic.Color = color;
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
        // Alpha counts like the other channels: two whites with alphas 1 and 0 are at distance 1,
        // so a pure fade still runs to its end.
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return (r * r) + (g * g) + (bl * bl) + (al * al);
    }

    private void Begin(ABState destination)
    {
        _destination = destination;
        // A missing graphic throws here, before the tweener is marked as running or registered.
        _startColor = Target.Color;
        _startTime = Time.Elapsed;
        IsRunning = true;
        this.StartUpdate();
    }

    private void Force(ABState state, Color color)
    {
        // Ends a running tween first, as its next update would overwrite the forced colour.
        Stop();
        Target.Color = color;
        _currentState = state;
        FireReached(state);
    }
}
