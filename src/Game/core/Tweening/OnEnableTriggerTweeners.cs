/*
 * On each enable, sends its serialized tweeners to one end, picked by a flag through the DoA or
 * DoB list call; the class does nothing on disable.
 */
using Engine;
using Engine.Rendering;
using Engine.Ui;
using R3;
using UpdateSys;

namespace Tweening;

/// <summary>When enabled, plays its tweeners towards A (<c>_trueAFalseB</c>) or B.</summary>
public sealed class OnEnableTriggerTweeners : Behaviour
{
    [Serialized] private List<ABTweener> _tweeners = new();
    [Serialized] private bool _trueAFalseB = true;

    protected override void OnEnabled()
    {
        if (_trueAFalseB)
        {
            _tweeners.DoA();
        }
        else
        {
            _tweeners.DoB();
        }
    }
}
