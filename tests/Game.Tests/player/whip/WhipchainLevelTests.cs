/*
 * Plays a level with the autoplay driver after the choice of hand has gone through a save and a
 * reboot, and notes whether the chain held an enemy at any time on the way to the win.
 */
using Autoplay;
using Data;
using Data.Hands;
using Engine;
using Engine.Testing;
using Hands.Beam;
using Profile;
using R3;

namespace Game.Tests.player.whip;

/// <summary>The whip chain chosen for both hands plays the first level of the first world through and wins it.</summary>
public sealed class WhipchainLevelTests : MainSceneTest
{
    [Theory]
    [InlineData("WhipchainHand")]
    public void A_level_of_the_first_world_is_won_with_the_hand_on_both_sides(string handId)
    {
        HandsManager.UnlockHand(handId);
        HandsManager.SelectLeftHand(handId);
        HandsManager.SelectRightHand(handId);
        PlayerProfile.SaveData();
        // The saves are flushed before the reboot, so that the selection checked after it has come
        // through the saved profile.
        PlayerProfile.FlushSaves();
        Reboot();
        Assert.Equal((handId, handId), (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId));

        bool won = false;
        int died = 0;
        using var wins = Hub.LevelComplete.Subscribe(_ => won = true);
        using var deaths = Hub.EnemyDied.Subscribe(_ => died++);
        AutoplayDriver.Start();
        var hands = SceneObject.FindAll<WhipchainHand>(includeInactive: true);
        bool grabbed = false;
        StepUntil(() =>
        {
            // A hold can end before the level does, so each poll adds to the flag instead of
            // replacing it.
            grabbed |= hands.Exists(h => h.IsEnemyGrabbed);
            return won;
        }, TimeSpan.FromSeconds(120));

        Assert.True(died > 0);
        Assert.True(grabbed, "the chain never held an enemy");
    }
}
