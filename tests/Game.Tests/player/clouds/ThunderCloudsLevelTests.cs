/*
 * Plays a level with one hand equipped left and right and checks that the deaths counted all fell
 * while the scene's cloud was active. Two subscriptions fill local counters during stepping, and
 * the assertions read them once the win flag has ended the wait.
 */
using Autoplay;
using Data;
using Engine;
using Hands.Powers;
using Player;
using R3;

namespace Game.Tests.player.clouds;

/// <summary>The thunder-cloud hand, worn on both sides, wins the first level of the first world played by the driver.</summary>
public sealed class ThunderCloudsLevelTests : MainSceneTest
{
    [Fact]
    public void The_hand_on_both_sides_wins_the_first_level_with_its_strikes()
    {
        const string hand = "ThunderCloudsHand";
        HandsManager.UnlockHand(hand);
        HandsManager.SelectLeftHand(hand);
        HandsManager.SelectRightHand(hand);
        var controller = SceneObject.FindFirst<ThunderCloudController>()!;
        int died = 0;
        int diedUnderCloud = 0;
        bool won = false;
        using var deaths = Hub.EnemyDied.Subscribe(_ =>
        {
            died++;
            // Sampled at the moment of the death, because the cloud's state may differ later. A
            // null Cloud counts as 0, so that death makes the two totals differ.
            diedUnderCloud += controller.Cloud is { IsActivated: true } ? 1 : 0;
        });
        using var wins = Hub.LevelComplete.Subscribe(_ => won = true);

        AutoplayDriver.Start();
        StepUntilWon(() => won, 240f, "the first level was not won in 240 s of game time");

        var hands = SceneObject.FindFirst<PlayerHandsController>()!;
        Assert.Equal(hand, hands.LeftHandController!.HandId);
        Assert.Equal(hand, hands.RightHandController!.HandId);
        // Without this, a level won with no deaths would pass the next check as 0 equals 0.
        Assert.True(died > 0);
        Assert.Equal(died, diedUnderCloud);
        Assert.True(PlayerController.Instance!.IsAlive);
    }
}
