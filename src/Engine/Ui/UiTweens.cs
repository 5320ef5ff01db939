/*
 * Each extension hands Tweens.To the component itself, a getter, a setter, the end value and the
 * duration, and returns the resulting tween for the caller to hold. The lambdas are static and
 * capture nothing, so they reach the component only through the target argument, which they cast
 * back to its type.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Ui;

/// <summary>Tweens of UI values; the component is the target, so <c>Tweens.Kill(component)</c> finds them.</summary>
public static class UiTweens
{
    public static ValueTween<Color> TweenColor(this Graphic graphic, Color end, float duration)
        => Tweens.To(graphic, static g => ((Graphic)g).Color, static (g, v) => ((Graphic)g).Color = v, end, duration);

    public static ValueTween<float> TweenAlpha(this Graphic graphic, float end, float duration)
        => Tweens.To(graphic, static g => ((Graphic)g).Alpha, static (g, v) => ((Graphic)g).Alpha = v, end, duration);

    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float end, float duration)
        => Tweens.To(group, static g => ((CanvasGroup)g).Alpha, static (g, v) => ((CanvasGroup)g).Alpha = v, end, duration);

    public static ValueTween<float> TweenFillAmount(this Image image, float end, float duration)
        => Tweens.To(image, static i => ((Image)i).FillAmount, static (i, v) => ((Image)i).FillAmount = v, end, duration);

    /// <summary>
    /// Writes both axes at once, so a single-axis tween running on the same rect would compete with
    /// it for that axis.
    /// </summary>
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration)
        => Tweens.To(rect, static r => ((RectTransform)r).AnchoredPosition, static (r, v) => ((RectTransform)r).AnchoredPosition = v, end, duration);

    /// <summary>
    /// The setter rereads the position at each write and replaces X alone, so a Y tween can run
    /// alongside: with the rect at (10, 5), writing 20 gives (20, 5), or (20, 8) if Y has meanwhile
    /// become 8.
    /// </summary>
    public static ValueTween<float> TweenAnchoredPositionX(this RectTransform rect, float end, float duration)
        => Tweens.To(rect, static r => ((RectTransform)r).AnchoredPosition.X, static (r, v) => { var t = (RectTransform)r; t.AnchoredPosition = t.AnchoredPosition with { X = v }; }, end, duration);

    public static ValueTween<float> TweenAnchoredPositionY(this RectTransform rect, float end, float duration)
        => Tweens.To(rect, static r => ((RectTransform)r).AnchoredPosition.Y, static (r, v) => { var t = (RectTransform)r; t.AnchoredPosition = t.AnchoredPosition with { Y = v }; }, end, duration);

    public static ValueTween<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration)
        => Tweens.To(rect, static r => ((RectTransform)r).SizeDelta, static (r, v) => ((RectTransform)r).SizeDelta = v, end, duration);
}
