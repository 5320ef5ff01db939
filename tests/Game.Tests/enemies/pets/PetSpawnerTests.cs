/*
 * Drives PetSpawner through Hub signals and checks which of its two pets is shown, where it stands
 * and whether its behaviour runs. The Spawner helper writes the selection to the static
 * PlayerProfile before it makes the spawner, because the chosen pet is already shown once the
 * spawner exists. State then folds the outcome into a short string for the tests to compare after
 * a signal.
 */
using System.Numerics;
using Data;
using Data.Levels;
using Engine;
using Engine.Testing;
using Pets;
using Profile;
using SignalsFramework;

namespace Game.Tests.enemies.pets;

/// <summary>The pet owner: which pet is shown, where it is placed and when its behaviour runs, through a level.</summary>
public sealed class PetSpawnerTests : GameTest
{
    /// <summary>
    /// Differs from the places where both pets are created, so a pet found here must have been
    /// moved by the spawner.
    /// </summary>
    private static readonly Vector3 SpawnAt = new(2f, 0f, 3f);

    private static (PetSpawner Spawner, SceneObject Tip) Spawner(string? selected)
    {
        PetWorld.Ground();
        PlayerProfile.SelectedPetId = selected;
        // The flag is static, so it is cleared here; the test without a saved pet can then prove
        // that it was set during its own run.
        PlayerProfile.NoPetsSelected = false;
        var point = new SceneObject("Spawn Point");
        point.Transform.Position = SpawnAt;
        point.Transform.Forward = Vector3.UnitX;
        var tip = new SceneObject("Tip");
        var pets = new List<Pet> { PetWorld.Pet(1, new Vector3(-5f, 0f, -5f)), PetWorld.Pet(2, new Vector3(5f, 0f, -5f)) };
        var spawner = Designer.Make<PetSpawner>("Spawner", ("_pets", pets), ("_spawnPoint", point.Transform), ("_rechargeTip", tip));
        return (spawner, tip);
    }

    /// <summary>"Pet_2 on": the one pet shown and whether its behaviour runs; "-" when none is shown.</summary>
    private static string State(PetSpawner spawner)
    {
        // The spawner owns both pets from the start and shows one by activating its object, so
        // more than one active pet would be a fault that State reports as "several".
        var shown = spawner.Pets.Where(p => p.SceneObject.ActiveSelf).ToList();
        return shown.Count switch
        {
            0 => "-",
            1 => $"{shown[0].Id} {(shown[0].AI!.Behaviour!.Enabled ? "on" : "off")}",
            _ => "several",
        };
    }

    [Fact]
    public void The_selected_pet_follows_the_level_from_loading_through_death_and_revival_to_the_win()
    {
        var (spawner, _) = Spawner("Pet_2");
        Assert.Equal("Pet_2 off", State(spawner));

        // The steps build on each other, so their order matters. The same loading signal gives
        // "Pet_2 off" at first but "-" after the win, because the win hides the pet and only a
        // completed load brings it back, with its behaviour still off until the level starts.
        var steps = new (Action Event, string Expected)[]
        {
            (() => Hub.LevelLoadingStarted.Fire(default(LevelMetaData)), "Pet_2 off"),
            (() => Hub.LevelLoadingCompleted.Fire(default(LevelMetaData)), "Pet_2 off"),
            (() => Hub.LevelStarted.Fire(), "Pet_2 on"),
            (() => Hub.PlayerDied.Fire(), "Pet_2 off"),
            (() => Hub.RevivePlayer.Fire(), "Pet_2 on"),
            (() => Hub.LevelComplete.Fire(), "-"),
            (() => Hub.LevelLoadingStarted.Fire(default(LevelMetaData)), "-"),
            (() => Hub.LevelLoadingCompleted.Fire(default(LevelMetaData)), "Pet_2 off"),
        };
        foreach (var (fire, expected) in steps)
        {
            fire();
            Step();
            Assert.Equal(expected, State(spawner));
        }

        var pet = spawner.CurrentPet!;
        Assert.True(Vector3.Distance(SpawnAt, pet.Position with { Y = 0f }) < 0.01f);
        Assert.True(Vector3.Dot(pet.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void Selections_switch_pets_a_temporary_one_leaves_the_profile_and_an_unknown_id_leaves_no_pet()
    {
        var (spawner, _) = Spawner("Pet_2");
        Hub.LevelStarted.Fire();
        var second = spawner.CurrentPet!;
        // The damage marks this pet: 100 - 30 = 70 must survive choosing it again, whereas a
        // respawn or a reset would show 100.
        second.TakeDamage(30f);

        // The pet already shown is kept as it is.
        Hub.SelectedPetChanged.Fire("Pet_2");
        Assert.Equal((70f, "Pet_2 on"), (second.CurrentHealth, State(spawner)));

        // Chosen mid-level, a pet fights at once; the saved choice is untouched.
        Hub.TemporarySelectPet.Fire("Pet_1");
        Assert.Equal(("Pet_1 on", "Pet_2"), (State(spawner), PlayerProfile.SelectedPetId));

        Hub.TemporarySelectPet.Fire("Pet_99");
        // An unknown id hides the current pet and does not fall back to it or to the saved one.
        Assert.Equal(("-", false, false), (State(spawner), spawner.PetIsSpawned, spawner.PetIsStunned));
        Assert.Null(spawner.SpawnedPet);
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("Pet_99", StringComparison.Ordinal));
        // With no current pet, both calls must simply do nothing; the test would fail here if
        // either threw.
        spawner.MoveCurrentPetToNextPoint();
        spawner.ResetAndActivateCurrentPet();

        // The level is still running, so the pet comes back with its behaviour on and needs no new
        // start signal.
        Hub.SelectedPetChanged.Fire("Pet_2");
        Assert.Equal("Pet_2 on", State(spawner));

        Hub.NoPetsSelected.Fire();
        Assert.Equal(("-", false), (State(spawner), spawner.PetIsSpawned));
    }

    [Fact]
    public void Without_a_saved_pet_the_game_starts_with_none()
    {
        var (spawner, _) = Spawner(null);
        Hub.LevelLoadingCompleted.Fire(default(LevelMetaData));
        Hub.LevelStarted.Fire();

        Assert.Equal(("-", true, true), (State(spawner), spawner.NoPetsSelected, PlayerProfile.NoPetsSelected));
    }

    [Fact]
    public void The_recharge_tip_shows_at_the_first_stun_until_the_pet_is_recharged_and_never_again()
    {
        var (spawner, tip) = Spawner("Pet_1");
        Hub.LevelLoadingCompleted.Fire(default(LevelMetaData));
        Hub.LevelStarted.Fire();
        var pet = spawner.CurrentPet!;
        Assert.False(tip.ActiveSelf);

        pet.Kill();
        Assert.True(spawner.PetIsStunned);
        Assert.True(tip.ActiveSelf);
        // The tip was created at the origin, so matching positions show that it is moved to the
        // stunned pet.
        Assert.Equal(pet.Position, tip.Transform.Position);

        pet.Heal(pet.MaxHealth);
        // Recharging does three things at once: it hides the tip, records the tutorial as passed
        // in the profile and sets the pet fighting again.
        Assert.Equal((false, true, "Pet_1 on"), (tip.ActiveSelf, PlayerProfile.PetRechargeTutorialPassed, State(spawner)));

        // This second stun comes after the tutorial is recorded as passed, so the tip has to stay
        // hidden.
        pet.Kill();
        Assert.False(tip.ActiveSelf);
    }
}
