using System.Diagnostics;
using Autoplay;
using Data;
using Data.Debugging;
using Data.Hands;
using Engine;
using Engine.Data;
using Engine.Testing;
using Engine.Ui;
using Game.Tests.player;
using Player;
using Profile;
using R3;
using SignalsFramework;
using UI.Screens;
using Xunit.Abstractions;

namespace Game.Tests.e2e;

/// <summary>
/// Every hand configuration of the hand list, chosen in turn on the debug panel's "Hands" lines as a player
/// would, worn on both sides and played through the first level of the first world by the autoplay driver, in one
/// boot: after each win the next level's load is turned back to the first level (its enemies stand, so every hand
/// can win it), the next hand is chosen in the lobby and the driver presses PLAY.
/// </summary>
public sealed class AllHandsTests(ITestOutputHelper output) : MainSceneTest
{
    private const int DrawSeed = 12345;

    [Fact]
    public void Every_hand_worn_on_both_sides_wins_the_first_level()
    {
        var list = AssetDatabase.Load<HandConfigList>("configs/hands/_HandConfigList.asset.json");
        var ids = list.AllConfigs.Select(c => c!.Id).ToList();
        Assert.Equal(40, ids.Count);

        var panel = DebugPanel.Current;
        var options = Assert.IsType<DebugOptions>(panel.Target);
        var lines = panel.Categories.Single(c => c.Name == DebugOptions.HandsCategory).Options.ToDictionary(o => o.DisplayName);
        var goTo = panel.Categories.Single(c => c.Name == DebugOptions.GoToCategory).Options.ToDictionary(o => o.DisplayName);
        var rig = SceneObject.FindFirst<PlayerHandsController>()!;
        var lobby = SceneObject.FindFirst<LobbyScreen>()!;
        var cover = SceneObject.FindFirst<StartLoadingScreen>()!;
        bool won = false;
        int loads = 0, kills = 0;
        using var a = Hub.LevelComplete.Subscribe(_ => won = true);
        using var b = Hub.LevelLoadingCompleted.Subscribe(_ => loads++);
        using var c = Hub.EnemyDied.Subscribe(_ => kills++);
        var driver = AutoplayDriver.Start();
        driver.Enabled = false;

        var clock = Stopwatch.StartNew();
        foreach (var id in ids)
        {
            // In the lobby of the level that follows the last win (or of the first level at boot).
            StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(60));
            if (PlayerProfile.VisualLevelIndex != 0)
            {
                int before = loads;
                // The same draw of enemies for every hand: the level is won against the enemies the level tests
                // of each hand kind meet, not against a draw some kinds cannot reach from the first stop.
                Rand.InitState(DrawSeed);
                goTo["Level To Go"].SetInt(1);
                goTo["Go To Level"].Invoke();
                StepUntil(() => loads > before && lobby.IsShown, TimeSpan.FromSeconds(30));
            }

            lines["Left Hand Index"].SetInt(ids.IndexOf(id));
            lines["Right Hand Index"].SetInt(ids.IndexOf(id));
            Assert.Equal((id, id), (options.LeftHand, options.RightHand));
            lines["Select Hands"].Invoke();
            Assert.Equal((id, id), (rig.LeftHandController?.HandId, rig.RightHandController?.HandId));
            Assert.True(rig.LeftHandController!.SceneObject.ActiveInHierarchy && rig.RightHandController!.SceneObject.ActiveInHierarchy, id);

            won = false;
            kills = 0;
            var started = clock.Elapsed;
            driver.Enabled = true;
            var until = Time.Elapsed + 150f;
            StepUntil(() => won || Time.Elapsed > until, TimeSpan.FromSeconds(160));
            Assert.True(won, $"{id} did not win the first level ({kills} kills)");

            // Until the next lobby the driver goes on through the result stages; it stops there for the next choice.
            StepUntil(() => !lobby.IsShown, TimeSpan.FromSeconds(30));
            StepUntil(() => lobby.IsShown && !cover.IsCovering, TimeSpan.FromSeconds(60));
            driver.Enabled = false;
            output.WriteLine($"{id}: won with {kills} kills in {(clock.Elapsed - started).TotalSeconds:0.0} s");
        }

        output.WriteLine($"{ids.Count} hands won in {clock.Elapsed.TotalSeconds:0} s");
    }
}
