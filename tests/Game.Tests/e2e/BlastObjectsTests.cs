using System.Numerics;
using Autoplay;
using Enemies;
using Engine;
using Envirnoment.Interactables;
using Levels;
using Levels.Spline;
using Xunit.Abstractions;

namespace Game.Tests.e2e;

/// <summary>
/// The barrel, the tower and the box of deadly obstacles played in the first level of the first world, in one boot:
/// for each, a hand that brings it is chosen on both sides on the debug panel, the autoplay driver plays the level,
/// and at the third stop it shoots the object standing there until the object goes off; with the player's fire held,
/// the object's work reaches the stop's enemies; then the driver finishes the level.
/// </summary>
public sealed class BlastObjectsTests(ITestOutputHelper output) : FirstLevelRoundsTest
{
    // Each object, a hand that brings it, and how high above its root the shots are aimed.
    private static readonly (string Kind, string Hand, float Height)[] Kinds =
    [
        ("ExplosiveBarrel", "RedHand", 0.8f),
        ("ElectricityTower", "IsokineticHand", 3.0f),
        ("DeadlyObstaclesBox", "GreenShotHand", 0.8f),
    ];

    [Fact]
    public void Each_object_shot_down_at_the_third_stop_hurts_the_stops_enemies_and_the_level_is_won()
    {
        var driver = AutoplayDriver.Start();
        driver.Enabled = false;

        foreach (var (kind, hand, height) in Kinds)
        {
            WearOnBothSides(hand);

            // The driver clears the first stop; the ride goes on by itself to the third.
            driver.ShootAt = null;
            driver.Enabled = true;
            // It stops once the first stop's enemies are down, before it turns on those of the stops ahead.
            StepUntil(() => CurrentStop is { } p && (p.SceneObject.Name != "Point 1" || !p.ActiveEnemies.Any(e => e.IsAlive)), TimeSpan.FromSeconds(60));
            driver.Enabled = false;
            StepUntil(() => CurrentStop is { IsActivated: true } p && p.SceneObject.Name == "Point 3", TimeSpan.FromSeconds(60));
            var point = (BaseControlPoint)CurrentStop!;
            var placed = Assert.Single(point.DynamicInteractables).CurrentObject;
            Assert.NotNull(placed);
            Assert.Equal(kind, placed.GetType().Name);
            var enemies = new List<Enemy>();
            point.GetEnemies(enemies);
            enemies.RemoveAll(e => !e.IsAlive);
            Assert.NotEmpty(enemies);

            // Shot at through the pointer until it goes off; the enemies' health just before the activating frame.
            driver.ShootAt = placed.Transform.Position + new Vector3(0f, height, 0f);
            driver.Enabled = true;
            var health = enemies.ToDictionary(e => e, e => e.CurrentHealth);
            var until = Time.Elapsed + 30f;
            while (!placed.IsActivated && Time.Elapsed < until)
            {
                foreach (var e in enemies)
                {
                    health[e] = e.CurrentHealth;
                }

                Step();
            }

            Assert.True(placed.IsActivated, $"{kind} was not set off by {hand}");
            driver.Enabled = false;
            StepSeconds(kind == "DeadlyObstaclesBox" ? 4f : 1f);
            var hurt = enemies.Count(e => e.CurrentHealth < health[e]);
            output.WriteLine($"{kind}: {hurt} of {enemies.Count} enemies hurt");
            if (kind == "DeadlyObstaclesBox")
            {
                Assert.True(hurt > 0, "the flung obstacles crushed no enemy");
            }
            else
            {
                Assert.Equal(enemies.Count, hurt);
            }

            if (placed is ElectricityTower tower)
            {
                Assert.All(enemies, e => Assert.Contains(e, tower.TargetEnemies));
                Assert.Equal(tower.TargetEnemies.Count, tower.Beams.Count);
            }

            driver.ShootAt = null;
            driver.Enabled = true;
            StepUntil(() => Won, TimeSpan.FromSeconds(180));
            AwaitNextLobby();
            driver.Enabled = false;
        }
    }
}
