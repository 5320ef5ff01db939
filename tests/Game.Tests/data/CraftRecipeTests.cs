/*
 * Checks which pair of hands makes which result, when a recipe counts as available or locked, and
 * which recipe assets are refused. Most tests build a HandsCraftConfig in memory through Config,
 * using hands from the game's own list, while the refusal tests write temporary assets so that the
 * checks made at load really run. Availability is read from the shared profile, which the
 * constructor resets and HandsManager then changes. The last test holds the shipped recipes to the
 * same expectations.
 */
using Data;
using Data.Craft;
using Data.Hands;
using Engine.Data;
using Profile;

namespace Game.Tests.data;

public sealed class CraftRecipeTests : GameTest
{
    private readonly HandConfigList _hands;

    public CraftRecipeTests()
    {
        PlayerProfile.Init();
        // Hands come from the game's real list, so the ids used in these tests must exist there.
        _hands = AssetDatabase.Load<HandConfigList>("configs/hands/_HandConfigList.asset.json");
    }

    [Theory]
    [InlineData("FireHand", "IceHand")]
    [InlineData("IceHand", "FireHand")]
    public void A_recipe_is_found_with_its_hands_in_either_order(string first, string second)
    {
        // The third recipe takes the same pair as the second, the other way round, and gives
        // GlassHand. The earlier recipe has to win for both orders, so the answer is MeltHand each
        // time. A loaded asset could not hold such a pair, but Config skips the check made at
        // load.
        var config = Config(("FireHand", "WaterHand", "WhirlpoolHand"), ("FireHand", "IceHand", "MeltHand"), ("IceHand", "FireHand", "GlassHand"));

        Assert.True(config.HasCombination(first, second));
        Assert.Equal("MeltHand", config.GetResultOf(first, second).Id);
        Assert.True(config.AllRecipes[1].CombinationEqual(first, second));
        Assert.False(config.AllRecipes[0].CombinationEqual(first, second));
        // One hand given twice is no match for a recipe that merely contains it, and ids are
        // compared by case.
        Assert.False(config.HasCombination("FireHand", "FireHand"));
        Assert.False(config.HasCombination("firehand", "IceHand"));
    }

    [Fact]
    public void With_no_recipe_every_query_is_false_and_asking_for_a_result_fails_with_its_message()
    {
        // Both inputs are owned, so the false answers below come from the missing recipe and not
        // from locked hands.
        HandsManager.UnlockHand("FireHand");
        HandsManager.UnlockHand("IceHand");
        var empty = Config();

        Assert.False(empty.HasCombination("FireHand", "IceHand"));
        Assert.False(empty.HasAvailableCombination() || empty.HasUnlockedCombination() || empty.HasLockedAvailableCombination());
        Assert.False(empty.IsCraftHand("MeltHand"));
        Assert.Equal("No craft recipe was found!", Assert.Throws<InvalidOperationException>(() => empty.GetResultOf("FireHand", "IceHand")).Message);
        // A list that has recipes, but none for this pair, fails with the same message as an empty
        // one.
        Assert.Equal("No craft recipe was found!", Assert.Throws<InvalidOperationException>(() => Config(("FireHand", "IceHand", "MeltHand")).GetResultOf("FireHand", "WaterHand")).Message);
    }

    [Fact]
    public void Availability_follows_the_unlocked_inputs_and_locking_the_result_neither_unlocked_nor_merged()
    {
        var config = Config(("FireHand", "IceHand", "MeltHand"), ("FireHand", "WaterHand", "WhirlpoolHand"));
        var melt = config.AllRecipes[0];
        Assert.True(config.IsCraftHand("MeltHand"));
        Assert.False(config.IsCraftHand("FireHand"));

        HandsManager.UnlockHand("FireHand");
        // One owned input is not enough; the recipe becomes available when the second is unlocked
        // as well.
        Assert.False(config.HasAvailableCombination());
        HandsManager.UnlockHand("IceHand");
        // Available looks at the inputs and locked looks at the result, so a recipe can be both at
        // once. That is the state HasLockedAvailableCombination searches for.
        Assert.True(config.IsAvailable(melt) && config.IsLocked(melt));
        Assert.True(config.HasLockedAvailableCombination());
        Assert.False(config.HasUnlockedCombination());

        // A result the player merged but does not own is not locked.
        HandsManager.MergeHand("MeltHand");
        Assert.False(config.IsLocked(melt));
        Assert.True(config.HasUnlockedCombination());
        Assert.False(config.HasLockedAvailableCombination());
    }

