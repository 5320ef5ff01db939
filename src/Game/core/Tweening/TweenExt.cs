/*
 * Computes single tween steps for numbers, vectors and colours without keeping any state: each
 * DoOperation overload switches on the tween type and returns the new value. For MoveTowards, time
 * is the largest distance to move from start, so the current value must be passed as start to make
 * progress; for Lerp and InOutBack it is a progress fraction between fixed ends. A type without an
 * arm in an overload throws NotImplementedException.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Tweening;

/// <summary>The value operations behind the tween types.</summary>
public static class TweenExt
{
    /// <summary>
    /// Lerp from 10 to 20 at time 0.25 gives 12.5; a time of 3 is clamped to 1 and gives 20.
    /// InOutBack throws here.
    /// </summary>
    public static float DoOperation(TweenType type, float start, float target, float time) => type switch
    {
        TweenType.MoveTowards => GameMath.MoveTowards(start, target, time),
        TweenType.Lerp => start + ((target - start) * GameMath.Clamp01(time)),
        _ => throw new NotImplementedException($"The tween type {type} does not apply to a number."),
    };

    /// <summary>
    /// InOutBack can pass outside the start-target range on the way, while Lerp stays within it
    /// because its time is clamped.
    /// </summary>
    public static Vector2 DoOperation(TweenType type, Vector2 start, Vector2 target, float time) => type switch
    {
        TweenType.MoveTowards => MoveTowards(start, target, time),
        TweenType.Lerp => start + ((target - start) * GameMath.Clamp01(time)),
        TweenType.InOutBack => EaseInOut(start, target, time),
        _ => throw new NotImplementedException($"The tween type {type} does not apply to a vector."),
    };

    public static Vector3 DoOperation(TweenType type, Vector3 start, Vector3 target, float time) => type switch
    {
        TweenType.MoveTowards => MoveTowards(start, target, time),
        TweenType.Lerp => start + ((target - start) * GameMath.Clamp01(time)),
        TweenType.InOutBack => EaseInOut(start, target, time),
        _ => throw new NotImplementedException($"The tween type {type} does not apply to a vector."),
    };

    /// <summary>
    /// MoveTowards steps each channel separately, so channels with different gaps arrive at
    /// different times.
    /// </summary>
    public static Color DoOperation(TweenType type, Color start, Color target, float time) => type switch
    {
        TweenType.MoveTowards => MoveTowards(start, target, time),
        TweenType.Lerp => Color.Lerp(start, target, GameMath.Clamp01(time)),
        _ => throw new NotImplementedException($"The tween type {type} does not apply to a colour."),
    };

    /// <summary>The back ease in and out (overshoot 1.70158 × 1.525) from <paramref name="start"/> to <paramref name="end"/>; t above 1 counts as 1.</summary>
    public static float BackEaseInOut(float start, float end, float t)
        => start + ((end - start) * Easing.Evaluate(Ease.InOutBack, MathF.Min(t, 1f)));

    public static Vector2 EaseInOut(Vector2 start, Vector2 end, float t)
        => new(BackEaseInOut(start.X, end.X, t), BackEaseInOut(start.Y, end.Y, t));

    public static Vector3 EaseInOut(Vector3 start, Vector3 end, float t)
        => new(BackEaseInOut(start.X, end.X, t), BackEaseInOut(start.Y, end.Y, t), BackEaseInOut(start.Z, end.Z, t));

    /// <summary>Each channel moved towards <paramref name="c1"/> by at most <paramref name="delta"/>.</summary>
    public static Color MoveTowards(Color c0, Color c1, float delta)
        => new(
            GameMath.MoveTowards(c0.R, c1.R, delta),
            GameMath.MoveTowards(c0.G, c1.G, delta),
            GameMath.MoveTowards(c0.B, c1.B, delta),
            GameMath.MoveTowards(c0.A, c1.A, delta));

    /// <summary>
    /// True when time counts as a step size rather than a fraction.
    /// </summary>
    public static bool IsTowardsType(TweenType type) => type == TweenType.MoveTowards;

    /// <summary>
    /// Raises negative components to 0 and keeps the others: (-1, 2, 0) becomes (0, 2, 0).
    /// </summary>
    public static Vector3 ClampToPositive(Vector3 v) => Vector3.Max(v, Vector3.Zero);

    public static Vector2 ClampToPositive(Vector2 v) => Vector2.Max(v, Vector2.Zero);

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        var d = target - current;
        float dist = d.Length();
        // Returning the target once it is within maxDelta prevents overshoot, and the zero test
        // avoids dividing by zero when maxDelta is negative. From (0, 0) to (3, 4) with maxDelta
        // 2, dist is 5 and the result (1.2, 1.6).
        return dist <= maxDelta || dist == 0f ? target : current + (d / dist * maxDelta);
    }

    /// <summary>
    /// Limits the length of the whole step, not each axis, so the path stays straight.
    /// </summary>
    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float dist = d.Length();
        return dist <= maxDelta || dist == 0f ? target : current + (d / dist * maxDelta);
    }
}
