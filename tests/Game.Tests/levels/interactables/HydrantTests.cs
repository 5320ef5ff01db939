/*
 * Checks a hydrant's water on enemies, its return to rest after bursting and the sum of its two
 * jets. The first two tests use the prefab, whose geyser and shards are looked up in its
 * hierarchy; the last wires two bare transforms in as ray origins so the damage is exact. Kill
 * opens the hydrant, stepping lets it spray, and ResetToInitialState closes it again so that it
 * can burst anew.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Envirnoment.Interactables;

namespace Game.Tests.levels.interactables;

public sealed class HydrantTests : GameTest
{
    private const float Dt = 0.02f;

    [Fact]
    public void Knocked_open_it_soaks_and_pushes_the_enemies_its_jets_sweep_and_spares_those_beyond_them()
    {
        FlowFixtures.Managers();
        var root = new SceneObject("Stop content");
        var near = FlowFixtures.Dummy(root, new Vector3(0.5f, 0f, 2f));
        var aside = FlowFixtures.Dummy(root, new Vector3(-2.5f, 0f, 3f));
        // Stands 8 m straight ahead, in line with the hydrant, so it is distance and not angle
        // that has to spare it.
        var far = FlowFixtures.Dummy(root, new Vector3(0f, 0f, 8f));
        var hydrant = FlowFixtures.Place<Gidrant>("Hydrant", Vector3.Zero);
        StepSeconds(0.3, Dt);
        var nearStart = near.Position;

        hydrant.Kill();
        Assert.True(hydrant.IsSpraying);
        StepSeconds(2.5, Dt);

        var water = FlowFixtures.Element("Water");
        foreach (var soaked in new[] { near, aside })
        {
            Assert.True(soaked.CurrentHealth < soaked.MaxHealth, $"{soaked.CurrentHealth}");
            Assert.True(soaked.HasCondition(water));
        }

        Assert.True(Vector3.Distance(nearStart, near.Body!.MiddleSpine!.Position) > 0.3f, "the near enemy is pushed about");
        Assert.Equal(far.MaxHealth, far.CurrentHealth);
        Assert.False(far.HasCondition(water));

        // 6.5 s after Kill the spray must have ended by itself, with no reset, and the geyser must
        // be hidden.
        StepSeconds(4, Dt);
        Assert.False(hydrant.IsSpraying);
        Assert.False(hydrant.Transform.Find("Spinner/Geyser")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Resetting_a_burst_hydrant_puts_every_shard_back_in_its_place_and_hides_the_geyser()
    {
        FlowFixtures.Managers();
        var hydrant = FlowFixtures.Place<Gidrant>("Hydrant", new Vector3(2f, 0f, 1f), 30f);
        var animation = hydrant.GetComponentInChildren<GidrantBreakAnimation>()!;
        // Taken before Kill, while the shards still sit in the hydrant: bursting moves them and
        // takes at least one from its parent, so their places could not be read afterwards.
        var rest = animation.Shards.Select(s => (s.Transform.Parent, s.Transform.LocalPosition, s.Transform.LocalRotation)).ToList();
        var geyser = hydrant.Transform.Find("Spinner/Geyser")!.SceneObject;

        hydrant.Kill();
        StepSeconds(0.8, Dt);
        Assert.True(geyser.ActiveSelf);
        // Each shard is handed over to physics by the burst; the loop below expects them kinematic
        // again after the reset.
        Assert.All(animation.Shards, s => Assert.False(s.IsKinematic));
        Assert.Contains(animation.Shards, s => s.Transform.Parent is null);

        hydrant.ResetToInitialState();
        Assert.False(geyser.ActiveSelf);
        Assert.False(hydrant.IsSpraying);
        for (int i = 0; i < rest.Count; i++)
        {
            // Shards are matched with their recorded places by index, so the animation has to keep
            // its list in the same order through burst and reset.
            var shard = animation.Shards[i];
            Assert.Same(rest[i].Parent, shard.Transform.Parent);
            Assert.True(Vector3.Distance(rest[i].LocalPosition, shard.Transform.LocalPosition) < 1e-4f);
            Assert.True(shard.IsKinematic);
        }

        // Kill has an effect once per activation, so a second burst shows that the reset cleared
        // the activated state and not just the looks.
        hydrant.Kill();
        StepSeconds(0.3, Dt);
        Assert.True(geyser.ActiveSelf, "a reset hydrant bursts again");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a thing with no body of its own is soaked and not pushed
    public void A_target_in_both_jets_is_soaked_twice_a_frame(bool withBody)
    {
        FlowFixtures.Managers();
        var crate = FlowFixtures.Crate(null, new Vector3(0f, 0.5f, 3f), withBody);
        var o = new SceneObject("Hydrant");
        var jets = Enumerable.Range(0, 2).Select(i =>
        {
            var jet = new SceneObject($"Jet {i}");
            jet.Transform.SetParent(o.Transform, false);
            // Both jets start from the same point at the height of the crate's centre and,
            // unturned, face it along +Z, so each of them hits it in every step.
            jet.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            return jet.Transform;
        }).ToList();
        var hydrant = o.AddComponent<Gidrant>().Set("_damagePerSecond", 10f).Set("_duration", 5f)
            .Set("_rayOrigin1", jets[0]).Set("_rayOrigin2", jets[1]);
        hydrant.Kill();
        Step(10, Dt);

        // 2 jets * 10 steps * 10 a second * 0.02 s = 4 damage, with one condition per jet and
        // step, 20 in all. A body of its own makes no difference to either number.
        Assert.InRange(crate.Damage, 2 * 10 * 10 * Dt - 0.01f, 2 * 10 * 10 * Dt + 0.01f);
        Assert.Equal(20, crate.Conditions.Count);
        // The bodiless row skips this check; for that row the point is that soaking works and
        // nothing throws when there is no body to push.
        if (crate.GetComponent<Rigidbody>() is { } body)
        {
            Assert.True(body.Velocity.Z > 0f);
        }
    }
}
