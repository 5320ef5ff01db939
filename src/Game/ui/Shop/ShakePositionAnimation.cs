using Engine;
using Engine.Tweening;
using Engine.Ui;

namespace UI;

/// <summary>Bobs a rect up and down a few times with a dying swing, rests, and starts over, for ever.</summary>
public sealed class ShakePositionAnimation : AttentionAnimation
{
    [Serialized] private float _offsetY = 8f;
    [Serialized] private float _duration = 1.5f;
    [Serialized] private float _interval = 1f;
    [Serialized] private Ease _ease = Ease.OutQuad;
    [Serialized] private RectTransform? _rectTrm;

    protected override Sequence Build()
    {
        var sequence = Tweens.Sequence();
        if ((_rectTrm ?? Transform as RectTransform) is { } rect)
        {
            float y = rect.AnchoredPosition.Y;
            float step = _duration / 5f;
            foreach (float offset in new[] { 1f, -1f, 0.5f, -0.4f, 0f })
            {
                sequence.Append(rect.TweenAnchoredPositionY(y + (offset * _offsetY), step));
            }
        }

        return sequence.AppendInterval(_interval).SetLoops(-1).SetEase(_ease);
    }
}
