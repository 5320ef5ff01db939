/*
 * Checks the shipped game data as a whole, across assets that refer to each other. The constructor
 * runs the asset checks and keeps their context, and the tests then look up configurations in it
 * by type, or scene objects by scene path. Problems found by the checks fail only the first test;
 * the others assert rules about progression, such as which hands can be won and when pets open.
 * Several expected counts are written out here, so adding content can require a change to these
 * tests.
 */
using Data;
using Data.ChestSystem;
using Data.Craft;
using Data.Hands;
using Data.Features;
using Data.Pets;
using Data.Skins;
using Engine;
using Engine.Data;

namespace Game.Tests.data;

/// <summary>The pets, skins, features and chests the game ships with.</summary>
public sealed class ProgressionAssetsTests : GameTest
{
    private readonly AssetCheckContext _registry;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the checks run again every time
    /// and no test sees another's context.
    /// </summary>
    public ProgressionAssetsTests() => _registry = AssetChecks.RunAll();

    [Fact]
    public void The_shipped_configuration_is_consistent()
        => Assert.True(_registry.Problems.Count == 0, string.Join(Environment.NewLine, _registry.Problems));

    [Fact]
    public void The_game_has_ten_pets_Pet_1_to_Pet_10_each_with_gapless_upgrade_tables()
    {
        var list = Assert.Single(_registry.All<PetConfigList>());
        // The sequences must match in order and length, so Pet_10 comes after Pet_9, and an
        // eleventh pet fails.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"Pet_{i}"), list.AllConfigs.Select(p => p.Id));
        Assert.All(list.AllConfigs, pet =>
        {
            var upgrades = pet.UpgradesConfig!;
            Assert.NotEmpty(upgrades.AttackUpgrades);
            Assert.NotEmpty(upgrades.HealthUpgrades);
            // Levels count from 1 and the list from 0, so level 2 is the entry at index 1. The
            // table therefore needs at least two entries.
            Assert.Equal(upgrades.AttackUpgrades[1], upgrades.GetAttackUpgradeData(2));
            // One level past the end yields the default value instead of throwing: with five
            // entries, level 6 is asked for.
            Assert.Equal(default, upgrades.GetHealthUpgradeData(upgrades.HealthUpgrades.Count + 1));
            Assert.NotNull(pet.Condition.Element);
        });
    }

    [Fact]
    public void Over_three_worlds_of_eight_levels_the_features_win_every_hand_not_crafted_and_the_pet_shop_opens_every_pet()
    {
        const int levels = 24;
        // Roots without a HandsManager give null and are filtered out; Single then demands exactly
        // one root that has one, even if it is inactive.
        var manager = _registry.SceneRoots("scenes/Main.scene.json").Select(r => r.GetComponentInChildren<HandsManager>(includeInactive: true)).Single(m => m is not null)!;
        var features = Assert.Single(_registry.All<UnlockFeatureConfig>()).AllFeatures;
        var crafted = Assert.Single(_registry.All<HandsCraftConfig>()).AllRecipes.Select(r => r.ResultHand!.Id!);
        var got = features.SelectMany(f => new[] { f.FirstHand!.Id!, f.SecondHand!.Id! }).Concat(crafted)
            .Append(manager.DefaultLeftHand!.Id!).Append(manager.DefaultRightHand!.Id!);

        // The last feature is won before the last level, so its hands are played there; a pet opens the level after its number.
        Assert.InRange(features.Sum(f => f.LevelsToUnlock), 1, levels - 1);
        // Except leaves the hands that no feature, recipe or default supplies, so a failure lists
        // the unreachable ids. A hand supplied twice does no harm here.
        Assert.Empty(_registry.All<HandConfig>().Select(h => h.Id!).Except(got, StringComparer.Ordinal));
        Assert.All(_registry.All<PetConfig>(), p => Assert.InRange(p.LevelToUnlock, 0, levels - 1));
    }

    [Fact]
    public void The_common_hands_wear_skins_one_list_each_starting_with_the_default()
    {
        var lists = _registry.All<SkinConfigList>().ToList();
        Assert.Equal(14, lists.Count);
        // The count is tested first, so an empty list fails with its asset path instead of
        // throwing on index 0.
        Assert.All(lists, l => Assert.True(l.AllSkins.Count > 1 && l.DefaultSkin == l.AllSkins[0], l.AssetPath));
    }

    [Fact]
    public void Features_pair_distinct_hands_and_chest_lists_hold_a_chest_per_key_with_a_common_fallback()
    {
        var features = Assert.Single(_registry.All<UnlockFeatureConfig>()).AllFeatures;
        var hands = features.SelectMany(f => new[] { f.FirstHand!.Id, f.SecondHand!.Id }).ToList();
        // A hand repeated within a feature or across two of them makes the distinct count smaller
        // than the full one.
        Assert.Equal(hands.Count, hands.Distinct(StringComparer.Ordinal).Count());

        var chests = Assert.Single(_registry.All<ChestSystemConfig>());
        Assert.All(new[] { chests.FirstOfferChestList, chests.EveryThirdOfferChestList, chests.DefaultChestList },
            list => Assert.True(list.Count >= Profile.PlayerProfile.MaxKeys));
        // IsType demands this exact class; a derived chest type would fail.
        Assert.IsType<CommonChestConfig>(chests.FallbackChest);
        Assert.NotEmpty(chests.FallbackChestList);
    }
}
