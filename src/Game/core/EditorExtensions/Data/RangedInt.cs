using Engine;

namespace EditorExtensions.Data;

/// <summary>An integer range a designer sets.</summary>
[DataRecord]
public struct RangedInt
{
    public int MinValue;
    public int MaxValue;
    [Serialized] private int _rangeMin;
    [Serialized] private int _rangeMax;

    public RangedInt(int min, int max)
    {
        MinValue = min;
        MaxValue = max;
        _rangeMin = 0;
        _rangeMax = 0;
    }

    /// <summary>Keeps the first two values; the slider limits stay at their defaults.</summary>
    public RangedInt(int min, int max, int rangeMin, int rangeMax)
        : this(min, max)
    {
        _ = rangeMin;
        _ = rangeMax;
    }

    public readonly int Min => MinValue;

    public readonly int Max => MaxValue;

    public readonly (int Min, int Max) Limits => (_rangeMin, _rangeMax);
}
