/*
 * Checks the rules PetsManager keeps for pets: when one is offered or new, how it is unlocked,
 * selected and found, and how its upgrade levels are stored. The tests share a list of two pets
 * built by PetList and act on the static PlayerProfile, so each one that uses the profile calls
 * Init before it sets saved values. Where manager behaviour is needed, Make creates a PetsManager
 * with that list, after the saved data is in place. Results are read from the static methods, from
 * the profile's fields and from signals recorded into lists.
 */
using Data;
using Data.Levels;
using Data.Pets;
using Engine;
using Engine.Data;
using Profile;
using R3;
using static Game.Tests.data.ProgressionFixtures;
using SignalsFramework;

namespace Game.Tests.data;

public sealed class PetsManagerTests : GameTest
{
    /// <summary>
    /// Index 0 is Pet_1, which unlocks at the given level, and index 1 is Pet_2, which is available
    /// from level 0. Tests pick pets by these positions, so the order in the list file matters.
    /// </summary>
    private static PetConfigList PetList(TempAssets assets, int levelToUnlock = 5)
    {
        assets.Asset("p/A.asset.json", "PetConfig", $"\"_id\":\"Pet_1\",\"_levelToUnlock\":{levelToUnlock}")
            .Asset("p/B.asset.json", "PetConfig", "\"_id\":\"Pet_2\",\"_levelToUnlock\":0")
            .Asset("p/List.asset.json", "PetConfigList", "\"_allConfigs\":[\"p/A.asset.json\",\"p/B.asset.json\"]");
        return assets.Load<PetConfigList>("p/List.asset.json");
    }

    /// <summary>
    /// The rows stand just below the limit, on it and well above it: 4 &lt; 5 is refused, 5 and 9
    /// are accepted.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    public void A_pet_unlocking_at_level_5_is_offered_from_visual_level_index_5(int visualLevelIndex, bool available)
    {
        PlayerProfile.Init();
        using var assets = new TempAssets();
        var pet = PetList(assets).AllConfigs[0];
        PlayerProfile.VisualLevelIndex = visualLevelIndex;

        Assert.Equal(available, PetsManager.IsAvailableForAd(pet));
        Assert.Equal(available, PetsManager.IsNew(pet));

        // Owning the pet changes only the answer of IsNew. Whether it can be offered for an ad
        // still depends on the level, so that answer must be the same as before.
        PetsManager.UnlockPet("Pet_1");
        Assert.True(PetsManager.IsAvailableForAd(pet) == available && !PetsManager.IsNew(pet), "an owned pet is never new");
    }

    /// <summary>
    /// A fresh profile is at level index 0, so Pet_1 with its level 5 does not count and Pet_2 is
    /// the one new pet. Unlocking it therefore leaves none.
    /// </summary>
    [Fact]
    public void New_pets_are_those_of_the_list_not_owned_and_available()
    {
        PlayerProfile.Init();
        using var assets = new TempAssets();
        var manager = Make<PetsManager>(("_petsList", PetList(assets)));

        Assert.True(manager.HasNewPets());
        var unlocked = new List<string>();
        using (Record(Hub.PetUnlocked, unlocked))
        {
            // The second call finds the pet already owned and still fires PetUnlocked, so
            // listeners must cope with a repeated id.
            PetsManager.UnlockPet("Pet_2");
            PetsManager.UnlockPet("Pet_2");
        }

        Assert.Equal(["Pet_2", "Pet_2"], unlocked);
        Assert.False(manager.HasNewPets());
        Assert.True(PetsManager.IsUnlocked("Pet_2"));
    }

    [Fact]
    public void Upgrade_records_start_at_level_1_and_saved_zero_levels_are_read_as_1()
    {
        PlayerProfile.Init();
        // Each record has a zero in a different level, so both fields are tested: (0, 3) must
        // become (1, 3) and (4, 0) must become (4, 1).
        PlayerProfile.PetUpgradesDatas.Add(new PetUpgradesData { PetId = "Pet_1", AttackLevel = 0, HealthLevel = 3 });
        PlayerProfile.PetUpgradesDatas.Add(new PetUpgradesData { PetId = "Old", AttackLevel = 4, HealthLevel = 0 });
        using var assets = new TempAssets();
        Make<PetsManager>(("_petsList", PetList(assets)));

        Assert.Equal(new PetUpgradesData { PetId = "Pet_1", AttackLevel = 1, HealthLevel = 3 }, PetsManager.GetPetUpgradesData("Pet_1"));
        // This looks at the stored list and not at a returned value: the saved record itself is
        // corrected, even for "Old", which the pet list does not contain.
        Assert.Equal(new PetUpgradesData { PetId = "Old", AttackLevel = 4, HealthLevel = 1 }, PlayerProfile.PetUpgradesDatas[1]);

        // Asking for a pet without a record has a side effect: a record with levels (1, 1) is
        // appended to the profile, as its third entry here.
        var fresh = PetsManager.GetPetUpgradesData("Pet_2");
        Assert.Equal((1, 1), (fresh.AttackLevel, fresh.HealthLevel));
        Assert.Equal(fresh, PlayerProfile.PetUpgradesDatas[^1]);

        // The changed copy replaces the record with the same PetId instead of being added, so the
        // count stays at 3.
        PetsManager.ApplyPetUpgradesData(fresh with { AttackLevel = 2 });
        Assert.Equal(3, PlayerProfile.PetUpgradesDatas.Count);
        Assert.Equal(2, PetsManager.GetPetUpgradesData("Pet_2").AttackLevel);
    }

