/*
 * Checks how a pet loses and regains health: kills cost it health, reaching zero stuns it, and
 * healing to full or a reset ends the stun. The first test lets the AI kill targets in a loaded
 * level, while the others call the pet's methods directly and need no level.
 */
using System.Numerics;
using Data.Contracts;
using Pets;
using R3;

namespace Game.Tests.enemies.pets;

/// <summary>The pet's health: paid for by its kills, stunned at 0, woken only by healing to full or a reset.</summary>
public sealed class PetHealthTests : GameTest
{
    [Theory]
    [InlineData(TargetType.Creature, 19, 5f, false)]
    [InlineData(TargetType.Creature, 20, 0f, true)]
    [InlineData(TargetType.Boss, 20, 100f, false)]
    public void A_pet_that_pays_for_twenty_kills_stuns_after_the_twentieth_creature_and_bosses_cost_nothing(
        TargetType kind, int kills, float health, bool stunned)
    {
        PetWorld.Ground();
        var level = PetWorld.Level();
        var pet = PetWorld.Pet(config: PetWorld.Config("Twenty", kills: 20, attack: 10f));
        // Full health of 100 divided by 20 kills gives 5 a kill, so 19 creatures leave 5 and the
        // twentieth leaves 0.
        Assert.Equal(5f, pet.EnemyKillHealthCost);
        for (int i = 0; i < kills; i++)
        {
            // Each target's 10 health matches the pet's attack, so one bite kills it. The 0.01
            // spacing keeps the whole crowd within reach and gives each target its own distance.
            PetWorld.Target(level, new Vector3(0.3f, 0f, 0.5f + (0.01f * i)), health: 10f, kind);
        }

        pet.EnableAI();
        StepUntil(() => level.Targets.All(t => !t.DamagableTarget.HealthTarget.IsAlive) || pet.IsStunned, TimeSpan.FromSeconds(30), dt: 0.05f);
        // The extra half second gives any late bite or cost time to show before the final values
        // are read.
        StepSeconds(0.5);

        Assert.Equal((health, stunned), (pet.CurrentHealth, pet.IsStunned));
        Assert.Equal(!stunned, pet.AI!.Behaviour!.Enabled);
    }

    [Fact]
    public void A_stunned_pet_wakes_with_its_behaviour_only_once_healed_to_full_and_a_reset_wakes_it_without()
    {
        var pet = PetWorld.Pet(config: PetWorld.Config("Ten", kills: 10, attack: 10f));
        var states = new List<bool>();
        using var sub = pet.StunnedStateChanged.Subscribe(states.Add);

        pet.Kill();
        Assert.True(pet.IsStunned);
        pet.TakeDamage(50f);
        Assert.Equal(0f, pet.CurrentHealth);

        // From 0, a heal of 99 is one short of full, so the stun holds. The next 5 would make 104,
        // but health stops at 100 and the pet wakes.
        pet.Heal(99f);
        Assert.True(pet.IsStunned);
        Assert.False(pet.AI!.Behaviour!.Enabled);
        pet.Heal(5f);
        Assert.Equal((100f, false, true), (pet.CurrentHealth, pet.IsStunned, pet.AI.Behaviour.Enabled));
        Assert.Equal([true, false], states);

        // Health is already full here, so negative damage must not lift it above 100.
        pet.TakeDamage(-30f);
        Assert.Equal(100f, pet.CurrentHealth);

        pet.Kill();
        pet.ResetToInitialState();
        // Unlike the heal above, a reset leaves the behaviour disabled, so whoever resets a pet
        // has to enable it again.
        Assert.Equal((100f, false, false), (pet.CurrentHealth, pet.IsStunned, pet.AI.Behaviour.Enabled));
        Assert.Equal([true, false, true, false], states);
    }

    [Fact]
    public void Stunned_it_lies_down_on_its_stun_collider_under_its_stun_effect()
    {
        var pet = PetWorld.Pet();
        var standing = pet.Transform.Find("Default Collider")!.SceneObject;
        var lying = pet.Transform.Find("Stun Collider")!.SceneObject;
        var effect = pet.Transform.Find("Stun FX")!.SceneObject;
        Assert.Equal((true, false, false), (standing.ActiveSelf, lying.ActiveSelf, effect.ActiveSelf));

        pet.Kill();
        Assert.Equal((false, true, true), (standing.ActiveSelf, lying.ActiveSelf, effect.ActiveSelf));

        pet.Heal(pet.MaxHealth);
        Assert.Equal((true, false, false), (standing.ActiveSelf, lying.ActiveSelf, effect.ActiveSelf));
    }
}
