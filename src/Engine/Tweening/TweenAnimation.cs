using System.Numerics;

namespace Engine.Tweening;

/// <summary>A component whose colour a <see cref="TweenAnimation"/> can tween (images, sprites, labels).</summary>
public interface ITweenableColor
{
    Color Color { get; set; }
}

/// <summary>A component with an alpha of its own that a <see cref="TweenAnimation"/> can tween (canvas groups).</summary>
public interface ITweenableAlpha
{
    float Alpha { get; set; }
}

/// <summary>A rectangle whose anchored position and size a <see cref="TweenAnimation"/> can tween (rect transforms).</summary>
public interface ITweenableRect
{
    Vector2 AnchoredPosition { get; set; }

    Vector2 SizeDelta { get; set; }
}

/// <summary>What a <see cref="TweenAnimation"/> changes.</summary>
public enum TweenAnimationKind
{
    Position,
    LocalPosition,

    /// <summary>World Euler angles (x, y, z of the values), turning by the whole difference.</summary>
    Rotation,

    /// <summary>Local Euler angles (x, y, z of the values), turning by the whole difference.</summary>
    LocalRotation,
    Scale,

    /// <summary>The target's colour (<see cref="ITweenableColor"/>; the values as r, g, b, a).</summary>
    Color,

    /// <summary>The target's alpha: <see cref="ITweenableAlpha"/>, else the alpha of <see cref="ITweenableColor"/> (x of the values).</summary>
    Alpha,

    /// <summary>The anchored position of an <see cref="ITweenableRect"/> (x, y of the values).</summary>
    AnchoredPosition,

    /// <summary>The size of an <see cref="ITweenableRect"/> (x, y of the values).</summary>
    Size,
}

/// <summary>
/// A tween placed by the designer: one property of <c>_target</c> (this object's transform when unset) from
/// <c>_from</c> (when <c>_useFrom</c>; else from its value at the start) to <c>_to</c>, with duration, ease, loops
/// and delay. It builds its tween the first time it plays and keeps it (no auto-kill), so <see cref="Play"/>,
/// <see cref="Pause"/> and <see cref="ResetAnimation"/> can be called any number of times. With <c>_autoPlay</c> it
/// plays when first enabled. The tween is killed with the component.
/// </summary>
public sealed class TweenAnimation : Behaviour
{
    [Serialized] private Component? _target;
    [Serialized] private TweenAnimationKind _kind = TweenAnimationKind.Scale;
    [Serialized] private bool _useFrom;
    [Serialized] private Vector4 _from;
    [Serialized] private Vector4 _to = Vector4.One;
    [Serialized] private float _duration = 1f;
    [Serialized] private Ease _ease = Ease.OutQuad;
    [Serialized] private int _loops = 1;
    [Serialized] private LoopType _loopType = LoopType.Restart;
    [Serialized] private float _delay;
    [Serialized] private bool _autoPlay = true;
    [Serialized] private bool _realTime;

    private Tween? _tween;
    private bool _autoPlayed;

    /// <summary>The component whose property is tweened; this object's transform when null.</summary>
    public Component? Target { get => _target; set => _target = value; }

    public TweenAnimationKind Kind { get => _kind; set => _kind = value; }

    /// <summary>Whether the property is set to <see cref="From"/> when the tween is built.</summary>
    public bool UseFrom { get => _useFrom; set => _useFrom = value; }

    public Vector4 From { get => _from; set => _from = value; }

    public Vector4 To { get => _to; set => _to = value; }

    public float Duration { get => _duration; set => _duration = value; }

    public Ease Ease { get => _ease; set => _ease = value; }

    /// <summary>Loops; -1 for ever.</summary>
    public int Loops { get => _loops; set => _loops = value; }

    public LoopType LoopType { get => _loopType; set => _loopType = value; }

    public float Delay { get => _delay; set => _delay = value; }

    public bool AutoPlay { get => _autoPlay; set => _autoPlay = value; }

    public bool RealTime { get => _realTime; set => _realTime = value; }

    /// <summary>The tween, once built.</summary>
    public Tween? Tween => _tween;

    public bool IsPlaying => _tween is { IsPlaying: true };

    /// <summary>Plays from where it is (from the start the first time, or after it completed).</summary>
    public void Play()
    {
        var tween = Build();
        if (tween is null)
        {
            return;
        }

        if (tween.IsComplete)
        {
            tween.Restart();
        }
        else
        {
            tween.Play();
        }
    }

