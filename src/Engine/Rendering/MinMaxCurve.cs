namespace Engine.Rendering;

public enum MinMaxCurveMode
{
    /// <summary>Always <see cref="MinMaxCurve.Max"/>.</summary>
    Constant,

    /// <summary>A random value between <see cref="MinMaxCurve.Min"/> and <see cref="MinMaxCurve.Max"/>.</summary>
    TwoConstants,

    /// <summary><see cref="MinMaxCurve.Max"/> times the keyed curve at the given time (0 to 1).</summary>
    Curve,
}

/// <summary>A point of a <see cref="MinMaxCurve"/>'s curve; the curve runs straight between points.</summary>
[DataRecord]
public struct CurveKey : ITimedKey
{
    public float Time;
    public float Value;

    public CurveKey(float time, float value)
    {
        Time = time;
        Value = value;
    }

    readonly float ITimedKey.Time => Time;
}

/// <summary>A key at a time of a run of keys blended straight between neighbours.</summary>
internal interface ITimedKey
{
    float Time { get; }
}

/// <summary>Finds where a time falls in keys sorted by time.</summary>
internal static class TimedKeys
{
    /// <summary>
    /// The index of the first key at or after <paramref name="time"/> (0 before the first key, the length after the
    /// last) and, between two keys, how far from the earlier to it (<paramref name="blend"/>, 0 to 1).
    /// </summary>
    public static int Find<T>(T[] keys, float time, out float blend) where T : struct, ITimedKey
    {
        blend = 1f;
        if (time <= keys[0].Time)
        {
            return 0;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            float end = keys[i].Time;
            if (time <= end)
            {
                float span = end - keys[i - 1].Time;
                blend = span <= 0f ? 1f : (time - keys[i - 1].Time) / span;
                return i;
            }
        }

        return keys.Length;
    }
}

/// <summary>
/// A particle value that is a constant, a random pick between two constants, or a multiplier times a curve over
/// normalised time. Authored as {"Max": 5}, {"Mode": "TwoConstants", "Min": 2, "Max": 5} or
/// {"Mode": "Curve", "Max": 1, "Curve": [{"Time": 0, "Value": 1}, {"Time": 1, "Value": 0}]}.
/// </summary>
[DataRecord]
public struct MinMaxCurve
{
    public MinMaxCurveMode Mode;
    public float Min;
    public float Max;
    public CurveKey[]? Curve;

    public MinMaxCurve(float constant)
    {
        Mode = MinMaxCurveMode.Constant;
        Min = constant;
        Max = constant;
        Curve = null;
    }

    public MinMaxCurve(float min, float max)
    {
        Mode = MinMaxCurveMode.TwoConstants;
        Min = min;
        Max = max;
        Curve = null;
    }

    public MinMaxCurve(float multiplier, CurveKey[] curve)
    {
        Mode = MinMaxCurveMode.Curve;
        Min = 0f;
        Max = multiplier;
        Curve = curve;
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    public static MinMaxCurve FromSingle(float constant) => new(constant);

    /// <summary>
    /// The largest value the curve gives: the constant, the larger of two constants, or the multiplier times the
    /// highest key. Setting it makes the curve that constant (keeping the mode for a keyed curve, whose multiplier
    /// is rescaled).
    /// </summary>
    public float CurveMax
    {
        readonly get => Mode switch
        {
            MinMaxCurveMode.TwoConstants => Math.Max(Min, Max),
            MinMaxCurveMode.Curve => Max * HighestKey(),
            _ => Max,
        };
        set
        {
            if (Mode == MinMaxCurveMode.Curve && HighestKey() is var h && h != 0f)
            {
                Max = value / h;
                return;
            }

            Mode = MinMaxCurveMode.Constant;
            Min = value;
            Max = value;
            Curve = null;
        }
    }

    /// <summary>The value at normalised time <paramref name="time"/> with <paramref name="random01"/> choosing between two constants.</summary>
    public readonly float Evaluate(float time, float random01 = 1f)
    {
        switch (Mode)
        {
            case MinMaxCurveMode.TwoConstants:
                return Min + (Max - Min) * random01;
            case MinMaxCurveMode.Curve:
                return Max * EvaluateKeys(time);
            default:
                return Max;
        }
    }

    private readonly float HighestKey()
    {
        if (Curve is null || Curve.Length == 0)
        {
            return 1f;
        }

        float h = float.MinValue;
        foreach (var k in Curve)
        {
            h = Math.Max(h, k.Value);
        }

        return h;
    }

    private readonly float EvaluateKeys(float t)
    {
        var keys = Curve;
        if (keys is null || keys.Length == 0)
        {
            return 1f;
        }

        int i = TimedKeys.Find(keys, t, out float blend);
        return i == 0 ? keys[0].Value : i == keys.Length ? keys[^1].Value : keys[i - 1].Value + (keys[i].Value - keys[i - 1].Value) * blend;
    }
}
