/*
 * Supplies the size-specific parts of a vector tween: the two ends, and how a size is read and
 * written. ABVectorTweener runs the timing, delays and looping, and calls these members. Sizes
 * travel as three-part vectors whose Z is 0 and is ignored on writing.
 */
using System.Numerics;
using Engine;
using Engine.Ui;
using UpdateSys;

namespace Tweening;

/// <summary>Tweens a rectangle's size between <c>_sizeA</c> and <c>_sizeB</c> through both axes, keeping its anchors. Its clock is always the engine time.</summary>
public sealed class ABRectTrmSizeTweener : ABVectorTweener
{
    [Serialized] private Vector2 _sizeA;
    [Serialized] private Vector2 _sizeB = new(100f, 100f);
    [Serialized] private RectTransform? _rectTransform;

    public Vector2 SizeA
    {
        get => _sizeA;
        set
        {
            _sizeA = value;
            // Redirects a tween already heading for A; otherwise the stored size is picked up at
            // the next start.
            OnEndChanged(ABState.AState, new Vector3(value, 0f));
        }
    }

    public Vector2 SizeB
    {
        get => _sizeB;
        set
        {
            _sizeB = value;
            OnEndChanged(ABState.BState, new Vector3(value, 0f));
        }
    }

    protected override float Now => Time.Elapsed;

    private RectTransform Target => _rectTransform ?? (RectTransform)Transform;

    protected override Vector3 ValueA => new(_sizeA, 0f);

    protected override Vector3 ValueB => new(_sizeB, 0f);

    protected override Vector3 ReadValue() => new(Target.Rect.Size, 0f);

    protected override void WriteValue(Vector3 value)
    {
        var rect = Target;
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, value.X);
        rect.SetSizeWithCurrentAnchors(Axis.Vertical, value.Y);
    }
}
