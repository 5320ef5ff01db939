using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A tween of one value (float, <see cref="Vector2"/>, <see cref="Vector3"/>, <see cref="Color"/> or
/// <see cref="Quaternion"/>) read and written through delegates. Make one with <see cref="Tweens.To{T}(Func{T}, Action{T}, T, float)"/>
/// or, without a closure per tween, with the target form <see cref="Tweens.To{T}(object, Func{object, T}, Action{object, T}, T, float)"/>
/// and static lambdas, which is what the extension methods of transforms (and of UI and sprite types) do.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private static readonly ValueOps<T> s_ops = ValueOps.For<T>();

    private Func<T>? _get;
    private Action<T>? _set;
    private Func<object, T>? _getOf;
    private Action<object, T>? _setOf;
    private Func<T, T, T>? _prepareStart;
    private object? _owner;
    private T _start = default!;
    private T _end = default!;

    /// <summary>The value read when the tween first ran.</summary>
    public T StartValue => _start;

    public T EndValue => _end;

    internal void Setup(Func<T> get, Action<T> set, T end, float duration)
    {
        _get = get;
        _set = set;
        _end = end;
        Duration = Math.Max(0f, duration);
    }

    internal void Setup(object target, Func<object, T> get, Action<object, T> set, T end, float duration)
    {
        Target = target;
        _owner = target;
        _getOf = get;
        _setOf = set;
        _end = end;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>Adjusts the start value read from the target, given the end (the short way round for angles).</summary>
    internal void SetStartAdjuster(Func<T, T, T> prepare) => _prepareStart = prepare;

    private protected override void OnFirstRun()
    {
        _start = _getOf is not null ? _getOf(_owner!) : _get!();
        if (_prepareStart is not null)
        {
            _start = _prepareStart(_start, _end);
        }
    }

    private protected override void Apply(double eased, double time, int loop, bool silent)
    {
        T from = _start;
        T to = _end;
        if (LoopType == LoopType.Incremental && loop > 0 && s_ops.CanAdd)
        {
            T shift = s_ops.Scale(s_ops.Sub(_end, _start), loop);
            from = s_ops.Add(from, shift);
            to = s_ops.Add(to, shift);
        }

        T value = s_ops.Lerp(from, to, (float)eased);
        if (_setOf is not null)
        {
            _setOf(_owner!, value);
        }
        else
        {
            _set!(value);
        }
    }

    internal override void ResetState()
    {
        base.ResetState();
        _get = null;
        _set = null;
        _getOf = null;
        _setOf = null;
        _prepareStart = null;
        _owner = null;
        _start = default!;
        _end = default!;
    }
}

/// <summary>Arithmetic a value tween needs of its value type.</summary>
internal abstract class ValueOps<T>
{
    public virtual bool CanAdd => true;

    /// <summary>Unclamped: eases that overshoot go past the ends.</summary>
    public abstract T Lerp(T a, T b, float t);

    public abstract T Add(T a, T b);

    public abstract T Sub(T a, T b);

    public abstract T Scale(T a, float k);
}

internal static class ValueOps
{
    public static ValueOps<T> For<T>()
    {
        object ops = typeof(T) switch
        {
            var t when t == typeof(float) => new FloatOps(),
            var t when t == typeof(Vector2) => new Vector2Ops(),
            var t when t == typeof(Vector3) => new Vector3Ops(),
            var t when t == typeof(Color) => new ColorOps(),
            var t when t == typeof(Quaternion) => new QuaternionOps(),
            _ => new UnsupportedOps<T>(),
        };
        return (ValueOps<T>)ops;
    }

    public static bool IsSupported<T>() => typeof(T) == typeof(float) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3)
        || typeof(T) == typeof(Color) || typeof(T) == typeof(Quaternion);

    private sealed class FloatOps : ValueOps<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;

        public override float Add(float a, float b) => a + b;

        public override float Sub(float a, float b) => a - b;

        public override float Scale(float a, float k) => a * k;
    }

    private sealed class Vector2Ops : ValueOps<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;

        public override Vector2 Sub(Vector2 a, Vector2 b) => a - b;

        public override Vector2 Scale(Vector2 a, float k) => a * k;
    }

    private sealed class Vector3Ops : ValueOps<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;

        public override Vector3 Sub(Vector3 a, Vector3 b) => a - b;

        public override Vector3 Scale(Vector3 a, float k) => a * k;
    }

    private sealed class ColorOps : ValueOps<Color>
    {
        public override Color Lerp(Color a, Color b, float t)
            => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

        public override Color Sub(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

        public override Color Scale(Color a, float k) => a * k;
    }

    private sealed class QuaternionOps : ValueOps<Quaternion>
    {
        // Rotations have no meaningful sum here; incremental loops of a rotation restart.
        public override bool CanAdd => false;

        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

        public override Quaternion Add(Quaternion a, Quaternion b) => b * a;

        public override Quaternion Sub(Quaternion a, Quaternion b) => a * Quaternion.Inverse(b);

        public override Quaternion Scale(Quaternion a, float k) => a;
    }

    private sealed class UnsupportedOps<T> : ValueOps<T>
    {
        public override T Lerp(T a, T b, float t) => throw Unsupported();

        public override T Add(T a, T b) => throw Unsupported();

        public override T Sub(T a, T b) => throw Unsupported();

        public override T Scale(T a, float k) => throw Unsupported();

        private static NotSupportedException Unsupported() => new($"Tweens of {typeof(T).Name} are not supported.");
    }
}
