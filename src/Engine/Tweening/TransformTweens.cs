using System.Numerics;

namespace Engine.Tweening;

/// <summary>How a tween of Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>Each angle the short way round (at most 180 degrees); a change of exactly 180 keeps the sign of the difference given.</summary>
    Fast,

    /// <summary>Each angle by the whole difference from the current angle (in [0, 360)) to the value given, so 360 is a full turn.</summary>
    FastBeyond360,
}

/// <summary>Tweens of a transform's position, rotation and scale; the transform is their target.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).Position, static (t, v) => ((Transform)t).Position = v, end, duration);

    public static ValueTween<float> TweenPositionX(this Transform transform, float end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).Position.X, static (t, v) => { var tr = (Transform)t; tr.Position = tr.Position with { X = v }; }, end, duration);

    public static ValueTween<float> TweenPositionY(this Transform transform, float end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).Position.Y, static (t, v) => { var tr = (Transform)t; tr.Position = tr.Position with { Y = v }; }, end, duration);

    public static ValueTween<float> TweenPositionZ(this Transform transform, float end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).Position.Z, static (t, v) => { var tr = (Transform)t; tr.Position = tr.Position with { Z = v }; }, end, duration);

    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).LocalPosition, static (t, v) => ((Transform)t).LocalPosition = v, end, duration);

    public static ValueTween<float> TweenLocalPositionX(this Transform transform, float end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).LocalPosition.X, static (t, v) => { var tr = (Transform)t; tr.LocalPosition = tr.LocalPosition with { X = v }; }, end, duration);

    public static ValueTween<float> TweenLocalPositionY(this Transform transform, float end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).LocalPosition.Y, static (t, v) => { var tr = (Transform)t; tr.LocalPosition = tr.LocalPosition with { Y = v }; }, end, duration);

    public static ValueTween<float> TweenLocalPositionZ(this Transform transform, float end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).LocalPosition.Z, static (t, v) => { var tr = (Transform)t; tr.LocalPosition = tr.LocalPosition with { Z = v }; }, end, duration);

    /// <summary>The world rotation to Euler angles <paramref name="end"/> (degrees), turning as <paramref name="mode"/> says.</summary>
    public static ValueTween<Vector3> TweenRotation(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tween = Tweens.To(transform, static t => ((Transform)t).EulerAngles, static (t, v) => ((Transform)t).Rotation = Quat.Euler(v), end, duration);
        tween.SetStartAdjuster(mode == RotateMode.Fast ? s_shortWay : s_wholeWay);
        return tween;
    }

    /// <summary>The local Euler angles to <paramref name="end"/> (degrees), turning as <paramref name="mode"/> says.</summary>
    public static ValueTween<Vector3> TweenLocalRotation(this Transform transform, Vector3 end, float duration, RotateMode mode = RotateMode.Fast)
    {
        var tween = Tweens.To(transform, static t => ((Transform)t).LocalEulerAngles, static (t, v) => ((Transform)t).LocalRotation = Quat.Euler(v), end, duration);
        tween.SetStartAdjuster(mode == RotateMode.Fast ? s_shortWay : s_wholeWay);
        return tween;
    }

    /// <summary>The world rotation to <paramref name="end"/> the shortest way (spherical interpolation).</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).Rotation, static (t, v) => ((Transform)t).Rotation = v, end, duration);

    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).LocalRotation, static (t, v) => ((Transform)t).LocalRotation = v, end, duration);

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).LocalScale, static (t, v) => ((Transform)t).LocalScale = v, end, duration);

    /// <summary>The local scale to (<paramref name="end"/>, <paramref name="end"/>, <paramref name="end"/>).</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float end, float duration)
        => transform.TweenScale(new Vector3(end), duration);

    public static ValueTween<float> TweenScaleX(this Transform transform, float end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).LocalScale.X, static (t, v) => { var tr = (Transform)t; tr.LocalScale = tr.LocalScale with { X = v }; }, end, duration);

    public static ValueTween<float> TweenScaleY(this Transform transform, float end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).LocalScale.Y, static (t, v) => { var tr = (Transform)t; tr.LocalScale = tr.LocalScale with { Y = v }; }, end, duration);

    public static ValueTween<float> TweenScaleZ(this Transform transform, float end, float duration)
        => Tweens.To(transform, static t => ((Transform)t).LocalScale.Z, static (t, v) => { var tr = (Transform)t; tr.LocalScale = tr.LocalScale with { Z = v }; }, end, duration);

    /// <summary>Kills every tween of this transform (completing each first with <paramref name="complete"/>).</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);

    /// <summary>Jumps every tween of this transform to its end.</summary>
    public static int CompleteTweens(this Transform transform, bool withCallbacks = true) => Tweens.Complete(transform, withCallbacks);

    private static readonly Func<Vector3, Vector3, Vector3> s_shortWay = ShortWayStart;
    private static readonly Func<Vector3, Vector3, Vector3> s_wholeWay = WholeWayStart;

    /// <summary>
    /// Euler angles name a rotation two ways ((x, y, z) and (180 - x, y + 180, z + 180)); take the one nearer the end,
    /// then move each angle so that the end lies within half a turn of it.
    /// </summary>
    internal static Vector3 ShortWayStart(Vector3 start, Vector3 end)
    {
        var s = NearerForm(start, end);
        return new Vector3(ShortStart(s.X, end.X), ShortStart(s.Y, end.Y), ShortStart(s.Z, end.Z));
    }

    internal static Vector3 WholeWayStart(Vector3 start, Vector3 end)
    {
        var s = NearerForm(start, end);
        return new Vector3(Wrap(s.X), Wrap(s.Y), Wrap(s.Z));
    }

    private static Vector3 NearerForm(Vector3 start, Vector3 end)
    {
        var other = new Vector3(180f - start.X, start.Y + 180f, start.Z + 180f);
        return Distance(other, end) + 0.001f < Distance(start, end) ? other : start;
    }

    private static float Distance(Vector3 a, Vector3 b)
        => MathF.Abs(GameMath.DeltaAngle(a.X, b.X)) + MathF.Abs(GameMath.DeltaAngle(a.Y, b.Y)) + MathF.Abs(GameMath.DeltaAngle(a.Z, b.Z));

    private static float ShortStart(float start, float end)
    {
        float delta = GameMath.DeltaAngle(start, end);
        if (MathF.Abs(MathF.Abs(delta) - 180f) < 0.01f)
        {
            // Half a turn either way: go the way the numbers point.
            delta = end - Wrap(start) >= 0f ? 180f : -180f;
        }

        return end - delta;
    }

    private static float Wrap(float angle)
    {
        float a = angle % 360f;
        return a < 0f ? a + 360f : a;
    }
}
