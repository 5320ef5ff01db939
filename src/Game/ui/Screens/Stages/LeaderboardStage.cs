using Engine;
using Engine.Ui;
using R3;
using UI.Leaderboard;

namespace UI.Screens.Stages;

/// <summary>The leaderboard after a win: the table shows and the player climbs; continue ends the climb and goes on.</summary>
public sealed class LeaderboardStage : ScreenStage
{
    [Serialized] private LeaderboardUI? _leaderboard;
    [Serialized] private Button? _continueBtn;

    public override bool ShouldBeShown => _leaderboard is not null;

    public override void Show()
    {
        base.Show();
        _leaderboard?.ShowScores();
    }

    protected override void OnCreated()
    {
        _continueBtn?.OnClick.Subscribe(_ =>
        {
            _leaderboard?.CompleteAnimation();
            Complete();
        }).AddTo(this);
    }
}
