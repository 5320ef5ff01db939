/*
 * Fades a list of sprites together by recomputing one shared alpha from a clock on each update.
 * DoA and DoB store the destination, duration and start time and register for updates.
 * OnSystemUpdate turns the elapsed time into progress, writes the alpha and, once progress reaches
 * 1, unregisters, sets the state and reports the arrival. ForceA and ForceB jump to an end without
 * an event, and Stop leaves the alpha and the state as they stand.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;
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
    /// Begin and OnSystemUpdate both read this clock, because progress is the difference between
    /// two of its readings.
    /// </summary>
    private float Now => _ignoreUpdateTimeScale ? Time.Elapsed : UpdateSystem.TimeTotal;

    public override void DoA() => Begin(ABState.AState, _durationToA);

    public override void DoB() => Begin(ABState.BState, _durationToB);

    public override void ForceA()
    {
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
        // With a duration of 2 and 0.5 seconds gone, p is 0.25, so the value is 0.75 towards A and
        // 0.25 towards B. A duration of zero or less gives 1 and finishes on the first update.
        float p = _duration > 0f ? GameMath.Clamp01((Now - _startTime) / _duration) : 1f;
        SetAlpha(_destination == ABState.AState ? 1f - p : p);
        OnTween.OnNext(Unit.Default);
        if (p < 1f)
        {
            return;
        }

        // Unregistering comes before the event, so an animation that a subscriber starts from it
        // is not stopped again here.
        Stop();
        _currentState = _destination;
        FireReached(_destination);
    }

    protected override void OnDisabled() => Stop();

    private void Begin(ABState destination, float duration)
    {
        _destination = destination;
        _currentState = destination == ABState.AState ? ABState.BState : ABState.AState;
        _duration = duration;
        _startTime = Now;
        IsRunning = true;
        this.StartUpdate();
    }

    private void SetAlpha(float value)
    {
        // The curve is read at the value, not at the time, so a fade to A runs through it
        // backwards.
        float alpha = _tweenType == TweenType.CustomCurve ? _customCurve.Evaluate(value) : value;
        foreach (var sprite in _sprites)
        {
            if (sprite is not null && !sprite.IsDestroyed)
            {
                sprite.Color = sprite.Color.WithAlpha(alpha);
            }
        }
    }
}
