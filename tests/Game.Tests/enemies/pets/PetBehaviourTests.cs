/*
 * Runs the shipped pet prefab through simulated frames and checks what its AI does with targets,
 * with a destination and with no world. Each test lays ground before it creates the pet, then
 * calls EnableAI and steps time. PetWorld.Level supplies the list of targets that the search
 * reads, and the last test leaves it out on purpose.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.enemies.pets;

/// <summary>The pet's behaviour tree as shipped: it goes for the nearest living target, bites on its interval, and
/// runs to the point it is sent to at its running speed.</summary>
public sealed class PetBehaviourTests : GameTest
{
    [Fact]
    public void The_pet_chases_the_nearest_target_first_listed_of_equals_and_bites_it_once_per_interval()
    {
        PetWorld.Ground();
        var level = PetWorld.Level();
        // The near and asNear targets both stand exactly 4 from the pet at the origin, so only the
        // order in which they join the level's list separates them. Swapping the two lines changes
        // the expected target.
        var far = PetWorld.Target(level, new Vector3(0f, 0f, 14f));
        var near = PetWorld.Target(level, new Vector3(0f, 0f, 4f));
        var asNear = PetWorld.Target(level, new Vector3(4f, 0f, 0f));
        var pet = PetWorld.Pet();
        pet.EnableAI();

        StepSeconds(4.5, dt: 0.02f);

        Assert.Same(near, pet.AI!.Target);
        Assert.True(Vector3.Distance(pet.Position, near.Position) < 2f);
        Assert.True(near.HitTimes.Count >= 3);
        var gaps = near.HitTimes.Zip(near.HitTimes.Skip(1), (a, b) => b - a).ToList();
        // A bite can only land on a frame, so a gap may run over the interval by up to one 0.02
        // step; the extra 0.001 absorbs rounding.
        Assert.All(gaps, g => Assert.InRange(g, pet.AttackInteval, pet.AttackInteval + 0.021f));
        Assert.Equal(near.HitTimes.Count, near.Conditions);
        Assert.Equal(near.MaxHealth - (near.HitTimes.Count * pet.AttackDamage), near.Health, 3);
        Assert.Empty(far.HitTimes);
        Assert.Empty(asNear.HitTimes);

        // Once its target is dead, the nearest living one is next.
        near.Kill();
        StepSeconds(3, dt: 0.02f);
        Assert.Same(asNear, pet.AI.Target);
        Assert.NotEmpty(asNear.HitTimes);
    }

    [Fact]
    public void Sent_to_a_point_with_nothing_to_fight_the_pet_runs_there_at_twice_its_speed_then_walks_at_its_own()
    {
        PetWorld.Ground();
        PetWorld.Level();
        var pet = PetWorld.Pet();
        var agent = pet.Mover!.Agent!;
        // Read before the AI is enabled, so both later checks compare with the agent's own speed
        // and not a doubled one.
        float speed = agent.Speed;
        pet.EnableAI();
        Step();

        var point = new Vector3(0f, 0f, 12f);
        pet.AI!.MoveToDestination(point);
        Step(5);
        Assert.Equal(2f * speed, agent.Speed);
        StepUntil(() => pet.Mover.DestinationReached, TimeSpan.FromSeconds(10));
        Assert.True(Vector3.Distance(pet.Position with { Y = 0f }, point) < 0.05f);

        pet.AI.StopMovingToDestination();
        Step(2);
        Assert.Equal(speed, agent.Speed);
    }

    [Fact]
    public void Without_a_loaded_world_the_pet_finds_nothing_and_stays()
    {
        PetWorld.Ground();
        var pet = PetWorld.Pet();
        pet.EnableAI();
        StepSeconds(1);

        Assert.Null(pet.AI!.Target);
        Assert.Equal(Vector3.Zero, pet.Position with { Y = 0f });
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }
}