    [Fact]
    public void Choosing_no_pet_hides_the_selection_until_a_pet_is_selected_again()
    {
        PlayerProfile.Init();
        var events = new List<string>();
        // Both signals write their names into one list, which makes their order relative to each
        // other visible.
        using var a = RecordNames(Hub.SelectedPetChanged, events);
        using var b = RecordNames(Hub.NoPetsSelected, events);

        PetsManager.SelectPet("Pet_1");
        Assert.True(PetsManager.IsSelected("Pet_1"));
        // The chosen id stays stored while no pet is selected, so SelectedPetId alone does not
        // tell whether a pet is in use; IsSelected and NoPetSelected do.
        PetsManager.SelectNoPets();
        Assert.Equal("Pet_1", PlayerProfile.SelectedPetId);
        Assert.False(PetsManager.IsSelected("Pet_1"));
        Assert.True(PetsManager.NoPetSelected());
        PetsManager.SelectPet("Pet_1");

        Assert.True(PetsManager.IsSelected("Pet_1"));
        Assert.Equal(["SelectedPetChanged", "NoPetsSelected", "SelectedPetChanged"], events);
    }

    [Fact]
    public void A_found_pet_is_forgotten_when_the_next_level_loads_and_usage_is_reported_at_level_start()
    {
        PlayerProfile.Init();
        using var assets = new TempAssets();
        var list = PetList(assets);
        Make<PetsManager>(("_petsList", list));
        var usage = new List<string>();
        using var _ = Record(Hub.TrackPetUsage, usage);

        // Finding a pet only remembers its configuration for the current level; it does not unlock
        // it.
        Hub.PetFound.Fire(list.AllConfigs[1]);
        Assert.True(PetsManager.PetIsFound);
        Assert.Same(list.AllConfigs[1], PetsManager.FoundPetConfig);
        Assert.False(PetsManager.IsUnlocked("Pet_2"));
        Hub.LevelLoadingStarted.Fire(default(LevelMetaData));
        Assert.False(PetsManager.PetIsFound);
        Assert.Null(PetsManager.FoundPetConfig);

        // Three level starts give one report: the first has no pet selected, the second has Pet_2,
        // and the third comes after the selection was switched off.
        Hub.LevelStarted.Fire();
        PetsManager.SelectPet("Pet_2");
        Hub.LevelStarted.Fire();
        PetsManager.SelectNoPets();
        Hub.LevelStarted.Fire();
        Assert.Equal(["Pet_2"], usage);
    }

    [Fact]
    public void A_saved_pet_without_configuration_is_not_selected_and_a_second_manager_destroys_itself()
    {
        PlayerProfile.Init();
        // The saved id must be in the profile before the manager is made, because the assertions
        // expect the selection to be cleared once the manager exists.
        PlayerProfile.UnlockedPetsIds.Add("Pet_99");
        PlayerProfile.SelectedPetId = "Pet_99";
        using var assets = new TempAssets();
        var first = Make<PetsManager>(("_petsList", PetList(assets)));

        Assert.Null(PlayerProfile.SelectedPetId);
        Assert.False(PetsManager.IsSelected("Pet_99"));
        Assert.Contains(Logged, e => e.Message.Contains("\"Pet_99\" has no configuration", StringComparison.Ordinal));

        var second = Make<PetsManager>(("_petsList", PetList(assets)));
        // The duplicate is looked at after a frame has run, and the first manager must remain the
        // shared Instance.
        Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, PetsManager.Instance);
    }

    /// <summary>
    /// The entry at index i must have Level i + 1. Index 1 therefore needs 2 and not 3, index 0
    /// needs 1 and not 2. The last row has a correct level but a share of 1.5, outside 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("[{\"Level\":1},{\"Level\":3}]", "_attackUpgrades[1] has Level 3")]
    [InlineData("[{\"Level\":2}]", "_attackUpgrades[0] has Level 2")]
    [InlineData("[{\"Level\":1,\"PercentageCostForAd\":1.5}]", "_attackUpgrades[0].PercentageCostForAd must be between 0 and 1")]
    public void An_upgrade_table_with_a_gap_or_a_bad_share_is_refused(string table, string message)
    {
        using var assets = new TempAssets().Asset("p/U.asset.json", "PetUpgradesConfig", $"\"_attackUpgrades\":{table}");
        // The table is refused while loading, and the message must name both the file and the
        // faulty entry so that it can be found.
        var ex = Assert.Throws<DataException>(() => assets.Load<PetUpgradesConfig>("p/U.asset.json"));
        Assert.Contains("p/U.asset.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }
}
