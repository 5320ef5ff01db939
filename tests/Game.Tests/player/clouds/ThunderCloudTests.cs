/*
 * Checks the thunder cloud from charge to return: power scales it up, full power activates it, and
 * it then strikes, decays and goes back to its pool. Tests charge it through an aiming hand or
 * through ActiveCloud(), which adds full power at once, and then either step time or call Strike
 * directly. The controller owns the power and the current cloud, and it lets go of a collapsing
 * cloud before that cloud has gone. Results are read from the shared log, where targets write
 * damage and conditions but not healing.
 */
using System.Numerics;
using Data;
using Data.Contracts;
using Engine;
using Hands.Powers;
using SignalsFramework;

namespace Game.Tests.player.clouds;

public sealed class ThunderCloudTests : CloudTest
{
    /// <summary>
    /// Aiming adds 1.3 per second and decay takes 0.3, a net gain of 1 per second. After 0.9 s the
    /// power is near 0.9, and after 1.1 s it is capped at exactly 1.
    /// </summary>
    [Fact]
    public void Aiming_at_expand_1_3_against_the_default_decay_charges_the_cloud_in_one_second()
    {
        AimingHand(1.3f);

        StepSeconds(0.9, 0.02f);
        Assert.True(Controller.HasCloud);
        Assert.False(Cloud.IsActivated);
        Assert.InRange(Controller.CloudPower, 0.85f, 0.95f);
        Assert.Equal(Controller.CloudPower, Cloud.Transform.LocalScale.X, 3);
        Assert.Equal(new Vector3(0f, 3f, 5f), Cloud.Transform.Position);

        StepSeconds(0.2, 0.02f);
        Assert.True(Cloud.IsActivated);
        Assert.Equal(1f, Controller.CloudPower);
    }

    /// <summary>
    /// Full power lasts 1 / 0.3 = 3.33 s. Strikes fall at about 0, 1, 2 and 3 s, so there are four
    /// by 3.2 s, and by 3.4 s the cloud is gone without a collapse.
    /// </summary>
    [Fact]
    public void An_unfed_active_cloud_strikes_each_second_until_its_power_is_gone_and_then_goes_at_once()
    {
        var target = Target("grunt");
        Level.Targets.Add(target.Part(TargetType.Creature));
        var cloud = ActiveCloud();

        StepSeconds(3.2, 0.05f);
        Assert.Same(cloud, Controller.Cloud);
        Assert.Equal(4, Log.Count(l => l.StartsWith("grunt damage", StringComparison.Ordinal)));

        StepSeconds(0.2, 0.05f);
        Assert.False(Controller.HasCloud);
        Assert.False(cloud.IsCommissioned);
        Assert.False(cloud.SceneObject.ActiveSelf);
        Assert.False(cloud.IsCollapsing);
        Assert.Equal(0f, Controller.CloudPower);
    }

    /// <summary>
    /// Only a boss gets the boss condition of 3 s; the other types listed here get the creature
    /// condition of 2 s. Strike is called without a step, so no timed strike adds to the log.
    /// </summary>
    [Theory]
    [InlineData(TargetType.Creature, 40f, 2f)]
    [InlineData(TargetType.Boss, 30f, 3f)]
    [InlineData(TargetType.Obstacle, 60f, 2f)]
    [InlineData(TargetType.Protection, 60f, 2f)]
    public void A_strike_deals_the_damage_of_the_targets_type_then_its_condition(TargetType type, float damage, float duration)
    {
        var target = Target("t");
        Level.Targets.Add(target.Part(type));
        var cloud = ActiveCloud();

        cloud.Strike();

        Assert.Equal([$"t damage {damage} Electricity", $"t condition Electricity {duration} 100"], Log);
    }

    [Fact]
    public void A_strike_hits_each_health_once_and_a_bolt_reaches_each_one_struck()
    {
        var brute = Target("brute");
        var gunner = Target("gunner");
        var head = brute.Part(TargetType.Creature, new Vector3(1f, 2f, 8f));
        // Brute has three parts and gunner one. The head is listed first among brute's parts, and
        // it is where the bolt must end.
        Level.Targets.AddRange([head, brute.Part(TargetType.Creature), gunner.Part(TargetType.Creature, new Vector3(-2f, 1f, 9f)), brute.Part(TargetType.Boss)]);
        var cloud = ActiveCloud();

        cloud.Strike();
        cloud.Strike();

        // Each health logs damage and a condition per strike, so two strikes give 4 lines. Hitting
        // every part would give brute 12.
        Assert.Equal(4, Log.Count(l => l.StartsWith("brute", StringComparison.Ordinal)));
        Assert.Equal(4, Log.Count(l => l.StartsWith("gunner", StringComparison.Ordinal)));
        var lightning = cloud.SceneObject.GetComponent<ThunderCloudLightning>()!;
        Assert.Equal(2, lightning.VisibleBolts);
        var ends = lightning.Bolts.Select(b => b.GetPosition(b.PositionCount - 1)).ToHashSet();
        Assert.Equal([new Vector3(1f, 2f, 8f), new Vector3(-2f, 1f, 9f)], ends);
        Assert.All(lightning.Bolts, b => Assert.Equal(cloud.Transform.Position, b.GetPosition(0)));

        StepSeconds(0.5, 0.05f);
        Assert.Equal(0, lightning.VisibleBolts);
    }

