/*
 * Plays a level with the earth hand on both sides and checks that both hands threw and an aim line
 * appeared. Throwing and aiming are passing states, so the step condition polls the hands each
 * time it runs and gathers what it sees into a set and a flag, which are read after the win.
 */
using Autoplay;
using Boulders;
using Data;
using Engine;
using Hands.Shooting;
using Player;
using R3;

namespace Game.Tests.player.earth;

/// <summary>The earth hand, worn on both sides, wins the first level of the first world played by the driver.</summary>
public sealed class EarthHandLevelTests : MainSceneTest
{
    [Theory]
    [InlineData("EarthHand")]
    public void The_hand_on_both_sides_wins_the_first_level(string hand)
    {
        HandsManager.UnlockHand(hand);
        HandsManager.SelectLeftHand(hand);
        HandsManager.SelectRightHand(hand);
        int died = 0;
        bool won = false;
        using var deaths = Hub.EnemyDied.Subscribe(_ => died++);
        using var wins = Hub.LevelComplete.Subscribe(_ => won = true);

        AutoplayDriver.Start();
        var thrownBy = new HashSet<EarthHand>();
        bool lineShown = false;
        // Looked up once, with inactive objects included, so a hand that is switched on later is
        // polled too.
        var hands = SceneObject.FindAll<EarthHand>(includeInactive: true);
        StepUntil(() =>
        {
            foreach (var h in hands)
            {
                if (h.IsThrowing)
                {
                    // A set, because a throw can last over several polls and the count wanted is
                    // of hands, not of throws.
                    thrownBy.Add(h);
                }

                // Once true it stays true, so a line seen in a single poll is enough.
                lineShown |= h.IsAimLineShown;
            }

            return won;
        }, TimeSpan.FromSeconds(90));

        var controller = SceneObject.FindFirst<PlayerHandsController>()!;
        Assert.Equal(hand, controller.LeftHandController!.HandId);
        Assert.Equal(hand, controller.RightHandController!.HandId);
        Assert.Equal(2, thrownBy.Count);
        Assert.True(lineShown, "no aim line showed");
        Assert.True(died > 0);
        Assert.True(PlayerController.Instance!.IsAlive);
        Assert.NotEmpty(SceneObject.FindAll<Boulder>());
    }
}
