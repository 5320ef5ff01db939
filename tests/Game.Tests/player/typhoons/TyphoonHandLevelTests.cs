/*
 * Plays a whole level on the main scene with the autoplay driver and watches it through Hub
 * signals, so the hand is tested together with the real input of a level rather than alone. The
 * hand is unlocked and selected before the driver starts.
 */
using Autoplay;
using Data;
using Engine;
using Hands.Powers;
using Player;
using R3;

namespace Game.Tests.player.typhoons;

/// <summary>The typhoon hand, worn on both sides, wins the first level of the first world played by the driver.</summary>
public sealed class TyphoonHandLevelTests : MainSceneTest
{
    [Theory]
    [InlineData("TyphoonHand")]
    public void The_hand_on_both_sides_wins_the_first_level(string hand)
    {
        HandsManager.UnlockHand(hand);
        HandsManager.SelectLeftHand(hand);
        HandsManager.SelectRightHand(hand);
        int died = 0, typhoons = 0;
        bool won = false;
        using var deaths = Hub.EnemyDied.Subscribe(_ => died++);
        using var wins = Hub.LevelComplete.Subscribe(_ => won = true);
        // Each request overwrites the count, so the final value is the number of typhoons live at
        // the last request, not a total for the level.
        using var asked = Hub.TrySpawnTyphoon.Subscribe(_ => typhoons = SceneObject.FindAll<Typhoon>().Count(t => t.IsCommissioned));

        AutoplayDriver.Start();
        StepUntilWon(() => won, 240f, "the first level was not won in 240 s of game time");

        var hands = SceneObject.FindFirst<PlayerHandsController>()!;
        Assert.Equal(hand, hands.LeftHandController!.HandId);
        Assert.Equal(hand, hands.RightHandController!.HandId);
        Assert.True(typhoons > 0);
        Assert.True(died > 0);
        Assert.True(PlayerController.Instance!.IsAlive);
    }
}
