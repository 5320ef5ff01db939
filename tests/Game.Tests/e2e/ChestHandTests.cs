using System.Numerics;
using Autoplay;
using Data;
using Data.ChestSystem;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Ui;
using Game.Tests.player;
using Player;
using Profile;
using R3;
using UI.ChestSystem;
using UI.Labaratory;
using UI.Screens;
using UI.Screens.Stages;

namespace Game.Tests.e2e;

/// <summary>
/// A super hand won in a chest, from the first scene with the pointer: the player holds three keys before its third
/// chest offer, whose list starts with the super hand chest, and owns every hand of that chest but the whip chain.
/// The autoplay driver wins the first level; on the chest grid the player opens a chest and gets the whip chain;
/// in the next lobby the lab's SUPER tab is scrolled down to it and it goes on the right hand; the driver then wins
/// the second level with it worn.
/// </summary>
public sealed class ChestHandTests : MainSceneTest
{
    private const string Prize = "WhipchainHand";

    private readonly ScriptedInput _input;

    public ChestHandTests()
    {
        var chest = AssetDatabase.Load<HandChestConfig>("configs/chests/SuperHandChest.asset.json");
        foreach (var hand in chest.Hands.Where(h => h.Id != Prize))
        {
            PlayerProfile.UnlockedHandIds.Add(hand.Id!);
        }

        PlayerProfile.Keys = PlayerProfile.MaxKeys;
        PlayerProfile.ChestOffersCount = 2;
        PlayerProfile.LabTutorialPassed = true;
        PlayerProfile.CraftLabTutorialPassed = true;
        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        Reboot();
        _input = new ScriptedInput();
    }

    private static ScreenStage? WinStage() => SceneObject.FindFirst<WinScreen>()!.GetComponentInChildren<ScreenStagesPlayer>(includeInactive: true)!.CurrentStage;

    [Fact]
    public void The_whip_chain_won_in_the_third_chest_offer_is_worn_from_the_lab_and_wins_the_next_level()
    {
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(20));
        StepSeconds(0.5);

        // The first level, played by the driver up to the chests, which the player opens.
        var driver = AutoplayDriver.Start();
        StepUntil(() => WinStage() is ChestOfferStage, TimeSpan.FromSeconds(300), dt: 1f / 30f);
        EngineObject.Destroy(driver.SceneObject);
        Step();
        var grid = SceneObject.FindFirst<ChestOpeningUI>()!;
        Assert.Equal(3, PlayerProfile.ChestOffersCount);
        Assert.False(HandsManager.IsUnlockedHand(Prize));
        Tap(grid.Items[2]!.Transform);
        StepSeconds(0.5);
        Assert.True(HandsManager.IsUnlockedHand(Prize));
        Assert.Equal(PlayerProfile.MaxKeys - 1, PlayerProfile.Keys);

        // The rest of the win screen is the driver's, up to the next level's lobby.
        int loads = 0;
        using (Hub.LevelLoadingCompleted.Subscribe(_ => loads++))
        {
            driver = AutoplayDriver.Start();
            StepUntil(() => loads > 0 && lobby.IsShown, TimeSpan.FromSeconds(120), dt: 1f / 30f);
            driver.Enabled = false;
        }

        _input.MouseUp();
        DismissAdvertisements();
        StepUntil(() => !cover.IsCovering);
        StepSeconds(0.5);
        var vip = SceneObject.FindFirst<UI.Subscription.SubscriptionPopup>()!;
        if (vip.IsShown)
        {
            Tap(vip.CloseButton!.Transform);
        }

        // The lab: the SUPER tab of the right hand, dragged down to the new hand, which goes on.
        var lab = SceneObject.FindFirst<LabUI>()!;
        Tap(lobby.Transform.Find("Root/Safe Area/Bottom/Nav Bar/Lab")!);
        Assert.True(lab.IsActive);
        var right = SceneObject.FindAll<HandMenu>().Single(m => m.Type == HandType.Right);
        var super = right.Tabs.Single(t => t!.Items.Any(i => i!.HandId == Prize))!;
        Tap(super.Button!.Transform);
        Assert.Same(super, right.CurrentTab);
        var tile = super.GetItemById(Prize)!;
        Assert.True(HandsManager.IsNewHand(Prize));
        var view = (RectTransform)tile.Transform.Parent!.Parent!;
        Assert.False(Inside(Centre(tile.RectTransform!), view), "the last super hand starts below the list's view");
        DragIntoView(tile.RectTransform!, view);
        Tap(tile.Transform);
        Assert.Equal(Prize, PlayerProfile.SelectedRightHandId);
        Assert.False(HandsManager.IsNewHand(Prize));
        Tap(lab.CloseButton!.Transform);
        DismissAdvertisements();
        Assert.True(lobby.IsShown);

        // The second level with it: the rig wears it when the level starts, and the driver wins.
        string? worn = null;
        bool won = false;
        using var started = Hub.LevelStarted.Subscribe(_ => worn = SceneObject.FindFirst<PlayerHandsController>()?.RightHandController?.HandId);
        using var complete = Hub.LevelComplete.Subscribe(_ => won = true);
        PressPlay(_input);
        AutoplayDriver.Start();
        StepUntilWon(() => won, 300f, "the second level is won with the whip chain");
        Assert.Equal(Prize, worn);
        Assert.Equal(2, PlayerProfile.VisualLevelIndex);
    }

    /// <summary>Drags the list up with the pointer, a step at a time, until the middle of <paramref name="tile"/> lies inside <paramref name="viewport"/>.</summary>
    private void DragIntoView(RectTransform tile, RectTransform viewport)
    {
        for (int drag = 0; drag < 20 && !Inside(Centre(tile), viewport); drag++)
        {
            var from = Centre(viewport);
            _input.MouseDown(from);
            Step();
            for (int i = 1; i <= 10; i++)
            {
                _input.MoveMouse(from + new Vector2(0f, 25f * i));
                Step();
            }

            _input.MouseUp();
            StepSeconds(0.5);
        }

        Assert.True(Inside(Centre(tile), viewport), "the tile was dragged into view");
    }

    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    private static bool Inside(Vector2 point, RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return point.X > corners[0].X && point.X < corners[2].X && point.Y > corners[0].Y && point.Y < corners[2].Y;
    }

    private void Tap(Transform target) => TapShown(_input, target);

    private void DismissAdvertisements() => DismissAdvertisements(_input);
}
