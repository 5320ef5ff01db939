using Engine;
using Engine.Rendering;
using Engine.Ui;
using R3;

namespace Tweening;

/// <summary>Plays a list of tweeners towards B while another tweener runs, and back to A when it completes (the other way round when <c>_inverted</c>).</summary>
public sealed class TweenWhileTweening : Behaviour
{
    [Serialized] private Tweener? _eventsTweener;
    [Serialized] private List<ABTweener> _manipulatedTweeners = new();
    [Serialized] private bool _inverted;

    protected override void OnCreated()
    {
        if (_eventsTweener is null)
        {
            return;
        }

        _eventsTweener.OnStarted.Subscribe(_ => Drive(!_inverted)).AddTo(this);
        _eventsTweener.Complete.Subscribe(_ => Drive(_inverted)).AddTo(this);
    }

    private void Drive(bool towardsB)
    {
        if (towardsB)
        {
            _manipulatedTweeners.DoB();
        }
        else
        {
            _manipulatedTweeners.DoA();
        }
    }
}
