using Engine;

namespace EditorExtensions.Data
{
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

    /// <summary>A price tier table for purchasing tools; nothing reads it at run time.</summary>
    [DataRecord]
    public sealed class ApplePriceTierMatrix
    {
        public ApplePriceTier[] tiers = [];
    }

    [DataRecord]
    public sealed class ApplePriceTier
    {
        public int tier;
        public double value;
    }
}

namespace EditorExtensions.Utility
{
    /// <summary>Draws a cube outline while authoring; nothing at run time.</summary>
    public sealed class CubeGizmoDrawer : Behaviour
    {
    }
}
