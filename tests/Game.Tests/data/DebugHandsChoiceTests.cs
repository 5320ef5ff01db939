using Data;
using Data.Debugging;
using Engine;
using Engine.Input;
using Engine.Serialization;
using Engine.Ui;
using Game.Tests.player;
using Player;
using Profile;
using R3;
using SignalsFramework;
using UI.Screens;

namespace Game.Tests.data;

/// <summary>The debug panel's choice of hands, in the main scene's lobby, as the panel's own lines drive it.</summary>
public sealed class DebugHandsChoiceTests : MainSceneTest
{
    [Fact]
    public void Hands_chosen_on_the_panel_are_worn_saved_and_kept_for_the_next_level()
    {
        var input = new ScriptedInput();
        int loaded = 0, started = 0;
        using var a = Hub.LevelLoadingCompleted.Subscribe(_ => loaded++);
        using var b = Hub.LevelStarted.Subscribe(_ => started++);
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(10));

        var panel = DebugPanel.Current;
        var options = Assert.IsType<DebugOptions>(panel.Target);
        var lines = panel.Categories.Single(c => c.Name == DebugOptions.HandsCategory).Options.ToDictionary(o => o.DisplayName);
        var ids = HandsManager.Instance!.HandConfigs.Select(c => c.Id).ToList();

        // Until edited, the choice shows the hands worn.
        Assert.Equal(("DarkEnergyHand", "RedHand"), (lines["Left Hand"].ValueText, lines["Right Hand"].ValueText));

        // A knife on the left, and on the right a hand the new player does not own, reached by stepping back past
        // the start of the list.
        Assert.False(HandsManager.IsUnlockedHand("FireHand"));
        lines["Left Hand Index"].SetInt(ids.IndexOf("KnifeHand"));
        lines["Right Hand Index"].SetInt(ids.IndexOf("FireHand") - ids.Count);
        Assert.Equal(("KnifeHand", "FireHand"), (options.LeftHand, options.RightHand));
        lines["Select Hands"].Invoke();

        var rig = SceneObject.FindFirst<PlayerHandsController>()!;
        AssertWorn(rig, "KnifeHand", "FireHand");
        Assert.True(HandsManager.IsUnlockedHand("FireHand"));
        Assert.False(HandsManager.IsNewHand("FireHand"));
        PlayerProfile.FlushSaves();
        var saved = NrbfReader.ReadFile(PlayerProfile.FullPath, 1 << 20);
        Assert.Equal(("KnifeHand", "FireHand"), (saved.GetString("SelectedLeftHandId"), saved.GetString("SelectedRightHandId")));

        // The next level loads and starts with them: an owned hand is not taken off at loading.
        int loadedBefore = loaded;
        Hub.ReloadLevel.Fire();
        StepUntil(() => loaded > loadedBefore, TimeSpan.FromSeconds(10));
        PressPlay(input);
        StepUntil(() => started > 0, TimeSpan.FromSeconds(10));
        AssertWorn(rig, "KnifeHand", "FireHand");
    }

    private static void AssertWorn(PlayerHandsController rig, string left, string right)
    {
        Assert.Equal((left, right), (rig.LeftHandController?.HandId, rig.RightHandController?.HandId));
        Assert.True(rig.LeftHandController!.SceneObject.ActiveInHierarchy && rig.RightHandController!.SceneObject.ActiveInHierarchy);
    }
}
