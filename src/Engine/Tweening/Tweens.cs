using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Making and stopping tweens on the current runtime's <see cref="TweenManager"/>. Transforms have their own
/// extension methods (<see cref="TransformTweens"/>); other properties use the generic <c>To</c> forms.
/// </summary>
public static class Tweens
{
    public static TweenManager Manager => EngineRuntime.Current.GetSystem<TweenManager>();

    /// <summary>A new, empty sequence; it plays from this frame on, as it is filled.</summary>
    public static Sequence Sequence() => Manager.CreateSequence();

    /// <summary>A tween from the current value (read when it first runs) to <paramref name="end"/>.
    /// T is float, <see cref="Vector2"/>, <see cref="Vector3"/>, <see cref="Color"/> or <see cref="Quaternion"/>.</summary>
    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        CheckSupported<T>();
        var tween = Manager.CreateValue<T>();
        tween.Setup(getter, setter, end, duration);
        return tween;
    }

    /// <summary>
    /// A tween of a property of <paramref name="target"/>, read and written through delegates that take the target,
    /// so static lambdas make it without allocating a closure. The target is what <see cref="Kill"/> and
    /// <see cref="Complete"/> find it by; a destroyed engine object as target stops the tween quietly.
    /// </summary>
    public static ValueTween<T> To<T>(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        CheckSupported<T>();
        var tween = Manager.CreateValue<T>();
        tween.Setup(target, getter, setter, end, duration);
        return tween;
    }

    /// <summary>Kills every top-level tween of <paramref name="target"/> (completing each first with <paramref name="complete"/>).</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    /// <summary>Completes every top-level tween of <paramref name="target"/>, with or without callbacks.</summary>
    public static int Complete(object target, bool withCallbacks = true) => Manager.Complete(target, withCallbacks);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static bool IsTweening(object target) => Manager.IsTweening(target);

    private static void CheckSupported<T>()
    {
        if (!ValueOps.IsSupported<T>())
        {
            throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported.");
        }
    }
}

/// <summary>Fluent settings of a tween; each returns the tween for chaining. Change settings before the tween starts.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ApplyEase(ease);
        return tween;
    }

    /// <summary>An ease given as a function of progress in [0, 1], for example an animation curve's Evaluate.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween.ApplyEase(ease);
        return tween;
    }

    /// <summary>Loops <paramref name="loops"/> times (-1: for ever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops < 0 && tween.Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence cannot loop for ever.");
        }

        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays in real (unscaled) time, independent of <see cref="Time.TimeScale"/>.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.IsRealTime = realTime;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (default true). Keep it to replay it.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Whether the tween object may be reused once killed (default: the manager's <see cref="TweenManager.RecycleTweens"/>).</summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable) where T : Tween
    {
        tween.Recyclable = recyclable;
        return tween;
    }

    /// <summary>The object the tween is found by when killing or completing by target.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs when the tween reaches its end (not when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }
}
