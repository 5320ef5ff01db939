using Data;
using Engine;
using Game.Tests.player;
using Profile;
using UI.CraftLabaratory;
using UI.Screens;

namespace Game.Tests.Ui.Labs;

/// <summary>The lobby's LAB, CRAFT and SKINS buttons in the main scene: their badges and the craft lab's lock.</summary>
public sealed class LobbyButtonsTests : MainSceneTest
{
    private static SceneObject Badge(LobbyScreen lobby, string button) => lobby.Transform.Find(button + "/Badge/Dot")!.SceneObject;

    [Fact]
    public void The_badges_follow_new_hands_and_coins_and_the_craft_lab_opens_at_its_level()
    {
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        StepUntil(() => lobby.IsShown, TimeSpan.FromSeconds(20));
        Step();
        const string nav = "Root/Safe Area/Bottom/Nav Bar/";

        // A hand unlocked is new until it is worn.
        Assert.False(Badge(lobby, nav + "Lab").ActiveSelf);
        HandsManager.UnlockHand("FireHand");
        Assert.True(Badge(lobby, nav + "Lab").ActiveSelf);
        HandsManager.SelectLeftHand("FireHand");
        Assert.False(Badge(lobby, nav + "Lab").ActiveSelf);

        // The coins cover a skin of a hand the player owns.
        PlayerProfile.SoftCurrency = 499;
        Assert.False(Badge(lobby, "Root/Safe Area/Skins").ActiveSelf);
        PlayerProfile.SoftCurrency = 500;
        Assert.True(Badge(lobby, "Root/Safe Area/Skins").ActiveSelf);

        // Locked below the sixth level, with a lock showing the level; open from it on.
        var craft = lobby.Transform.Find(nav + "Craft")!;
        var button = craft.SceneObject.GetComponent<CraftLabButton>()!;
        Assert.Equal("lvl 6", craft.Find("Locked/Level")!.SceneObject.GetComponent<Engine.Ui.Label>()!.Text);
        PlayerProfile.VisualLevelIndex = 4;
        button.ReviseState();
        Assert.True(button.IsLocked);
        Assert.False(craft.SceneObject.GetComponent<Engine.Ui.Button>()!.Interactable);
        Assert.True(craft.Find("Locked")!.SceneObject.ActiveSelf);
        PlayerProfile.VisualLevelIndex = 5;
        button.ReviseState();
        Assert.False(button.IsLocked);
        Assert.True(craft.SceneObject.GetComponent<Engine.Ui.Button>()!.Interactable);
        Assert.False(craft.Find("Locked")!.SceneObject.ActiveSelf);
        // Fire and Red make a hand the player has neither owned nor merged.
        Assert.True(Badge(lobby, nav + "Craft").ActiveSelf);
    }
}
