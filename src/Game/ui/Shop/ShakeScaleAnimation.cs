/*
 * Builds the looping sequence once, around the scale its target has at that moment; the base class
 * plays and pauses it.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace UI;

/// <summary>Pops a transform's scale up twice, the second time half as far, rests, and starts over, for ever.</summary>
public sealed class ShakeScaleAnimation : AttentionAnimation
{
    [Serialized] private Vector3 _scaleTo = new(1.2f, 1.2f, 1.2f);
    [Serialized] private float _duration = 1.5f;
    [Serialized] private float _interval = 1f;
    [Serialized] private Ease _ease = Ease.OutQuad;
    [Serialized] private Transform? _rectTrm;

    protected override Sequence Build()
    {
        var target = _rectTrm ?? Transform;
        var start = target.LocalScale;
        // The four moves share _duration and the rest is added: by default 4 * 0.375 + 1 = 2.5
        // seconds a loop.
        float step = _duration / 4f;
        // From a start of 1 the peaks are 1.2 and then 1 + 0.2 * 0.5 = 1.1.
        return Tweens.Sequence()
            .Append(target.TweenScale(_scaleTo, step))
            .Append(target.TweenScale(start, step))
            .Append(target.TweenScale(start + ((_scaleTo - start) * 0.5f), step))
            .Append(target.TweenScale(start, step))
            .AppendInterval(_interval)
            .SetLoops(-1)
            .SetEase(_ease);
    }
}
