/*
 * Selects the arm in TweenExt.DoOperation, where CustomCurve throws in every overload.
 */
using Engine;
using Engine.Tweening;
using R3;

namespace Tweening;

public enum TweenType
{
    MoveTowards = 0,
    Lerp = 1,
    InOutBack = 5,
    CustomCurve = 6,
}
