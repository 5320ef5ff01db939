using Data;
using Data.ChestSystem;
using Data.Features;
using Data.Pets;
using Data.Skins;
using Engine.Data;

namespace Game.Tests.data;

/// <summary>The pets, skins, features and chests the game ships with.</summary>
public sealed class ProgressionAssetsTests : GameTest
{
    private readonly AssetCheckContext _registry;

    public ProgressionAssetsTests() => _registry = AssetChecks.RunAll();

    [Fact]
    public void The_shipped_configuration_is_consistent()
        => Assert.True(_registry.Problems.Count == 0, string.Join(Environment.NewLine, _registry.Problems));

    [Fact]
    public void The_game_has_ten_pets_Pet_1_to_Pet_10_each_with_gapless_upgrade_tables()
    {
        var list = Assert.Single(_registry.All<PetConfigList>());
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"Pet_{i}"), list.AllConfigs.Select(p => p.Id));
        Assert.All(list.AllConfigs, pet =>
        {
            var upgrades = pet.UpgradesConfig!;
            Assert.NotEmpty(upgrades.AttackUpgrades);
            Assert.NotEmpty(upgrades.HealthUpgrades);
            Assert.Equal(upgrades.AttackUpgrades[1], upgrades.GetAttackUpgradeData(2));
            Assert.Equal(default, upgrades.GetHealthUpgradeData(upgrades.HealthUpgrades.Count + 1));
            Assert.NotNull(pet.Condition.Element);
        });
    }

    [Fact]
    public void The_common_hands_wear_skins_one_list_each_starting_with_the_default()
    {
        var lists = _registry.All<SkinConfigList>().ToList();
        Assert.Equal(14, lists.Count);
        Assert.All(lists, l => Assert.True(l.AllSkins.Count > 1 && l.DefaultSkin == l.AllSkins[0], l.AssetPath));
    }

    [Fact]
    public void Features_pair_distinct_hands_and_chest_lists_hold_a_chest_per_key_with_a_common_fallback()
    {
        var features = Assert.Single(_registry.All<UnlockFeatureConfig>()).AllFeatures;
        var hands = features.SelectMany(f => new[] { f.FirstHand!.Id, f.SecondHand!.Id }).ToList();
        Assert.Equal(hands.Count, hands.Distinct(StringComparer.Ordinal).Count());

        var chests = Assert.Single(_registry.All<ChestSystemConfig>());
        Assert.All(new[] { chests.FirstOfferChestList, chests.EveryThirdOfferChestList, chests.DefaultChestList },
            list => Assert.True(list.Count >= Profile.PlayerProfile.MaxKeys));
        Assert.IsType<CommonChestConfig>(chests.FallbackChest);
        Assert.NotEmpty(chests.FallbackChestList);
    }
}
