/*
 * Checks what an electricity tower does to the enemies of its stop when it is shot down.
 * BlastFixture supplies the stop; Show must run after the tower and enemies are added, since it is
 * what gathers them. Kill then shocks the active enemies and draws a beam to each, and the tests
 * step time to see the beams follow and end.
 */
using System.Numerics;
using Data;
using Engine;
using Engine.Data;
using Envirnoment.Interactables;
using FX;

namespace Game.Tests.levels.interactables;

public sealed class ElectricityTowerTests : GameTest
{
    private static readonly string Electricity = "configs/elements/Electricity.asset.json";

    [Fact]
    public void Shot_down_it_shocks_every_active_enemy_of_its_stop_with_a_beam_that_stays_on_it_for_the_three_seconds()
    {
        var stop = new BlastFixture();
        BlastFixture.Ground(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var tower = stop.AddObject<ElectricityTower>("ElectricityTower", Vector3.Zero);
        var shocked = new[]
        {
            stop.AddEnemy(new Vector3(-2f, 0f, 2f)), stop.AddEnemy(new Vector3(0f, 0f, 4f)), stop.AddEnemy(new Vector3(2.5f, 0f, 3f)),
        };
        var hidden = stop.AddEnemy(new Vector3(0f, 0f, 6f), active: false);
        stop.Show();
        Step();
        var available = tower.Transform.Find("Available")!.SceneObject;
        Assert.True(available.ActiveSelf);

        tower.Kill();
        Assert.False(available.ActiveSelf);
        Assert.Equal(3, tower.Beams.Count);
        // The order matters too: the loop below pairs beam i with enemy i.
        Assert.Equal(shocked, tower.TargetEnemies);
        var element = AssetDatabase.Load<Symbol>(Electricity);
        Assert.All(shocked, e => Assert.True(e.HasCondition(element) && e.IsImmobilized));
        Assert.False(hidden.HasCondition(element));

        // 2.5 s is still within the three seconds; the further 0.7 s makes 3.2 s, by which time
        // the beams must be gone.
        StepSeconds(2.5f);
        Assert.Equal(3, tower.Beams.Count);
        for (int i = 0; i < shocked.Length; i++)
        {
            var spine = shocked[i].Body!.MiddleSpine!.Transform.Position;
            Assert.True(Vector3.Distance(tower.Beams[i].EndPosition, spine) < 0.5f, $"beam {i} ends {tower.Beams[i].EndPosition}, spine {spine}");
        }

        Assert.True(shocked.All(e => e.CurrentHealth < e.MaxHealth), "the condition's damage per second does the harm");
        StepSeconds(0.7f);
        Assert.Empty(tower.Beams);
        // Searches the whole scene, so a beam dropped from the tower's list but left alive would
        // be caught.
        Assert.Empty(BlastFixture.Live<BeamFX>("ElectricityBeam"));
        Assert.False(available.ActiveSelf);
    }

    [Fact]
    public void At_a_stop_without_enemies_the_shot_down_tower_is_spent_and_draws_nothing()
    {
        var stop = new BlastFixture();
        var tower = stop.AddObject<ElectricityTower>("ElectricityTower", Vector3.Zero);
        stop.Show();

        tower.Kill();
        // The second kill meets a tower already spent and must change nothing.
        tower.Kill();
        Step(5);

        Assert.True(tower.IsActivated);
        Assert.Empty(tower.Beams);
        Assert.Empty(BlastFixture.Live<BeamFX>("ElectricityBeam"));
    }
}
