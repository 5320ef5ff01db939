using Data;
using Data.ChestSystem;
using Data.Pets;
using Engine;
using Profile;
using SignalsFramework;
using UI.ChestSystem;
using UI.Screens.Stages;

namespace UI;

/// <summary>
/// Drives the pet and chest screens' look-at scene: every <c>_framesPerScreen</c> frames the next one comes up on
/// sample data: the pet shop, the leaderboard's climb, the chest grid with two chests opened, the roulette, its
/// summary and the pet offer. The sample data is written into the profile, so it is only done on a fresh data folder
/// (<c>--data-dir</c> on a new folder); on one with a save the scene shows nothing but a warning in the log.
/// </summary>
public sealed class PetScreensShowcase : Behaviour, IUpdateCallback
{
    [Serialized] private int _framesPerScreen = 90;
    [Serialized] private ScreenStage? _leaderboardStage;
    [Serialized] private ScreenStage? _chestStage;
    [Serialized] private ChestOpeningUI? _chestOpening;
    [Serialized] private ScreenStage? _rouletteStage;
    [Serialized] private RouletteOpeningUI? _roulette;
    [Serialized] private ShowLootUI? _lootSummary;
    [Serialized] private PetConfig? _offeredPet;

    private int _frame;
    private int _shown = -1;
    private bool _refused;

    public void OnUpdate()
    {
        if (_refused)
        {
            return;
        }

        int screen = _frame++ / Math.Max(1, _framesPerScreen) % 6;
        if (screen == _shown)
        {
            return;
        }

        _shown = screen;
        Hub.TogglePetShop.Fire(false);
        _leaderboardStage?.Hide();
        _chestStage?.Hide();
        _rouletteStage?.Hide();
        switch (screen)
        {
            case 0:
                Hub.TogglePetShop.Fire(true);
                break;
            case 1:
                PlayerProfile.PlaceInLeaderboard = 240;
                PlayerProfile.Killings += 6;
                _leaderboardStage?.Show();
                break;
            case 2:
                PlayerProfile.Keys = PlayerProfile.MaxKeys;
                _chestStage?.Show();
                PressChest(1);
                PressChest(3);
                break;
            case 3:
                PlayerProfile.Keys = PlayerProfile.MaxKeys;
                _rouletteStage?.Show();
                break;
            case 4:
                _rouletteStage?.Show();
                _roulette?.Hide();
                _lootSummary?.Show([Loot(LootType.Currency, 150), Loot(LootType.Hand, 0, "IceHand"), Loot(LootType.Currency, 40)]);
                break;
            case 5:
                if (_offeredPet is not null)
                {
                    Hub.OfferPet.Fire(new PetOfferRequest(_offeredPet, null));
                }

                break;
        }
    }

    protected override void OnStarted()
    {
        if (!PlayerProfile.IsFirstLaunch)
        {
            _refused = true;
            Log.Warning("[PetScreensShowcase] The sample data would overwrite this save: run the scene on a new data folder (--data-dir).", this);
            return;
        }

        PlayerProfile.VisualLevelIndex = 9;
        PlayerProfile.SoftCurrency = 320;
        PlayerProfile.Killings = 54;
        PlayerProfile.UnlockedPetsIds.Add("Pet_1");
        PlayerProfile.UnlockedPetsIds.Add("Pet_2");
        PetsManager.SelectPet("Pet_2");
    }

    private static LootData Loot(LootType type, int amount, string? id = null) => new() { Type = type, Amount = amount, Id = id, Weight = 1f };

    private void PressChest(int index)
    {
        if (_chestOpening is not null && index < _chestOpening.Items.Count && _chestOpening.Items[index]?.Button is { } button)
        {
            button.Press();
        }
    }
}
