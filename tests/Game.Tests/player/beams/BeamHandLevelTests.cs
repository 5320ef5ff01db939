/*
 * Puts one beam hand on both sides, lets the autoplay driver play, and waits up to 240 s of game
 * time for the level to be won. The hand is unlocked and selected first, then the worn instances
 * are fetched from the controllers. The subscriptions are in place before the driver starts, so no
 * early hit or death is missed.
 */
using Autoplay;
using Data;
using Data.Hands;
using Engine;
using Hands;
using Hands.Beam;
using Player;
using Profile;
using R3;

namespace Game.Tests.player.beams;

/// <summary>Each beam hand worn on both sides plays the first level of the first world through the autoplay driver and wins it.</summary>
public sealed class BeamHandLevelTests : MainSceneTest
{
    [Theory]
    [InlineData("ChloroplastHand")]
    [InlineData("GreenBeamHand")]
    [InlineData("LightHand")]
    [InlineData("LimbsRemovingHand")]
    [InlineData("PhaserHand")]
    [InlineData("PolaronHand")]
    [InlineData("RadiantHand")]
    [InlineData("AvadaKedavraHand")]
    [InlineData("BlackHoleHand")]
    [InlineData("ForestHand")]
    [InlineData("GlassHand")]
    [InlineData("IceHand")]
    [InlineData("MeltHand")]
    [InlineData("MetalLiquidHand")]
    public void The_hand_wins_the_first_level(string handId)
    {
        PlayerProfile.UnlockedHandIds.Add(handId);
        HandsManager.SelectLeftHand(handId);
        HandsManager.SelectRightHand(handId);
        var hands = SceneObject.FindFirst<PlayerHandsController>()!;
        var right = Assert.IsAssignableFrom<BeamHand>(((AimHandController)hands.RightHandController!).Hand);
        Assert.IsAssignableFrom<BeamHand>(((AimHandController)hands.LeftHandController!).Hand);
        int enemyHits = 0;
        // Only the right hand's main module is counted, so the win alone is not enough: this beam
        // must have hit an enemy itself.
        using var c = right.MainBeamModule!.HitEnemy.Subscribe(_ => enemyHits++);
        bool won = false;
        int died = 0;
        using var a = Hub.LevelComplete.Subscribe(_ => won = true);
        using var b = Hub.EnemyDied.Subscribe(_ => died++);

        AutoplayDriver.Start();
        StepUntilWon(() => won, 240f, "the first level was not won in 240 s of game time");

        Assert.True(died > 0 && enemyHits > 0, $"{died} died, {enemyHits} beam hits on enemies");
        // The same hands must still be worn at the end, or the win would say nothing about them.
        Assert.Equal((handId, handId), (hands.LeftHandController.HandId, hands.RightHandController.HandId));
    }
}