    [Fact]
    public void A_target_that_goes_and_projectiles_that_die_during_a_strike_leave_the_walk_whole()
    {
        var first = Target("first");
        var gone = Target("gone");
        var last = Target("last");
        var goner = gone.Part(TargetType.Creature);
        var part = first.Part(TargetType.Creature);
        // The first hit removes and destroys the second target while the strike is still going
        // through them, so the strike must skip it and still reach the last one.
        part.OnDamaged = () =>
        {
            Level.Targets.Remove(goner);
            EngineObject.Destroy(goner.SceneObject);
        };
        Level.Targets.AddRange([part, goner, last.Part(TargetType.Creature)]);
        var template = Template();
        Shoot(template, new Vector3(0f, 1f, 20f), -Vector3.UnitZ, default);
        Shoot(template, new Vector3(2f, 1f, 20f), -Vector3.UnitZ, default);
        Assert.Equal(2, Handler.Count);
        var cloud = ActiveCloud();

        cloud.Strike();

        Assert.Equal(["first", "last"], Log.Where(l => l.Contains("damage", StringComparison.Ordinal)).Select(l => l.Split(' ')[0]));
        // No step runs after the strike, so the strike itself must have removed both projectiles.
        Assert.Equal(0, Handler.Count);
        Assert.Equal(2, Removed.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pet_is_healed_all_the_while_and_by_the_whole_power_at_each_strike_it_is_among_the_targets(bool inLevel)
    {
        var pet = Target("pet");
        var part = pet.Part(TargetType.Pet);
        // The pet is set before the cloud is raised, and the cloud must then hold that same pet.
        PetSpawner.PetIsSpawned = true;
        PetSpawner.SpawnedPet = new CloudPet(part);
        if (inLevel)
        {
            Level.Targets.Add(part);
        }

        var cloud = ActiveCloud();
        Assert.Same(PetSpawner.SpawnedPet, cloud.PlayerPet);

        StepSeconds(1.5, 0.05f); // two strikes: the first update and one second later
        // Steady healing gives 50 * 1.5 = 75. As a level target the pet gains 50 more at each of
        // two strikes, 175 in all.
        Assert.Equal(50f * 1.5f + (inLevel ? 2 * 50f : 0f), pet.Healed, 1);
        // Healing is not logged, so any line from the pet would mean damage or a condition.
        Assert.DoesNotContain(Log, l => l.StartsWith("pet", StringComparison.Ordinal));
    }

    /// <summary>
    /// Riding the route and checking a direction both count as moving on, and each must end the
    /// cloud in the same way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_the_player_moves_on_the_cloud_collapses_and_aiming_adds_nothing(bool riding)
    {
        var player = Player();
        var cloud = ActiveCloud();
        if (riding)
        {
            Ride(player);
        }
        else
        {
            player.IsCheckingDirection = true;
        }

        Step(1, 0.05f);
        // The controller has already dropped the cloud, though the cloud itself is still in the
        // world and collapsing. Power fired now must not raise a new one.
        Assert.False(Controller.HasCloud);
        Assert.Equal(0f, Controller.CloudPower);
        Assert.True(cloud.IsCollapsing);
        Hub.AddThunderCloudPower.Fire(0.5f);
        Assert.False(Controller.HasCloud);

        // It waits a second, shrinks over two and goes back to its pool.
        StepSeconds(1.5, 0.05f);
        Assert.True(cloud.IsCommissioned);
        // About 1.55 s into the collapse, the one-second wait is over and 0.55 s of the two-second
        // shrink has passed, which leaves a scale of roughly 0.7.
        Assert.InRange(cloud.Transform.LocalScale.X, 0.5f, 0.95f);
        StepSeconds(1.6, 0.05f);
        Assert.False(cloud.IsCommissioned);
        Assert.False(cloud.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cleanup_returns_the_cloud_and_the_next_one_starts_afresh(bool collapsing)
    {
        var player = Player();
        var target = Target("grunt");
        Level.Targets.Add(target.Part(TargetType.Creature));
        var cloud = ActiveCloud();
        if (collapsing)
        {
            player.IsCheckingDirection = true;
            Step(1, 0.05f);
            // The flag is lowered again after the collapse has begun; otherwise it would also stop
            // the next charge.
            player.IsCheckingDirection = false;
        }

        Hub.Cleanup.Fire();

        Assert.False(cloud.IsCommissioned);
        Assert.False(Controller.HasCloud);
        Assert.Equal(0f, Controller.CloudPower);
        Log.Clear();
        // A full second is long enough for a strike to fall due, so an empty log shows that the
        // returned cloud has stopped striking.
        StepSeconds(1, 0.05f);
        Assert.Empty(Log);

        // The pooled cloud comes back for the next charge, and nothing of the old collapse ends it.
        Controller.AddCloudPower(0.5f);
        Assert.Same(cloud, Controller.Cloud);
        Assert.False(cloud.IsActivated);
        Assert.False(cloud.IsCollapsing);
        Controller.AddCloudPower(0.5f);
        // By now over 3 s have passed since the old collapse began, enough for its wait and shrink
        // to finish, so a leftover one would have returned the cloud. The new charge itself lasts
        // 3.33 s.
        StepSeconds(2.5, 0.05f);
        Assert.True(cloud.IsCommissioned);
        // Decay takes 0.3 * 2.5 = 0.75, so scale and power should both be about 0.25.
        Assert.Equal(1f, cloud.Transform.LocalScale.X + 0.3f * 2.5f, 2);
        Assert.Equal(1f - 0.3f * 2.5f, Controller.CloudPower, 3);
    }
}
