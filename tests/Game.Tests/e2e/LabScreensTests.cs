using System.Numerics;
using Autoplay;
using Data;
using Data.Hands;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;
using Game.Tests.player;
using Player;
using Profile;
using R3;
using Settings;
using Skins;
using UI.CraftLabaratory;
using UI.Labaratory;
using UI.Screens;
using UI.Skins;

namespace Game.Tests.e2e;

/// <summary>
/// The meta screens from the first scene, pressed on screen as a player would: in the lobby the lab puts WaterHand
/// on the right, a level is played and won with it and the lobby comes back; the skin shop buys a skin for coins;
/// the craft lab merges the two hands the player started with, paying a Skipit, which starts the next level. Then
/// the game quits and starts again, and the save holds all three.
/// </summary>
public sealed class LabScreensTests : MainSceneTest
{
    private const string Tried = "WaterHand";
    private const string Merged = "DarkBlastHand";

    private readonly ScriptedInput _input;
    private readonly GameSettings _settings;
    private readonly int _craftLabLevel;

    public LabScreensTests()
    {
        // A player who owns one more hand, has coins and a Skipit, has had the free merge and the labs'
        // walkthroughs; the craft lab opens from the first level on.
        PlayerProfile.UnlockedHandIds.Add(Tried);
        PlayerProfile.SoftCurrency = 1000;
        PlayerProfile.Skipits = 1;
        PlayerProfile.FreeCombinationUsed = true;
        PlayerProfile.LabTutorialPassed = true;
        PlayerProfile.CraftLabTutorialPassed = true;
        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        Reboot();
        _input = new ScriptedInput();
        _settings = AssetDatabase.Load<GameSettings>("configs/settings/GameSettingsConfig.asset.json");
        _craftLabLevel = _settings.LevelToUnlockCraftLab;
        _settings.Set("_levelToUnlockCraftLab", 1);
    }

    protected override void Dispose(bool disposing)
    {
        _settings.Set("_levelToUnlockCraftLab", _craftLabLevel);
        base.Dispose(disposing);
    }

    [Fact]
    public void The_lab_the_skin_shop_and_the_craft_lab_change_the_save_that_the_next_start_reads()
    {
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(20));
        StepSeconds(0.5);

        // The lab: WaterHand on the right.
        var lab = SceneObject.FindFirst<LabUI>()!;
        Tap(lobby, "Root/Safe Area/Bottom/Nav Bar/Lab");
        Assert.True(lab.IsActive);
        Assert.False(lobby.IsShown);
        var right = SceneObject.FindAll<HandMenu>().Single(m => m.Type == HandType.Right);
        Tap(right.CurrentTab!.GetItemById(Tried)!);
        Assert.Equal((Tried, "DarkEnergyHand"), (PlayerProfile.SelectedRightHandId, PlayerProfile.SelectedLeftHandId));
        Tap(lab.CloseButton!);
        DismissAdvertisements();
        Assert.True(lobby.IsShown);

        // Tried in a level: the rig wears it, the driver wins, and the lobby of the next level comes back.
        string? wornInLevel = null;
        int loads = 0;
        using (Hub.LevelStarted.Subscribe(_ => wornInLevel = SceneObject.FindFirst<PlayerHandsController>()?.RightHandController?.HandId))
        using (Hub.LevelLoadingCompleted.Subscribe(_ => loads++))
        {
            PressPlay(_input);
            var driver = AutoplayDriver.Start();
            StepUntil(() => loads > 0 && lobby.IsShown, TimeSpan.FromSeconds(240), dt: 1f / 30f);
            driver.Enabled = false;
        }

        // The driver may have let go of the pointers mid-tap, with an advertisement still up.
        _input.MouseUp();
        DismissAdvertisements();

        Assert.Equal(Tried, wornInLevel);
        Assert.Equal(1, PlayerProfile.VisualLevelIndex);
        Assert.Equal(Tried, PlayerProfile.SelectedRightHandId);
        StepUntil(() => !cover.IsCovering);
        StepSeconds(0.5);

        // The VIP offer opens by itself once level 2 has loaded; the player closes it.
        var vip = SceneObject.FindFirst<UI.Subscription.SubscriptionPopup>()!;
        Assert.True(vip.IsShown);
        Tap(vip.CloseButton!);
        Assert.False(vip.IsShown);

        // The skin shop: the first tab is the right hand's, and a skin is bought for its price.
        var shop = SceneObject.FindFirst<ComplexSkinShop>()!;
        var skins = SkinsManager.Instance!;
        Tap(lobby, "Root/Safe Area/Skins");
        Assert.True(shop.IsShown);
        Assert.Equal("RedHand", shop.CurrentTab!.SkinList!.EntityId);
        long coins = PlayerProfile.SoftCurrency;
        int price = skins.GetSkinShopData("RedHand").RandomUnlockPrice;
        Tap(shop, "Root/Safe Area/Shop/Buttons/Buy");
        string bought = skins.GetSkinSelectionData("RedHand").SkinId;
        Assert.NotEqual("RedHand_Default", bought);
        Assert.Equal(coins - price, PlayerProfile.SoftCurrency);
        Tap(shop, "Root/Safe Area/Close");
        DismissAdvertisements();
        Assert.False(shop.IsShown);

        // The craft lab: Dark Energy and Red make the merged hand, paid with the Skipit; the level starts with it.
        var craft = SceneObject.FindFirst<CraftLabUI>()!;
        int starts = 0;
        using var started = Hub.RequestLevelStart.Subscribe(_ => starts++);
        Tap(lobby, "Root/Safe Area/Bottom/Nav Bar/Craft");
        Assert.True(craft.IsOpen);
        StepSeconds(0.3);
        Tap(craft.GetItemById("DarkEnergyHand")!);
        StepSeconds(0.2);
        Tap(craft.GetItemById("RedHand")!);
        StepSeconds(0.2);
        Assert.Equal(Merged, craft.ResultHand?.Id);
        Tap(craft, "Root/Safe Area/Buttons/Placement/Skipit");
        Assert.False(craft.IsOpen);
        Assert.Equal(1, starts);
        Assert.Equal(0, PlayerProfile.Skipits);

        // Quit and start again.
        Application.NotifyQuit();
        Reboot();

        Assert.Equal((Merged, Merged), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));
        Assert.Contains(Merged, PlayerProfile.MergedHandsIds);
        Assert.Contains(Tried, PlayerProfile.UnlockedHandIds);
        Assert.Equal(0, PlayerProfile.Skipits);
        Assert.Equal(coins - price, PlayerProfile.SoftCurrency);
        Assert.True(SkinsManager.Instance!.GetSkinData(bought).Unlocked);
        Assert.Equal(bought, SkinsManager.Instance.GetSkinSelectionData("RedHand").SkinId);
        Assert.Equal(price * 3 / 2, SkinsManager.Instance.GetSkinShopData("RedHand").RandomUnlockPrice);
        Assert.Equal(1, PlayerProfile.VisualLevelIndex);
    }

    private void Tap(Component scope, string path) => Tap(scope.Transform.Find(path)!);

    private void Tap(Component target) => Tap(target.Transform);

    private void Tap(Transform target) => TapShown(_input, target);

    private void DismissAdvertisements() => DismissAdvertisements(_input);
}
