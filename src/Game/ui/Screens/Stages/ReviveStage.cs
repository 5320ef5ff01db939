using Data;
using Engine;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;

namespace UI.Screens.Stages;

/// <summary>
/// The offer to go on after dying, for a rewarded video or a Skipit. Accepting revives the player (the fail screen
/// then hides; the stage does not end); rejecting or letting the countdown run out gives up and ends the stage.
/// Shown only when a rewarded video can be shown.
/// </summary>
public sealed class ReviveStage : ScreenStage
{
    [Serialized] private ProposalUI? _reviveUI;
    [Serialized] private Label? _levelText;

    private bool _gaveUp;

    public override bool ShouldBeShown => StageConditions.CanShowRewardedVideo();

    public override void Show()
    {
        base.Show();
        _gaveUp = false;
        if (_levelText is not null)
        {
            _levelText.Text = StageTexts.Level(PlayerProfile.VisualLevelIndex);
        }

        _reviveUI?.Play();
    }

    protected override void OnCreated()
    {
        if (_reviveUI is null)
        {
            return;
        }

        _reviveUI.Accepted.Subscribe(_ => Hub.RevivePlayer.Fire()).AddTo(this);
        _reviveUI.Rejected.Subscribe(_ => GiveUp()).AddTo(this);
        _reviveUI.TimerExpired.Subscribe(_ => GiveUp()).AddTo(this);
    }

    private void GiveUp()
    {
        // Once per showing: a second press of reject, or the countdown running out after it, gives up nothing more.
        if (_gaveUp || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _gaveUp = true;
        Hub.PlayerRevivalRejected.Fire();
        Complete();
    }
}
