/*
 * Moves a rectangle's two offsets to the values set for state A or B. DoA and DoB go through
 * Begin, which captures the present offsets and the time and registers for updates. OnSystemUpdate
 * then writes a blend each frame until the time is up, stops, records the state and fires its
 * event. ForceA and ForceB write the end offsets at once and drop any running blend.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Ui;
using UpdateSys;

namespace Tweening;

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
    /// Without an assigned rectangle the component's own transform is used, and the cast throws if
    /// that is not a RectTransform.
    /// </summary>
    private RectTransform Target => _rectTransform ?? (RectTransform)Transform;

    public override void DoA() => Begin(ABState.AState);

    public override void DoB() => Begin(ABState.BState);

    public override void ForceA()
    {
        SetOffsets(_ALeftTop, -_ARightBottom);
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
        // Half a second into a two-second tween p is 0.25. A zero or negative duration gives 1, so
        // the first update finishes.
        float p = _tweenDuration > 0f ? GameMath.Clamp01((Time.Elapsed - _startTime) / _tweenDuration) : 1f;
        bool toA = _destination == ABState.AState;
        var min = toA ? _ALeftTop : _BLeftTop;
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
        // Starting from the live offsets lets a tween reversed midway carry on without a jump.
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
