using System.Numerics;
using Autoplay;
using Data;
using Data.Pets;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Platform;
using Engine.Testing;
using Engine.Ui;
using Game.Tests.player;
using Profile;
using R3;
using Settings;
using UI;
using UI.ChestSystem;
using UI.Leaderboard;
using UI.Pets;
using UI.Screens;
using UI.Screens.Stages;

namespace Game.Tests.e2e;

/// <summary>
/// The pet shop and the win screen's leaderboard and chests, from the first scene with the real buttons: the pet shop
/// opened from the lobby, a pet bought for a Skipit, chosen and upgraded; the level won and the leaderboard climbed;
/// the three keys spent on chests; then the game started again on the same data folder, whose save holds it all.
/// </summary>
public sealed class PetAndChestScreensTests : MainSceneTest
{
    private const string PetId = "Pet_1";

    private ScriptedInput? _input;

    // What the first run left, to be found again after the restart.
    private int _place;
    private int _keysLeft;
    private long _coinsAfterChests;

    /// <summary>Presses and releases the pointer on the centre of the object at <paramref name="path"/> under <paramref name="root"/>.</summary>
    private void Press(Component root, string path)
    {
        var target = (RectTransform)(path.Length == 0 ? root.Transform : root.Transform.Find(path)!);
        Assert.True(target.SceneObject.ActiveInHierarchy, $"{path} is not shown");
        Step();
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        _input!.MouseDown(centre);
        Step();
        _input!.MouseUp();
        Step();
    }

    private static ScreenStage? WinStage() => SceneObject.FindFirst<WinScreen>()!.GetComponentInChildren<ScreenStagesPlayer>(includeInactive: true)!.CurrentStage;

    [Fact]
    public void A_pet_bought_chosen_and_upgraded_the_leaderboard_climbed_and_a_chest_opened_stay_in_the_save_after_a_restart()
    {
        // A player on the first level with a Skipit, coins and three keys.
        PlayerProfile.Skipits = 1;
        PlayerProfile.SoftCurrency = 1000;
        PlayerProfile.Keys = 3;
        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        Reboot();

        // The shop and the first pet already open to them (the loaded assets, until the test ends).
        var settings = AssetDatabase.Load<GameSettings>("configs/settings/GameSettingsConfig.asset.json");
        var pet = AssetDatabase.Load<PetConfig>("configs/pets/Pet_1.asset.json");
        int shopLevel = settings.LevelToUnlockPetsShop;
        int petLevel = pet.LevelToUnlock;
        try
        {
            settings.Set("_levelToUnlockPetsShop", 1);
            pet.Set("_levelToUnlock", 0);
            Play();
        }
        finally
        {
            settings.Set("_levelToUnlockPetsShop", shopLevel);
            pet.Set("_levelToUnlock", petLevel);
        }

        // The player closes the game and starts it again.
        Application.NotifyQuit();
        Reboot();
        var record = PetsManager.GetPetUpgradesData(PetId);
        Assert.True(PetsManager.IsUnlocked(PetId));
        Assert.Equal(PetId, PlayerProfile.SelectedPetId);
        Assert.False(PlayerProfile.NoPetsSelected);
        Assert.Equal((2, 1), (record.AttackLevel, record.HealthLevel));
        Assert.Equal(0, PlayerProfile.Skipits);
        Assert.Equal(_place, PlayerProfile.PlaceInLeaderboard);
        Assert.Equal(_keysLeft, PlayerProfile.Keys);
        Assert.Equal(1, PlayerProfile.ChestOffersCount);
        Assert.True(_coinsAfterChests > 0 && PlayerProfile.SoftCurrency >= _coinsAfterChests);
    }

    private void Play()
    {
        // The pointer of the runtime booted last.
        _input = new ScriptedInput();
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(10));
        StepSeconds(0.5);

        // The pet shop from the lobby's button: the pet for the Skipit, then its attack for 250 coins.
        var shop = SceneObject.FindFirst<PetShop>()!;
        Press(lobby, "Root/Safe Area/Bottom/Nav Bar/Pets");
        Assert.True(shop.IsActive);
        Assert.False(lobby.IsShown);
        var tile = shop.Items[0]!;
        Assert.Equal(UIItemState.AvailableForSkipit, tile.State);
        Press(tile, string.Empty);
        Assert.Equal(UIItemState.Selected, tile.State);
        Assert.True(PetsManager.IsSelected(PetId));
        Assert.Equal(0, PlayerProfile.Skipits);
        Assert.True(shop.UpgradeMenu!.IsShown);
        Press(shop.UpgradeMenu.AttackPanel!, "Upgrade");
        Assert.Equal(1000 - 250, PlayerProfile.SoftCurrency);
        Assert.Equal(2, PetsManager.GetPetUpgradesData(PetId).AttackLevel);
        Press(shop, "Root/Safe Area/Close");
        Assert.False(shop.IsActive);
        StepUntil(() => lobby.IsShown, TimeSpan.FromSeconds(2));

        // The level, played by the driver up to the leaderboard.
        var driver = AutoplayDriver.Start();
        StepUntil(() => WinStage() is LeaderboardStage, TimeSpan.FromSeconds(300), dt: 1f / 30f);
        var board = SceneObject.FindFirst<LeaderboardUI>()!;
        Assert.Equal(1500, board.StartPlace);
        Assert.InRange(board.CurrentPlayerBoost, 1, 9);
        Assert.Equal(1500 - board.CurrentPlayerBoost, PlayerProfile.PlaceInLeaderboard);
        _place = PlayerProfile.PlaceInLeaderboard;
        StepSeconds(3.5, 1f / 30f);
        Assert.Equal(_place, board.PlayerItem!.Place);

        // The chests: taken over from the driver, one chest opened by hand.
        StepUntil(() => WinStage() is ChestOfferStage, TimeSpan.FromSeconds(60), dt: 1f / 60f);
        EngineObject.Destroy(driver.SceneObject);
        Step();
        var grid = SceneObject.FindFirst<ChestOpeningUI>()!;
        Assert.Equal(0, grid.OpenedCount);
        long coins = PlayerProfile.SoftCurrency;
        int hands = PlayerProfile.UnlockedHandIds.Count;
        int skins = PlayerProfile.SkinDatas.Count(s => s.Unlocked);
        Press(grid.Items[4]!, string.Empty);
        StepSeconds(0.5);
        Assert.True(grid.Items[4]!.IsOpened);
        Assert.Equal(1, grid.OpenedCount);
        Assert.Equal(2, PlayerProfile.Keys);
        Assert.True(PlayerProfile.SoftCurrency > coins || PlayerProfile.UnlockedHandIds.Count > hands
                    || PlayerProfile.SkinDatas.Count(s => s.Unlocked) > skins, "the chest gave nothing");

        // The rest of the screen and the next level's lobby are the driver's again.
        AutoplayDriver.Start();
        var stage = WinStage();
        StepUntil(() => WinStage() != stage, TimeSpan.FromSeconds(60));
        _keysLeft = PlayerProfile.Keys;
        _coinsAfterChests = PlayerProfile.SoftCurrency;
        StepUntil(() => lobby.IsShown, TimeSpan.FromSeconds(60));
    }
}
