/*
 * Checks the shipped configuration for the rate-us prompt, leaderboard, shop and general settings,
 * together with the code that reads it. Tests of shipped values load files under configs/ through
 * AssetDatabase or take them from the AssetChecks registry; tests of parsing and lookup rules
 * write small assets through TempAssets, so their inputs are in plain view. The theories draw
 * their rows from the static TheoryData properties. The last two tests work on static state: one
 * ends by destroying the manager behind SettingsManager.Instance, the other by removing its remote
 * handler and restoring the defaults.
 */
using Data.Leaderboard;
using Data.Purchasing;
using Data.RateUs;
using Engine;
using Engine.Data;
using Services.Store;
using Settings;

namespace Game.Tests.data;

public sealed class SettingsAndOffersTests : GameTest
{
    private sealed class FakeRemote(Dictionary<string, long> values) : IRemoteConfigSource
    {
        /// <summary>
        /// These five values return as the first five lines of the delivery log, in this order: 3,
        /// 30.5, 45, 60 and True. They all differ, so two swapped fields would show.
        /// </summary>
        public AdRuleValues AdRules { get; } = new(3, 30.5, 45, 60, true);

        /// <summary>
        /// The indexer throws KeyNotFoundException for a key the test did not list, so a misspelt
        /// key cannot pass as 0.
        /// </summary>
        public long GetLong(string key) => values[key];
    }

    /// <summary>
    /// The columns are the case name, the saved state, whether the prompt is due and whether it
    /// would be the first show. Rows sit on both sides of each threshold: 1 and 2, 9 and 10, 23 and
    /// 24. The recorded cancels choose which threshold applies, so 9 levels are too few after one
    /// cancel although 2 are enough without any. A complete denial wins even at 500 levels.
    /// </summary>
    public static TheoryData<string, RateUsData, bool, bool> RateUsStates => new()
    {
        { "1 level, no cancel", new RateUsData { RateUsLevels = 1 }, false, false },
        { "2 levels, no cancel", new RateUsData { RateUsLevels = 2 }, true, true },
        { "9 levels after a first cancel", new RateUsData { RateUsLevels = 9, RateUsFirstCancel = true }, false, false },
        { "10 levels after a first cancel", new RateUsData { RateUsLevels = 10, RateUsFirstCancel = true }, true, false },
        { "23 levels after a second cancel", new RateUsData { RateUsLevels = 23, RateUsFirstCancel = true, RateUsSecondCancel = true }, false, false },
        { "24 levels after a second cancel", new RateUsData { RateUsLevels = 24, RateUsFirstCancel = true, RateUsSecondCancel = true }, true, false },
        { "denied for good", new RateUsData { RateUsLevels = 500, RateUsDeniedCompletely = true }, false, false },
    };

    [Theory]
    [MemberData(nameof(RateUsStates))]
    public void Rate_us_is_due_at_the_authored_thresholds(string name, RateUsData data, bool due, bool firstShow)
    {
        // The name only labels the row in the test report; the discard counts as a use of the
        // parameter.
        _ = name;
        var config = AssetDatabase.Load<RateUsConfig>("configs/rateus/RateUsConfig.asset.json");
        // Pins the numbers the rows are built on, so an edited asset fails here with the changed
        // value instead of as a puzzling row.
        Assert.Equal((2, 10, 24, 4), (config.LevelsToShowFirstTime, config.LevelsToShowSecondTime, config.LevelsToShowThirdTime, config.StarsToOpenStore));
        Assert.Equal(due, config.ShouldShowRateUsFor(data));
        Assert.Equal(firstShow, config.IsFirstRateUsShowFor(data));
    }

