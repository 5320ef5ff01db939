/*
 * Names a tweener's two ends; an unset state is AState.
 */
using Engine;
using Engine.Tweening;
using R3;

namespace Tweening;

public enum ABState
{
    AState = 0,
    BState = 1,
}
