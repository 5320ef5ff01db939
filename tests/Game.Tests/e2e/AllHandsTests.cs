using System.Diagnostics;
using Autoplay;
using Data;
using Data.Debugging;
using Engine;
using Engine.Ui;
using Player;
using R3;
using Xunit.Abstractions;

namespace Game.Tests.e2e;

/// <summary>
/// Every hand configuration of the hand list, chosen in turn on the debug panel's "Hands" lines as a player
/// would, worn on both sides and played through the first level of the first world by the autoplay driver, in one
/// boot: after each win the next level's load is turned back to the first level (its enemies stand, so every hand
/// can win it), the next hand is chosen in the lobby and the driver presses PLAY.
/// </summary>
public sealed class AllHandsTests(ITestOutputHelper output) : FirstLevelRoundsTest
{
    [Fact]
    public void Every_hand_worn_on_both_sides_wins_the_first_level()
    {
        var ids = HandIds;
        Assert.Equal(40, ids.Count);

        var options = Assert.IsType<DebugOptions>(DebugPanel.Current.Target);
        var rig = SceneObject.FindFirst<PlayerHandsController>()!;
        int kills = 0;
        using var c = Hub.EnemyDied.Subscribe(_ => kills++);
        var driver = AutoplayDriver.Start();
        driver.Enabled = false;

        var clock = Stopwatch.StartNew();
        foreach (var id in ids)
        {
            // In the lobby of the first level, with the same draw of enemies for every hand: the level is won against
            // the enemies the level tests of each hand kind meet, not against a draw some kinds cannot reach from the
            // first stop.
            WearOnBothSides(id);
            Assert.Equal((id, id), (options.LeftHand, options.RightHand));
            Assert.Equal((id, id), (rig.LeftHandController?.HandId, rig.RightHandController?.HandId));
            Assert.True(rig.LeftHandController!.SceneObject.ActiveInHierarchy && rig.RightHandController!.SceneObject.ActiveInHierarchy, id);

            kills = 0;
            var started = clock.Elapsed;
            driver.Enabled = true;
            var until = Time.Elapsed + 150f;
            StepUntil(() => Won || Time.Elapsed > until, TimeSpan.FromSeconds(160));
            Assert.True(Won, $"{id} did not win the first level ({kills} kills)");

            // Until the next lobby the driver goes on through the result stages; it stops there for the next choice.
            AwaitNextLobby();
            driver.Enabled = false;
            output.WriteLine($"{id}: won with {kills} kills in {(clock.Elapsed - started).TotalSeconds:0.0} s");
        }

        output.WriteLine($"{ids.Count} hands won in {clock.Elapsed.TotalSeconds:0} s");
    }
}
