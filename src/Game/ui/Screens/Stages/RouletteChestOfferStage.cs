using Engine;
using Profile;
using R3;
using UI.ChestSystem;

namespace UI.Screens.Stages;

/// <summary>
/// The roulette after a win with three keys: roll, see the won prizes, then get more keys and roll again, or go on.
/// </summary>
public sealed class RouletteChestOfferStage : ScreenStage
{
    [Serialized] private RouletteOpeningUI? _rouletteOpeningUI;
    [Serialized] private ShowLootUI? _showLootUI;

    public override bool ShouldBeShown => PlayerProfile.Keys == PlayerProfile.MaxKeys && _rouletteOpeningUI is not null;

    public override void Show()
    {
        base.Show();
        _rouletteOpeningUI?.ChooseChestList(PlayerProfile.ChestOffersCount);
        _rouletteOpeningUI?.Show();
        _showLootUI?.Hide();
    }

    protected override void OnCreated()
    {
        _rouletteOpeningUI?.RollEnd.Subscribe(loot =>
        {
            _rouletteOpeningUI.Hide();
            if (loot.Length == 0 || _showLootUI is null)
            {
                // Nothing was won (an empty list): there is no summary to go on from.
                Complete();
                return;
            }

            _showLootUI.Show(loot);
            if (!_rouletteOpeningUI.HasChests)
            {
                _showLootUI.SetContinueState();
            }
        }).AddTo(this);
        _showLootUI?.GetMore.Subscribe(_ =>
        {
            _showLootUI.Hide();
            _rouletteOpeningUI?.Show();
        }).AddTo(this);
        _showLootUI?.Continue.Subscribe(_ => Complete()).AddTo(this);
    }
}
