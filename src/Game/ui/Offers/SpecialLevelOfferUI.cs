using System.Collections;
using System.Numerics;
using Data;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using R3;
using SignalsFramework;

namespace UI;

/// <summary>
/// The offer to play a special level for a rewarded video or a Skipit. It opens, after a short delay, when the
/// level flow offers the level, and reports the decision; the placement's buttons come from its own revision
/// when the popup opens.
/// </summary>
public sealed class SpecialLevelOfferUI : Behaviour
{
    [Serialized] private SceneObject? _root;
    [Serialized] private RewardPlacement? _acceptPlacement;
    [Serialized] private Button? _rejectBtn;
    [Serialized] private float _showDelay = 0.5f;
    [Serialized] private Image? _bgImage;
    [Serialized] private Transform? _popup;
    [Serialized] private float _animDuration = 0.25f;

    private Routine? _showRoutine;
    private bool _offered;

    public bool IsOpen => _root is { ActiveSelf: true };

    protected override void OnCreated()
    {
        _root?.SetActive(false);
        _acceptPlacement?.ReceiveReward.Subscribe(_ => Decide(true)).AddTo(this);
        _rejectBtn?.OnClick.Subscribe(_ => Decide(false)).AddTo(this);
        Hub.OfferSpecialLevelPlay.Subscribe(_ => Offer()).AddTo(this);
    }

    private void Offer()
    {
        _offered = true;
        StopRoutine(_showRoutine);
        _showRoutine = StartRoutine(ShowLater());
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitSeconds(_showDelay);
        _showRoutine = null;
        _root?.SetActive(true);
        if (_bgImage is not null)
        {
            _bgImage.Alpha = 0f;
            _bgImage.TweenAlpha(1f, _animDuration);
        }

        if (_popup is not null)
        {
            _popup.LocalScale = Vector3.Zero;
            _popup.TweenScale(1f, _animDuration);
        }
    }

    // One decision per offer: a second press, or a reward arriving after the popup closed, decides nothing.
    private void Decide(bool accepted)
    {
        if (!_offered)
        {
            return;
        }

        _offered = false;
        StopRoutine(_showRoutine);
        _showRoutine = null;
        _root?.SetActive(false);
        Hub.SpecialLevelOfferDecided.Fire(accepted);
    }
}
