/*
 * Keeps ready-made wait objects that routines can yield again and again, so a loop that pauses
 * need not create a new one on each pass.
 */
using System.Numerics;
using Engine;

namespace Utility;

/// <summary>Shared waits for routines.</summary>
public static class Wait
{
    public static readonly WaitSeconds PointOneSecond = new(0.1f);
    public static readonly WaitSeconds QuarterOfSecond = new(0.25f);
    public static readonly WaitSeconds HalfSecond = new(0.5f);
    public static readonly WaitSeconds OneSecond = new(1f);
    public static readonly WaitFixedStep ForFixedUpdate = WaitFixedStep.Instance;
    public static readonly WaitEndOfFrame ForEndOfFrame = WaitEndOfFrame.Instance;
}
