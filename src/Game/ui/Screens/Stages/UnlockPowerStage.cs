using Data;
using Engine;
using Hands.Preview;
using Engine.Ui;
using Profile;
using R3;

namespace UI.Screens.Stages;

/// <summary>
/// Shown while a selected hand is only on trial: offers to keep it for a rewarded video or a Skipit. With both
/// hands on trial one of them is drawn. The offered hand is shown on both sides of the hand stage (by its icon when
/// the scene has no stage).
/// </summary>
public sealed class UnlockPowerStage : ScreenStage
{
    [Serialized] private float _rejectBtnDelay = 2f;
    [Serialized] private RewardPlacement? _acceptPlacement;
    [Serialized] private Button? _rejectBtn;
    [Serialized] private Image? _bgSprite;
    [Serialized] private Image? _handIcon;
    [Serialized] private TwoHandsPreview? _twoHandsPreview;
    [Serialized] private string? _unlockingHandId;

    private WaitSeconds? _waitForRejectBtn;
    private Routine? _rejectRoutine;

    /// <summary>Where the draw between two hands on trial comes from; tests hand in their own.</summary>
    public IRandomDraws Random { get; set; } = EngineRandomDraws.Instance;

    public string? UnlockingHandId => _unlockingHandId;

    public override bool ShouldBeShown
        => !(HandsManager.IsUnlockedHand(PlayerProfile.SelectedLeftHandId) && HandsManager.IsUnlockedHand(PlayerProfile.SelectedRightHandId));

    public override void Show()
    {
        base.Show();
        string? left = PlayerProfile.SelectedLeftHandId;
        string? right = PlayerProfile.SelectedRightHandId;
        if (HandsManager.IsUnlockedHand(left))
        {
            _unlockingHandId = right;
        }
        else if (HandsManager.IsUnlockedHand(right))
        {
            _unlockingHandId = left;
        }
        else
        {
            _unlockingHandId = Random.Range(0, 100) % 2 == 0 ? left : right;
        }

        ShowHand(_unlockingHandId);
        _acceptPlacement?.Show();
        StopRoutine(_rejectRoutine);
        _rejectRoutine = DelayedReveal.Start(this, _rejectBtn, _waitForRejectBtn);
    }

    public override void Hide()
    {
        if (_handIcon is not null)
        {
            _handIcon.SceneObject.SetActive(false);
        }

        _twoHandsPreview?.Toggle(false);
        base.Hide();
    }

    /// <summary>Unlocks the offered hand and ends the stage, as the placement's reward does.</summary>
    public void UnlockHand()
    {
        if (_unlockingHandId is { } id)
        {
            HandsManager.UnlockHand(id);
        }

        Complete();
    }

    protected override void OnCreated()
    {
        _waitForRejectBtn = new WaitSeconds(_rejectBtnDelay);
        _acceptPlacement?.ReceiveReward.Subscribe(_ => UnlockHand()).AddTo(this);
        _rejectBtn?.OnClick.Subscribe(_ => Complete()).AddTo(this);
    }

    private void ShowHand(string? id)
    {
        if (_bgSprite is not null)
        {
            _bgSprite.SceneObject.SetActive(true);
        }

        // The stage draws its own background under the stage's picture: the preview's full-screen one would hide
        // the stage's buttons.
        if (_twoHandsPreview is not null)
        {
            _handIcon?.SceneObject.SetActive(false);
            _twoHandsPreview.ShowOnBothSides(id);
            return;
        }

        HandIcon.Show(_handIcon, id);
    }
}