    /// <summary>
    /// Each case pairs the JSON of a recipe list with the problem to be reported. In the first, the
    /// second recipe repeats the pair in reverse order, with another result. In the second,
    /// SecondHand is left out. The index in the message counts from zero.
    /// </summary>
    public static TheoryData<string, string> BadRecipes => new()
    {
        {
            "[{\"FirstHand\":\"h/Fire.asset.json\",\"SecondHand\":\"h/Ice.asset.json\",\"ResultHand\":\"h/Melt.asset.json\"}," +
            "{\"FirstHand\":\"h/Ice.asset.json\",\"SecondHand\":\"h/Fire.asset.json\",\"ResultHand\":\"h/Fire.asset.json\"}]",
            "_recipes[1] takes \"IceHand\" and \"FireHand\", a pair that _recipes[0] already takes (in either order); a pair has one recipe"
        },
        {
            "[{\"FirstHand\":\"h/Fire.asset.json\",\"ResultHand\":\"h/Melt.asset.json\"}]",
            "_recipes[0] needs a FirstHand, a SecondHand and a ResultHand, each with an id"
        },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_recipe_asset_that_breaks_the_rules_is_refused_at_load_naming_itself(string recipes, string problem)
    {
        using var assets = HandAssets().Asset("c/Craft.asset.json", "HandsCraftConfig", "\"_recipes\":" + recipes);

        var ex = Assert.Throws<DataException>(() => assets.Load<HandsCraftConfig>("c/Craft.asset.json"));
        // The message opens with the path of the asset, so the file to correct is known at once.
        Assert.StartsWith("c/Craft.asset.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_registry_names_a_recipe_whose_hand_is_not_one_of_the_hand_assets()
    {
        // The Ice hand exists and has an id, so the recipe by itself is valid. It lies in old/ and
        // not under configs/, and only the check across all assets can notice that.
        using var assets = new TempAssets()
            .Asset("configs/e/Fire.asset.json", "Symbol", "\"_id\":\"Fire\"")
            .Asset("configs/h/Fire.asset.json", "HandConfig", "\"_id\":\"FireHand\",\"_element\":\"configs/e/Fire.asset.json\"")
            .Asset("configs/h/List.asset.json", "HandConfigList", "\"_allConfigs\":[\"configs/h/Fire.asset.json\"]")
            .Asset("old/Ice.asset.json", "HandConfig", "\"_id\":\"IceHand\",\"_element\":\"configs/e/Fire.asset.json\"")
            .Asset("configs/c/Craft.asset.json", "HandsCraftConfig",
                "\"_recipes\":[{\"FirstHand\":\"configs/h/Fire.asset.json\",\"SecondHand\":\"old/Ice.asset.json\",\"ResultHand\":\"configs/h/Fire.asset.json\"}]");

        // Exactly one problem is expected, so the other assets here must stay valid, or the test
        // would fail for an unrelated reason.
        var problem = Assert.Single(AssetChecks.RunAll().Problems);
        Assert.Equal("configs/c/Craft.asset.json: _recipes[0].SecondHand refers to old/Ice.asset.json, which is not one of the hand assets under the configuration folder", problem);
    }

    [Fact]
    public void The_game_crafts_each_of_its_merged_super_hands_from_two_common_hands()
    {
        var config = AssetDatabase.Load<HandsCraftConfig>("configs/craft/HandsCraftConfig.asset.json");

        // Both sides are sorted, so the order of the recipes does not matter, but a missing, extra
        // or repeated result does.
        Assert.Equal(PlayerProfile.MergedSuperHands.Order(StringComparer.Ordinal), config.AllRecipes.Select(r => r.ResultHand!.Id!).Order(StringComparer.Ordinal));
        Assert.All(config.AllRecipes, r => Assert.False(r.FirstHand!.IsSuper || r.SecondHand!.IsSuper, r.ResultHand!.Id));
        // The result must be the very object held by the hand list, not an equal copy.
        Assert.All(config.AllRecipes, r => Assert.Same(_hands.GetConfigById(r.ResultHand!.Id), r.ResultHand));
    }

    /// <summary>
    /// Writes the recipes straight into the private field, past the rules applied at load. Tests
    /// can therefore use lists that no asset could hold, such as an empty one or one with a
    /// repeated pair.
    /// </summary>
    private HandsCraftConfig Config(params (string First, string Second, string Result)[] recipes)
    {
        var config = new HandsCraftConfig();
        var list = recipes.Select(r => new HandCraftRecipe(Hand(r.First), Hand(r.Second), Hand(r.Result))).ToList();
        config.Set("_recipes", list);
        return config;
    }

    /// <summary>
    /// Throws on an unknown id, so a mistyped hand stops the test here and not later as a recipe
    /// with a missing hand.
    /// </summary>
    private HandConfig Hand(string id) => _hands.GetConfigById(id) ?? throw new ArgumentException(id);

    private static TempAssets HandAssets() => new TempAssets()
        .Asset("e/Fire.asset.json", "Symbol", "\"_id\":\"Fire\"")
        .Asset("h/Fire.asset.json", "HandConfig", "\"_id\":\"FireHand\",\"_element\":\"e/Fire.asset.json\"")
        .Asset("h/Ice.asset.json", "HandConfig", "\"_id\":\"IceHand\",\"_element\":\"e/Fire.asset.json\"")
        .Asset("h/Melt.asset.json", "HandConfig", "\"_id\":\"MeltHand\",\"_element\":\"e/Fire.asset.json\"");
}
