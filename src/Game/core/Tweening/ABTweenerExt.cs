/*
 * Lets callers drive a whole list of tweeners with one call, doing nothing for an empty list and
 * throwing at a null entry.
 */
using Engine;
using Engine.Tweening;
using R3;

namespace Tweening;

/// <summary>Runs one operation on each tweener of a list, in list order.</summary>
public static class ABTweenerExt
{
    public static void Stop(this List<ABTweener> tweeners)
    {
        foreach (var t in tweeners)
        {
            t.Stop();
        }
    }

    public static void ForceA(this List<ABTweener> tweeners)
    {
        // ForceA may fire arrival events during the loop, and a subscriber that changes this list
        // makes the enumeration throw.
        foreach (var t in tweeners)
        {
            t.ForceA();
        }
    }

    public static void ForceB(this List<ABTweener> tweeners)
    {
        foreach (var t in tweeners)
        {
            t.ForceB();
        }
    }

    public static void DoA(this List<ABTweener> tweeners)
    {
        foreach (var t in tweeners)
        {
            t.DoA();
        }
    }

    public static void DoB(this List<ABTweener> tweeners)
    {
        foreach (var t in tweeners)
        {
            t.DoB();
        }
    }
}
