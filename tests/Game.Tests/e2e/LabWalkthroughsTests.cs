using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Input;
using Engine.Platform;
using Engine.Ui;
using Game.Tests.player;
using Profile;
using Settings;
using UI.CraftLabaratory;
using UI.Labaratory;
using UI.Screens;

namespace Game.Tests.e2e;

/// <summary>
/// The labs' walkthroughs from the first scene, followed as a player does, by tapping where the pointer stands:
/// at the level that opens the craft lab the lobby points at its button, the craft lab's walkthrough leads to the
/// free merge that wears the new hand and starts the level; after a restart the lab's walkthrough leads to a left
/// and a right hand. Each is passed for good: after another restart neither shows.
/// </summary>
public sealed class LabWalkthroughsTests : MainSceneTest
{
    private const string IntroPointer = "Root/Craft Lab Introduction/Pointer";

    private ScriptedInput _input;

    public LabWalkthroughsTests()
    {
        // A player at the level that opens the craft lab, owning the two hands the lab's walkthrough shows.
        var settings = AssetDatabase.Load<GameSettings>("configs/settings/GameSettingsConfig.asset.json");
        PlayerProfile.VisualLevelIndex = settings.LevelToUnlockCraftLab - 1;
        PlayerProfile.UnlockedHandIds.Add("WaterHand");
        PlayerProfile.UnlockedHandIds.Add("FireHand");
        PlayerProfile.SaveData();
        PlayerProfile.FlushSaves();
        Reboot();
        _input = new ScriptedInput();
    }

    [Fact]
    public void The_introduction_the_craft_walkthrough_and_the_lab_walkthrough_are_followed_once()
    {
        var lobby = WaitForLobby();

        // The lobby points at the craft-lab button.
        var craftButton = lobby.Transform.Find("Root/Safe Area/Bottom/Nav Bar/Craft")!;
        var introPointer = lobby.Transform.Find(IntroPointer)!;
        StepUntil(() => introPointer.SceneObject.ActiveInHierarchy, TimeSpan.FromSeconds(2));
        Step(2);
        AssertOver(introPointer, craftButton);
        Tap(craftButton);

        // The craft lab: the two hands' tiles, then the free merge, each where the pointer is.
        var craft = SceneObject.FindFirst<CraftLabUI>()!;
        Assert.True(craft.IsOpen);
        Assert.False(introPointer.SceneObject.ActiveInHierarchy);
        var tutorial = craft.Tutorial!.Transform;
        TapPointer(tutorial.Find("Item Pointer")!, craft.GetItemById("DarkEnergyHand")!.Transform);
        TapPointer(tutorial.Find("Item Pointer")!, craft.GetItemById("RedHand")!.Transform);
        int starts = 0;
        using (Data.Hub.RequestLevelStart.Subscribe(_ => starts++))
        {
            TapPointer(tutorial.Find("Button Pointer")!, craft.Transform.Find("Root/Safe Area/Buttons/Merge")!);
        }

        Assert.False(craft.IsOpen);
        Assert.Equal(1, starts);
        Assert.True(PlayerProfile.CraftLabTutorialPassed);
        Assert.Equal(("DarkBlastHand", "DarkBlastHand"), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));

        // Restarted: no introduction any more; the lab's walkthrough leads to a left hand, then another right one.
        Restart();
        lobby = WaitForLobby();
        Step(10);
        Assert.False(lobby.Transform.Find(IntroPointer)!.SceneObject.ActiveInHierarchy);
        Tap(lobby.Transform.Find("Root/Safe Area/Bottom/Nav Bar/Lab")!);
        var lab = SceneObject.FindFirst<LabUI>()!;
        Assert.True(lab.IsActive);
        var pointer = lab.Tutorial!.Transform.Find("Pointer")!;
        TapPointer(pointer, Tile(lab, HandType.Left, "WaterHand"));
        Assert.True(PlayerProfile.LabTutorialPassed);
        TapPointer(pointer, Tile(lab, HandType.Right, "FireHand"));
        Step(2);
        Assert.False(lab.Tutorial.SceneObject.ActiveSelf);
        Assert.Equal(("WaterHand", "FireHand"), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));

        // Restarted again: the save holds both, and neither walkthrough shows.
        Restart();
        lobby = WaitForLobby();
        Step(10);
        Assert.True(PlayerProfile.CraftLabTutorialPassed && PlayerProfile.LabTutorialPassed);
        Assert.Equal(("WaterHand", "FireHand"), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));
        Assert.False(lobby.Transform.Find(IntroPointer)!.SceneObject.ActiveInHierarchy);
        Tap(lobby.Transform.Find("Root/Safe Area/Bottom/Nav Bar/Lab")!);
        lab = SceneObject.FindFirst<LabUI>()!;
        Step(10);
        Assert.True(lab.IsActive);
        Assert.False(lab.Tutorial!.SceneObject.ActiveSelf);
    }

    private LobbyScreen WaitForLobby()
    {
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(20));
        StepSeconds(0.5);
        CloseVipOffer(_input);
        return lobby;
    }

    private void Restart()
    {
        _input.MouseUp();
        Application.NotifyQuit();
        Reboot();
        _input = new ScriptedInput();
    }

    private static Transform Tile(LabUI lab, HandType side, string handId)
        => lab.Transform.Find($"Root/Safe Area/{side} Menu/Common")!.SceneObject.GetComponent<HandTab>()!.GetItemById(handId)!.Transform;

    /// <summary>Waits for <paramref name="pointer"/> to show over <paramref name="expected"/> and taps where it stands.</summary>
    private void TapPointer(Transform pointer, Transform expected)
    {
        StepUntil(() => pointer.SceneObject.ActiveInHierarchy, TimeSpan.FromSeconds(3));
        Step(2);
        var marker = pointer.Find("Marker")!;
        AssertOver(marker, expected);
        Tap(new Vector2(marker.Position.X, marker.Position.Y));
    }

    private static void AssertOver(Transform pointer, Transform target)
    {
        var marker = pointer.Find("Marker") ?? pointer;
        var d = marker.Position - target.Position;
        Assert.True(MathF.Abs(d.X) < 2 && MathF.Abs(d.Y) < 2, $"the pointer stands on {target.SceneObject.Name}");
    }

    private void Tap(Transform target) => Tap(Centre(target));

    private void Tap(Vector2 at)
    {
        _input.MouseDown(at);
        Step();
        _input.MouseUp();
        Step();
    }
}
