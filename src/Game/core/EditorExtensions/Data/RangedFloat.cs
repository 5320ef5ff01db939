using Engine;

namespace EditorExtensions.Data;

/// <summary>A float range a designer sets; <see cref="Roll"/> draws from it.</summary>
[DataRecord]
public struct RangedFloat
{
    public float MinValue;
    public float MaxValue;
    [Serialized] private float _rangeMin;
    [Serialized] private float _rangeMax;

    public RangedFloat(float min, float max)
    {
        MinValue = min;
        MaxValue = max;
        _rangeMin = 0f;
        _rangeMax = 0f;
    }

    public readonly float Min => MinValue;

    public readonly float Max => MaxValue;

    /// <summary>The slider limits the designer sees.</summary>
    public readonly (float Min, float Max) Limits => (_rangeMin, _rangeMax);

    /// <summary>A uniform value between <see cref="Min"/> and <see cref="Max"/>, both included.</summary>
    public readonly float Roll => Rand.Range(MinValue, MaxValue);
}
