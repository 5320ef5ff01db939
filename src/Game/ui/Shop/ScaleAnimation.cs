/*
 * Builds one scale step lasting half of _duration and loops it without end; the base class plays
 * and pauses the result.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace UI;

/// <summary>Pulses a transform's scale to <c>_scaleTo</c> and back, for ever.</summary>
public sealed class ScaleAnimation : AttentionAnimation
{
    [Serialized] private Vector3 _scaleTo = new(1.2f, 1.2f, 1.2f);
    [Serialized] private float _duration = 1f;
    [Serialized] private Ease _ease = Ease.Linear;
    [Serialized] private LoopType _loopType = LoopType.Yoyo;
    [Serialized] private Transform? _rectTrm;

    protected override Sequence Build()
    {
        var target = _rectTrm ?? Transform;
        // With Yoyo each second loop runs backwards, so the default duration gives 0.5 seconds out
        // and 0.5 back.
        return Tweens.Sequence()
            .Append(target.TweenScale(_scaleTo, _duration / 2f))
            .SetLoops(-1, _loopType)
            .SetEase(_ease);
    }
}
