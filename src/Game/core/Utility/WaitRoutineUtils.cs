using System.Collections;
using Engine;

namespace Utility;

/// <summary>Routines that wait and then call back.</summary>
public static class WaitRoutineUtils
{
    /// <summary>Waits <paramref name="time"/> seconds, then calls <paramref name="doneCallback"/>.</summary>
    public static IEnumerator StartWaiting(float time, Action doneCallback)
    {
        yield return new WaitSeconds(time);
        doneCallback();
    }

    /// <summary>
    /// Counts <paramref name="time"/> down in steps of <paramref name="increment"/> seconds, telling
    /// <paramref name="incrementCallback"/> the elapsed (when <paramref name="countUp"/>) or remaining time after
    /// each, then calls <paramref name="doneCallback"/> (at once when time is not positive).
    /// </summary>
    public static IEnumerator StartWaiting(float time, Action doneCallback, float increment, Action<float> incrementCallback, bool countUp)
    {
        float elapsed = 0f;
        float remaining = time;
        var wait = new WaitSeconds(increment);
        while (remaining > 0f)
        {
            yield return wait;
            elapsed += increment;
            remaining -= increment;
            incrementCallback(countUp ? elapsed : remaining);
        }

        doneCallback();
    }
}
