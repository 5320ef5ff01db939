/*
 * Keeps 55 numbers in slots 1 to 55 of an array and makes each new one by subtracting two of them.
 * SetSeed fills the slots and resets both cursors, so seeding again restarts the sequence. Every
 * instance draw goes through InternalSample and advances that state, so adding or reordering draws
 * changes all later results.
 */
using System.Numerics;
using Engine;

namespace Utility;

/// <summary>
/// A seedable subtractive random generator (Knuth's, with the seed constant 161803398): for a seed it draws the
/// same sequence every run, the same one a seeded <see cref="System.Random"/> draws.
/// </summary>
public sealed class CRandom
{
    private const int MBig = int.MaxValue;
    private const int MSeed = 161803398;
    private readonly int[] _seedArray = new int[56];
    private int _seed;
    private int _inext;
    private int _inextp;

    public CRandom()
        : this(Environment.TickCount)
    {
    }

    public CRandom(int seed) => SetSeed(seed);

    public int Seed => _seed;

    public void SetSeed(int seed)
    {
        _seed = seed;
        // Math.Abs throws for int.MinValue, so that seed shares int.MaxValue's sequence; likewise
        // 5 and -5 give the same one.
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSeed - subtraction;
        _seedArray[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            // 21 and 55 share no factor, so the index visits each slot from 1 to 54 once: 21, 42,
            // 8 and so on.
            int ii = 21 * i % 55;
            _seedArray[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += MBig;
            }

            mj = _seedArray[ii];
        }

        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                _seedArray[i] -= _seedArray[1 + (i + 30) % 55];
                if (_seedArray[i] < 0)
                {
                    _seedArray[i] += MBig;
                }
            }
        }

        _inext = 0;
        // Both cursors advance before reading, so the first draw subtracts slot 22 from slot 1.
        _inextp = 21;
    }

    /// <summary>A value in [0, 2^31 - 1).</summary>
    public int Next() => InternalSample();

    /// <summary>A value in [0, maxValue).</summary>
    public int Next(int maxValue) => (int)(Sample() * maxValue);

    /// <summary>A value in [0, 1).</summary>
    public double Sample() => InternalSample() * (1.0 / MBig);

    public double NextDouble() => Sample();

    /// <summary>An integer in [minValue, maxValue): the top is excluded.</summary>
    public int Range(int minValue, int maxValue)
    {
        // Widened to long because a span such as int.MinValue to int.MaxValue overflows int. Wide
        // spans cost two draws instead of one.
        long range = (long)maxValue - minValue;
        if (range <= int.MaxValue)
        {
            return (int)(Sample() * range) + minValue;
        }

        return (int)((long)(GetSampleForLargeRange() * range) + minValue);
    }

    public float Range(float min, float max) => (float)(Sample() * (max - min) + min);

    /// <summary>Each component drawn from the engine's shared source, both ends included.</summary>
    public static Vector3 Range(Vector3 min, Vector3 max)
        => new(Rand.Range(min.X, max.X), Rand.Range(min.Y, max.Y), Rand.Range(min.Z, max.Z));

    private int InternalSample()
    {
        int locINext = _inext;
        int locINextp = _inextp;
        if (++locINext >= 56)
        {
            locINext = 1;
        }

        if (++locINextp >= 56)
        {
            locINextp = 1;
        }

        int retVal = _seedArray[locINext] - _seedArray[locINextp];
        // Stepping down from MBig keeps Sample below 1, which Range needs to exclude its top.
        if (retVal == MBig)
        {
            retVal--;
        }

        if (retVal < 0)
        {
            retVal += MBig;
        }

        _seedArray[locINext] = retVal;
        _inext = locINext;
        _inextp = locINextp;
        return retVal;
    }

    private double GetSampleForLargeRange()
    {
        int result = InternalSample();
        bool negative = InternalSample() % 2 == 0;
        if (negative)
        {
            result = -result;
        }

        // The signed result lies within ±(MBig - 1); shifting gives 0 to 4294967292, and dividing
        // by 4294967293 keeps it below 1.
        double d = result;
        d += int.MaxValue - 1;
        d /= 2 * (uint)int.MaxValue - 1;
        return d;
    }
}
