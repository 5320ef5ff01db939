using Autoplay;
using Engine;
using Data;
using Game.Tests.player;
using Player;
using R3;

namespace Game.Tests.player.quake;

/// <summary>Each of the two power hands, worn on both sides, wins the first level of the first world played by the driver.</summary>
public sealed class PowerHandLevelTests : MainSceneTest
{
    [Theory]
    [InlineData("EarthquakeHand")]
    [InlineData("ForceHand")]
    public void The_hand_on_both_sides_wins_the_first_level(string hand)
    {
        HandsManager.UnlockHand(hand);
        HandsManager.SelectLeftHand(hand);
        HandsManager.SelectRightHand(hand);
        int died = 0;
        bool won = false;
        using var deaths = Hub.EnemyDied.Subscribe(_ => died++);
        using var wins = Hub.LevelComplete.Subscribe(_ => won = true);
        int released = 0;
        using var requests = (hand == "EarthquakeHand" ? Hub.MakeEarthquake : Hub.ThrowAirBlast).Subscribe(_ => released++);

        AutoplayDriver.Start();
        StepUntilWon(() => won, 240f, "the first level was not won in 240 s of game time");

        var hands = SceneObject.FindFirst<PlayerHandsController>()!;
        Assert.Equal(hand, hands.LeftHandController!.HandId);
        Assert.Equal(hand, hands.RightHandController!.HandId);
        Assert.True(died > 0);
        // Either hand's release is a request to the one controller of the level.
        Assert.True(released > 0);
        Assert.True(PlayerController.Instance!.IsAlive);
    }
}
