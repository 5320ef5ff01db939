/*
 * Checks whom a flamethrower burns, the rhythm of its bursts and how its damage adds up over
 * several detectors. Two tests place the prefab and watch its Fire child, its roar and the dummies
 * around it. The third builds a flamethrower by hand from two sphere casts, so that the damage can
 * be worked out exactly. Each sets the object off with Kill and then steps the world.
 */
using System.Numerics;
using Detection;
using Engine;
using Envirnoment.Interactables;
using Sounds;

namespace Game.Tests.levels.interactables;

public sealed class FlamethrowerTests : GameTest
{
    private const float Dt = 0.02f;

    [Fact]
    public void Set_off_it_burns_the_enemies_in_its_flames_and_not_those_beside_or_behind_it()
    {
        FlowFixtures.Managers();
        var root = new SceneObject("Stop content");
        var near = FlowFixtures.Dummy(root, new Vector3(0.3f, 0f, 2f));
        var aside = FlowFixtures.Dummy(root, new Vector3(-1.8f, 0f, 4.5f));
        var behind = FlowFixtures.Dummy(root, new Vector3(0f, 0f, -3f), 0f);
        var far = FlowFixtures.Dummy(root, new Vector3(6f, 0f, 1f));
        var flamer = FlowFixtures.Place<Flamethrower>("Flamethrower", Vector3.Zero);
        StepSeconds(0.3, Dt);
        // Taken before Kill, this shows that the flames start hidden, so finding them active later
        // is the work of setting it off.
        Assert.False(flamer.Transform.Find("Fire")!.SceneObject.ActiveSelf);

        flamer.Kill();
        StepSeconds(0.5, Dt);

        var fire = FlowFixtures.Element("Fire");
        Assert.True(flamer.Transform.Find("Fire")!.SceneObject.ActiveSelf);
        foreach (var burnt in new[] { near, aside })
        {
            // Half a second of fire has to cost more than 10 health, so a single grazing hit of a
            // small amount does not pass.
            Assert.True(burnt.CurrentHealth < burnt.MaxHealth - 10f, $"{burnt.CurrentHealth}");
            Assert.True(burnt.HasCondition(fire));
        }

        foreach (var spared in new[] { behind, far })
        {
            Assert.Equal(spared.MaxHealth, spared.CurrentHealth);
            Assert.False(spared.HasCondition(fire));
        }
    }

    [Fact]
    public void It_burns_in_bursts_and_pauses_and_its_roar_restarts_with_each_burst()
    {
        FlowFixtures.Managers();
        var flamer = FlowFixtures.Place<Flamethrower>("Flamethrower", Vector3.Zero);
        var roar = flamer.GetComponentInChildren<LoopSoundPlayer>()!;
        flamer.Kill();

        // Bursts of 2 s and pauses of 1 s: sampled in the middle of each stretch.
        var expected = new[] { (1.0, true), (2.5, false), (4.0, true), (5.5, false), (7.0, true) };
        // Holds the time already stepped, as the table gives times since Kill: going from 1.0 to
        // 2.5 steps 1.5 s. With a cycle of 3 s, 2.5 falls in the first pause and 4.0 in the second
        // burst.
        double at = 0;
        foreach (var (time, burning) in expected)
        {
            StepSeconds(time - at, Dt);
            at = time;
            Assert.Equal(burning, flamer.IsThrowingFire);
            // A roar that is fading out counts as silent, so its tail may reach into the pause.
            Assert.Equal(burning, roar.IsPlaying && !roar.IsFadeout);
            Assert.True(flamer.Transform.Find("Fire")!.SceneObject.ActiveSelf, "the flames stay shown through the pauses");
        }

        flamer.SceneObject.SetActive(false);
        // ActiveSelf is the child's own flag, which a disabled parent does not change, so the
        // flamethrower must have switched the flames off itself.
        Assert.False(flamer.Transform.Find("Fire")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_target_inside_two_sweeps_burns_twice_a_frame()
    {
        FlowFixtures.Managers();
        var crate = FlowFixtures.Crate(null, new Vector3(0f, 0f, 3f));
        var o = new SceneObject("Flamer");
        var sweeps = Enumerable.Range(0, 2).Select(i =>
        {
            var s = new SceneObject($"Sweep {i}");
            s.Transform.SetParent(o.Transform, false);
            // The cast makes ToList build a List<CastDetector>; a list of the derived type could
            // not stand in for it, because List<T> is not covariant.
            return (CastDetector)s.AddComponent<SphereCastDetector>().Set("_maxDistance", 5f).Set("_radius", 0.3f);
        }).ToList();
        var flamer = o.AddComponent<Flamethrower>().Set("_damage", 10f).Set("_duration", 5f).Set("_detectors", sweeps);
        flamer.Kill();
        Step(10, Dt);
        // Both sweeps start at the origin and look along +Z, so each hits the crate: 2 sweeps * 10
        // steps * 10 a second * 0.02 s = 4 damage, and 2 * 10 = 20 conditions.
        Assert.InRange(crate.Damage, 2 * 10 * 10 * Dt - 0.01f, 2 * 10 * 10 * Dt + 0.01f);
        Assert.Equal(20, crate.Conditions.Count);
    }
}
