using Engine;
using Engine.Ui;
using Profile;
using R3;

namespace UI.Screens.Stages;

/// <summary>A plain step: the level's number and a continue button that ends it.</summary>
public sealed class ContinueStage : ScreenStage
{
    [Serialized] private Button? _continueBtn;
    [Serialized] private Label? _levelText;

    public override bool ShouldBeShown => true;

    public override void Show()
    {
        base.Show();
        if (_levelText is not null)
        {
            _levelText.Text = StageTexts.Level(PlayerProfile.VisualLevelIndex);
        }
    }

    protected override void OnCreated() => _continueBtn?.OnClick.Subscribe(_ => Complete()).AddTo(this);
}