    [Fact]
    public void The_leaderboard_starts_at_1500_and_boosts_by_3_to_9()
    {
        var config = AssetDatabase.Load<LeaderboardConfig>("configs/leaderboard/LeaderboardConfig.asset.json");
        Assert.Equal(1500, config.StartPlayerPosition);
        // Each read of PlayerBoost is a new draw. With even odds, 2000 draws make it practically
        // certain that all seven values turn up.
        var boosts = Enumerable.Range(0, 2000).Select(_ => config.PlayerBoost).ToHashSet();
        // Range takes a start and a count, so (3, 7) means 3 to 9. Comparing sets fails both on a
        // value outside the range and on one that is missing.
        Assert.Equal(Enumerable.Range(3, 7).ToHashSet(), boosts);
        // A config created without an asset must draw from the same range, so the defaults in code
        // have to agree with the shipped file.
        Assert.Equal(boosts, Enumerable.Range(0, 2000).Select(_ => new LeaderboardConfig().PlayerBoost).ToHashSet());
    }

    [Fact]
    public void Random_names_come_from_the_list_or_are_Player()
    {
        var names = AssetDatabase.Load<PlayersNames>("configs/leaderboard/PlayersNames.asset.json");
        Assert.NotEmpty(names.Names);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Contains(names.GetRandomName(), names.Names));
        // With no asset loaded there are no names to pick from, and the fallback is the literal
        // "Player".
        Assert.Equal("Player", new PlayersNames().GetRandomName());
    }

    /// <summary>
    /// An id left empty expects no entry for that store. The last row also fixes the order, Google
    /// Play before the App Store, because sequences are compared item by item.
    /// </summary>
    public static TheoryData<string, string, string[]> StoreIds => new()
    {
        { "", "", [] },
        { "gp.id", "", ["GooglePlay=gp.id"] },
        { "", "ios.id", ["AppleAppStore=ios.id"] },
        { "gp.id", "ios.id", ["GooglePlay=gp.id", "AppleAppStore=ios.id"] },
    };

    [Theory]
    [MemberData(nameof(StoreIds))]
    public void Store_id_overrides_hold_only_the_ids_that_are_set(string googlePlayId, string appStoreId, string[] expected)
    {
        using var assets = new TempAssets().Asset("P.asset.json", "ProductConfig",
            $"\"_id\":\"base.id\",\"_type\":\"Consumable\",\"_priceInUSD\":0.99,\"_googlePlayId\":\"{googlePlayId}\",\"_appStoreId\":\"{appStoreId}\"");
        var product = assets.Load<ProductConfig>("P.asset.json");

        Assert.Equal(expected, product.GetStoreIdOverrides().Select(kv => $"{kv.Key}={kv.Value}"));
        var definition = product.ToDefinition();
        // A store without an override resolves to the base id: the second row gives gp.id for
        // GooglePlay and base.id for AppleAppStore.
        Assert.Equal(googlePlayId.Length > 0 ? googlePlayId : "base.id", definition.StoreSpecificIdFor("GooglePlay"));
        Assert.Equal(appStoreId.Length > 0 ? appStoreId : "base.id", definition.StoreSpecificIdFor("AppleAppStore"));
    }

    [Fact]
    public void Payouts_sum_by_type_and_tiers_are_found_by_id()
    {
        // The two weekly products share the id vip.week and differ in price, so the test can tell
        // which of them a lookup returns. The instant offer lists SoftCurrency twice to exercise
        // the sum.
        using var assets = new TempAssets()
            .Asset("P.asset.json", "ProductConfig", "\"_id\":\"coins\",\"_type\":\"Consumable\",\"_priceInUSD\":1.99")
            .Asset("W.asset.json", "ProductConfig", "\"_id\":\"vip.week\",\"_type\":\"Subscription\",\"_priceInUSD\":4.99")
            .Asset("W2.asset.json", "ProductConfig", "\"_id\":\"vip.week\",\"_type\":\"Subscription\",\"_priceInUSD\":5.99")
            .Asset("O.asset.json", "InstantOfferConfig", "\"_product\":\"P.asset.json\",\"_payouts\":[{\"Type\":\"SoftCurrency\",\"Amount\":100},{\"Type\":\"SoftCurrency\",\"Amount\":50},{\"Type\":\"Skipits\",\"Amount\":5}]")
            .Asset("S.asset.json", "SubscriptionOfferConfig", "\"_subscriptionTiers\":[\"W.asset.json\",\"W2.asset.json\"],\"_dailyPayouts\":[{\"Type\":\"Skipits\",\"Amount\":3}]");
        var offer = assets.Load<InstantOfferConfig>("O.asset.json");
        var vip = assets.Load<SubscriptionOfferConfig>("S.asset.json");

        // SoftCurrency is 100 + 50 = 150, and a type with no payout, such as Pet, gives 0 instead
        // of an error.
        Assert.Equal((150, 5, 0), (offer.GetPayoutAmountOfType(PayoutType.SoftCurrency), offer.GetPayoutAmountOfType(PayoutType.Skipits), offer.GetPayoutAmountOfType(PayoutType.Pet)));
        Assert.Equal((3, 0), (vip.GetDailyPayoutAmountOfType(PayoutType.Skipits), vip.GetDailyPayoutAmountOfType(PayoutType.SoftCurrency)));
        Assert.True(vip.ContainTierProduct("vip.week"));
        Assert.False(vip.ContainTierProduct("vip.month"));
        // Of two tiers with the same id the first in the list is returned, checked by reference.
        Assert.Same(vip.SubscriptionTiers[0], vip.GetTierProduct("vip.week"));
        // "coins" is a product in the folder but not a tier of this offer, so the lookup gives
        // null.
        Assert.Null(vip.GetTierProduct("coins"));
    }

    [Fact]
    public void A_subscription_tier_must_be_a_subscription_product()
    {
        using var assets = new TempAssets()
            .Asset("P.asset.json", "ProductConfig", "\"_id\":\"coins\",\"_type\":\"Consumable\",\"_priceInUSD\":1.99")
            .Asset("S.asset.json", "SubscriptionOfferConfig", "\"_subscriptionTiers\":[\"P.asset.json\"]");
        // The rule is enforced while the offer loads, so a wrong tier surfaces before any code can
        // use the offer.
        var ex = Assert.Throws<DataException>(() => assets.Load<SubscriptionOfferConfig>("S.asset.json"));
        Assert.Contains("is a Consumable product, not a subscription", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_sells_no_ads_currency_packs_and_a_weekly_and_monthly_vip_each_priced_in_dollars()
    {
        var registry = AssetChecks.RunAll();
        var products = registry.All<ProductConfig>().ToList();
        // The asset path is the failure message, so a product without a price is named.
        Assert.All(products, p => Assert.True(p.PriceInUSD > 0, p.AssetPath));

        var instant = registry.All<InstantOfferConfig>().ToList();
        // The no-ads offer is recognised by its shape: a non-consumable product with no payouts.
        Assert.Contains(instant, o => o.Product!.Type == ProductType.NonConsumable && o.Payouts.Count == 0);
        Assert.Contains(instant, o => o.Product!.Type == ProductType.Consumable && o.GetPayoutAmountOfType(PayoutType.Skipits) > 0);
        Assert.Contains(instant, o => o.Product!.Type == ProductType.Consumable && o.GetPayoutAmountOfType(PayoutType.SoftCurrency) > 0);

        // Single fails on a second subscription offer, whereas the Contains checks above allow
        // further instant offers.
        var vip = Assert.Single(registry.All<SubscriptionOfferConfig>());
        Assert.Equal(2, vip.SubscriptionTiers.Count);
        // Tiers are told apart by position, so the weekly one has to stay first in the asset.
        Assert.True(vip.SubscriptionTiers[0].PriceInUSD < vip.SubscriptionTiers[1].PriceInUSD, "a week costs less than a month");
        Assert.True(vip.GetDailyPayoutAmountOfType(PayoutType.SoftCurrency) > 0);
    }

    [Fact]
    public void The_settings_manager_applies_the_frame_rate_and_a_second_one_destroys_itself()
    {
        var settings = AssetDatabase.Load<GameSettings>("configs/settings/GameSettingsConfig.asset.json");
        Assert.Equal((60, 2, 6, 5), (settings.TargetFPS, settings.PassiveLevelsCount, settings.LevelToUnlockCraftLab, settings.LevelToUnlockPetsShop));

        var first = MakeManager(settings);
        Assert.Same(first, SettingsManager.Instance);
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Contains(Logged, e => e.Message == "Target FPS: 60");

        var second = MakeManager(settings);
        // The second manager is already destroyed when MakeManager returns, without a frame in
        // between, and the first keeps its place as Instance.
        Assert.True(second.IsDestroyed);
        Assert.Same(first, SettingsManager.Instance);
        EngineObject.Destroy(first.SceneObject);
        // Instance is read after a frame has run, once the destroyed manager has let go of it.
        Step();
        Assert.Null(SettingsManager.Instance);
    }

    [Fact]
    public void Remote_values_keep_their_defaults_until_a_delivery_overwrites_all_four()
    {
        // The values are static, so they are reset first in case earlier code in the same process
        // changed them.
        CustomRemoteConfigValues.RestoreDefaults();
        Assert.Equal((3L, 1L, 4L, 60L), Current());

        // Initialize is called twice on purpose: a handler registered twice would log the delivery
        // twice and fail the Single check below.
        CustomRemoteConfigValues.Initialize();
        CustomRemoteConfigValues.Initialize();
        // Each number differs from its default (3, 1, 4, 60), so a value that is not overwritten
        // shows up.
        RemoteConfigNotice.Deliver(new FakeRemote(new()
        {
            ["levels_to_offer_superpower"] = 5,
            ["IAP_starter_pack_promotion_pop_firstly_after_level_X"] = 2,
            ["IAP_starter_pack_promotion_pop_every_Y_levels"] = 6,
            ["RV_gamestore_placement_refresh_every_x_minutes"] = 30,
        }));

        Assert.Equal((5L, 2L, 6L, 30L), Current());
        var log = Assert.Single(Logged, e => e.Message.Contains("values recieved", StringComparison.Ordinal));
        // Skip(1) drops the heading line; the rest must match in text and order, ad rules first.
        Assert.Equal(
            ["int_grace_level: 3", "int_grace_time: 30.5", "cooldown_after_RVs: 45", "cooldown_between_INTs: 60", "show_int_if_fail: True",
             "levels_to_offer_superpower: 5", "IAP_starter_pack_promotion_pop_firstly_after_level_X: 2",
             "IAP_starter_pack_promotion_pop_every_Y_levels: 6", "RV_gamestore_placement_refresh_every_x_minutes: 30"],
            log.Message.Split('\n').Skip(1));

        // Takes the handler off the static notice so that later deliveries in this process do not
        // reach it.
        RemoteConfigNotice.Remove(CustomRemoteConfigValues.FetchRemoteConfigValues);
        CustomRemoteConfigValues.RestoreDefaults();
    }

    /// <summary>
    /// The order of the tuple is the order of the expected numbers in the test above.
    /// </summary>
    private static (long, long, long, long) Current() => (
        CustomRemoteConfigValues.levels_to_offer_superpower,
        CustomRemoteConfigValues.IAP_starter_pack_promotion_pop_firstly_after_level_X,
        CustomRemoteConfigValues.IAP_starter_pack_promotion_pop_every_Y_levels,
        CustomRemoteConfigValues.RV_gamestore_placement_refresh_every_x_minutes);

    private static SettingsManager MakeManager(GameSettings settings)
    {
        // The object stays inactive while the component is added and its field filled, so the
        // manager starts on SetActive(true) with its settings in place. Activating earlier would
        // start it without them.
        var go = new SceneObject("Settings");
        go.SetActive(false);
        var manager = go.AddComponent<SettingsManager>();
        manager.Set("_gameSettings", settings);
        go.SetActive(true);
        return manager;
    }
}