    public void Pause() => _tween?.Pause();

    /// <summary>Back to the start value, paused.</summary>
    public void ResetAnimation() => _tween?.Rewind();

    /// <summary>From the start value again, playing.</summary>
    public void Restart() => Build()?.Restart();

    protected override void OnEnabled()
    {
        if (_autoPlay && !_autoPlayed)
        {
            _autoPlayed = true;
            Play();
        }
    }

    protected override void OnDestroyed()
    {
        _tween?.Kill();
        _tween = null;
    }

    private Tween? Build()
    {
        if (_tween is { IsActive: true })
        {
            return _tween;
        }

        var target = _target ?? Transform;
        var tween = Create(target);
        if (tween is null)
        {
            Log.Warning($"TweenAnimation on {Name}: {target.GetType().Name} cannot be tweened as {_kind}.", this);
            return null;
        }

        tween.SetEase(_ease).SetLoops(_loops, _loopType).SetDelay(_delay).SetRealTime(_realTime).SetAutoKill(false).SetRecyclable(false);
        tween.Pause();
        _tween = tween;
        return tween;
    }

    private Tween? Create(Component target)
    {
        var to3 = new Vector3(_to.X, _to.Y, _to.Z);
        var from3 = new Vector3(_from.X, _from.Y, _from.Z);
        var to2 = new Vector2(_to.X, _to.Y);
        var from2 = new Vector2(_from.X, _from.Y);
        var tr = target as Transform ?? target.Transform;
        switch (_kind)
        {
            case TweenAnimationKind.Position:
                if (_useFrom)
                {
                    tr.Position = from3;
                }

                return tr.TweenPosition(to3, _duration);
            case TweenAnimationKind.LocalPosition:
                if (_useFrom)
                {
                    tr.LocalPosition = from3;
                }

                return tr.TweenLocalPosition(to3, _duration);
            case TweenAnimationKind.Rotation:
                if (_useFrom)
                {
                    tr.Rotation = Quat.Euler(from3);
                }

                return tr.TweenRotation(to3, _duration, RotateMode.FastBeyond360);
            case TweenAnimationKind.LocalRotation:
                if (_useFrom)
                {
                    tr.LocalRotation = Quat.Euler(from3);
                }

                return tr.TweenLocalRotation(to3, _duration, RotateMode.FastBeyond360);
            case TweenAnimationKind.Scale:
                if (_useFrom)
                {
                    tr.LocalScale = from3;
                }

                return tr.TweenScale(to3, _duration);
            case TweenAnimationKind.Color when target is ITweenableColor c:
                if (_useFrom)
                {
                    c.Color = Color.FromVector4(_from);
                }

                return Tweens.To(target, static t => ((ITweenableColor)t).Color, static (t, v) => ((ITweenableColor)t).Color = v, Color.FromVector4(_to), _duration);
            case TweenAnimationKind.Alpha when target is ITweenableAlpha a:
                if (_useFrom)
                {
                    a.Alpha = _from.X;
                }

                return Tweens.To(target, static t => ((ITweenableAlpha)t).Alpha, static (t, v) => ((ITweenableAlpha)t).Alpha = v, _to.X, _duration);
            case TweenAnimationKind.Alpha when target is ITweenableColor c:
                if (_useFrom)
                {
                    c.Color = c.Color.WithAlpha(_from.X);
                }

                return Tweens.To(target, static t => ((ITweenableColor)t).Color.A, static (t, v) => { var c = (ITweenableColor)t; c.Color = c.Color.WithAlpha(v); }, _to.X, _duration);
            case TweenAnimationKind.AnchoredPosition when target is ITweenableRect r:
                if (_useFrom)
                {
                    r.AnchoredPosition = from2;
                }

                return Tweens.To(target, static t => ((ITweenableRect)t).AnchoredPosition, static (t, v) => ((ITweenableRect)t).AnchoredPosition = v, to2, _duration);
            case TweenAnimationKind.Size when target is ITweenableRect r:
                if (_useFrom)
                {
                    r.SizeDelta = from2;
                }

                return Tweens.To(target, static t => ((ITweenableRect)t).SizeDelta, static (t, v) => ((ITweenableRect)t).SizeDelta = v, to2, _duration);
            default:
                return null;
        }
    }
}
