namespace Engine.Rendering;

/// <summary>A colour (with its alpha) at a point of a <see cref="Gradient"/>, 0 at the start and 1 at the end.</summary>
[DataRecord]
public struct GradientKey : ITimedKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }

    readonly float ITimedKey.Time => Time;
}

/// <summary>
/// A colour over normalised time: keys in time order, blended straight between neighbours (alpha too), the end
/// keys held beyond the ends. Authored as {"Keys": [{"Time": 0, "Color": "#FFD040"}, {"Time": 1, "Color": "#FF200000"}]}.
/// A gradient without keys is white. Evaluating allocates nothing.
/// </summary>
[DataRecord]
public sealed class Gradient
{
    public GradientKey[] Keys = [];

    public Gradient()
    {
    }

    public Gradient(params GradientKey[] keys) => Keys = keys;

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Gradient Between(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    public bool HasKeys => Keys is { Length: > 0 };

    public Color Evaluate(float time)
    {
        var keys = Keys;
        if (keys is null || keys.Length == 0)
        {
            return Color.White;
        }

        int i = TimedKeys.Find(keys, time, out float blend);
        return i == 0 ? keys[0].Color : i == keys.Length ? keys[^1].Color : Color.Lerp(keys[i - 1].Color, keys[i].Color, blend);
    }
}
