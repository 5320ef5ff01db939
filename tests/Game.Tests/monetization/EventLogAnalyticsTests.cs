/*
 * Tests which named events EventLogAnalyticsIntegration writes for ads, levels, purchases and
 * usage. The constructor creates the integration, which subscribes to the Hub's tracking signals;
 * level starts and finishes are instead passed to it by direct calls. Each test then compares the
 * complete, ordered list of logged events, so an extra, missing or misplaced event fails it. The
 * last test shows that the subscriptions end with the component.
 */
using Analytics;
using Analytics.Integrations;
using Data;
using Data.Analytics;
using Game.Tests.data;
using Profile;
using R3;
using SignalsFramework;
using static Game.Tests.monetization.CallLogReader;

namespace Game.Tests.monetization;

public sealed class EventLogAnalyticsTests : SceneTestBase
{
    /// <summary>
    /// These three come first for each ad display of any kind. The trailing comma lets an
    /// expectation be built by appending names and splitting the whole at the commas.
    /// </summary>
    private const string Displays = "AD_Display,AD_Display_1,AD_Display_2,";

    /// <summary>
    /// The profile is initialised before the integration exists, since some events take their level
    /// number from it.
    /// </summary>
    public EventLogAnalyticsTests()
    {
        PlayerProfile.Init();
        Make<EventLogAnalyticsIntegration>("Event Log");
    }

    /// <summary>
    /// AdOffer and Other have no event of their own, so their lists stop at RV_Display; each other
    /// reason adds exactly one name.
    /// </summary>
    [Theory]
    [InlineData(RVShowReason.AdOffer, Displays + "RV_Display")]
    [InlineData(RVShowReason.Other, Displays + "RV_Display")]
    [InlineData(RVShowReason.Revive, Displays + "RV_Display,RV_revive")]
    [InlineData(RVShowReason.UnlockHand, Displays + "RV_Display,RV_unlock_hand")]
    [InlineData(RVShowReason.Multiplier, Displays + "RV_Display,RV_multiplyer")]
    [InlineData(RVShowReason.Skin, Displays + "RV_Display,RV_skin")]
    [InlineData(RVShowReason.MergeHand, Displays + "RV_Display,RV_merge")]
    [InlineData(RVShowReason.SpecialLevel, Displays + "RV_Display,RV_special_stage")]
    [InlineData(RVShowReason.KeepSuperHand, Displays + "RV_Display,RV_keep_super_hand")]
    [InlineData(RVShowReason.Keys, Displays + "RV_Display,RV_keys")]
    [InlineData(RVShowReason.UseSuperHand, Displays + "RV_Display,RV_use_super_hand")]
    [InlineData(RVShowReason.GetPet, Displays + "RV_Display,RV_get_pet")]
    [InlineData(RVShowReason.GetCurrency, Displays + "RV_Display,RV_get_currency")]
    public void A_rewarded_video_logs_the_display_events_then_the_event_of_its_reason(RVShowReason reason, string events)
    {
        Hub.TrackShowRewarded.Fire(new RVTrackData(reason));
        Assert.Equal(events.Split(','), AnalyticsEvents());
    }

    [Fact]
    public void Banners_and_interstitials_log_the_display_events_then_their_own()
    {
        Hub.TrackShowBanner.Fire(Unit.Default);
        Hub.TrackShowInsterstitial.Fire(Unit.Default);
        // The shared display events are logged again for the second ad, not once per session.
        Assert.Equal((Displays + "BN_Display," + Displays + "INT_Display").Split(','), AnalyticsEvents());
    }

    [Fact]
    public void Levels_purchases_and_usage_log_their_events_with_their_parameters()
    {
        // The index counts from zero, so the events that carry level_number report 12.
        PlayerProfile.VisualLevelIndex = 11;
        var backend = SceneObjectOf<EventLogAnalyticsIntegration>();
        // Only the level name and the special flag reach the logged level events; the number,
        // session count and progress do not appear in the expected lines.
        var start = new LevelAnalyticsData { LevelName = "Level_5", LevelNumber = 5, IsSpecial = 1, TotalSessionsPlayed = "3" };
        backend.SendLevelStart(start);
        // The completion result decides the event name: the win reason gives Level_Win and the
        // failed reason Level_Fail.
        backend.SendLevelFinish(start with { CompletionResult = LevelAnalyticsData.WinCompletionReason, Progress = 100 });
        backend.SendLevelFinish(start with { IsSpecial = 0, CompletionResult = LevelAnalyticsData.FailedCompletionReason });
        // With no event name as the last argument the purchase is logged as purchase_product. The
        // next call gives "starter_pack", which replaces that name while the parameters keep their
        // form.
        Hub.TrackPurchase.Fire(new PurchaseAnalyticsData("coins_1", "com.eh.coins_1", false, null));
        Hub.TrackPurchase.Fire(new PurchaseAnalyticsData("starter", "com.eh.starter", true, "starter_pack"));
        // For this signal and the next, the fired text itself becomes the event name.
        Hub.TrackSpecificPurchaseEvent.Fire("bought_vip");
        Hub.TrackSpecificShowRewardedEvent.Fire("rv_lab");
        Hub.TrackIAPShopView.Fire(Unit.Default);
        Hub.TrackMergedHandUsage.Fire("FireIceHand");
        Hub.TrackPetUsage.Fire("Dragon");
        Hub.TrackSubscriptionUpgrade.Fire(Unit.Default);

        Assert.Equal(
            [
                "Level_Start Level=\"Level_5\" is_special=1",
                "Level_Win Level=\"Level_5\" is_special=1",
                "Level_Fail Level=\"Level_5\" is_special=0",
                "purchase_product product_id=\"coins_1\" product_store_specific_id=\"com.eh.coins_1\"",
                "starter_pack product_id=\"starter\" product_store_specific_id=\"com.eh.starter\"",
                "bought_vip level_number=12",
                "rv_lab level_number=12",
                "IAP_SHOP_VIEW level_number=12",
                "use_hand_after_buying hand_id=\"FireIceHand\"",
                "use_pet pet_id=\"Dragon\"",
                "IAP_subscription_upgrade",
            ],
            AnalyticsEvents());
    }

    [Fact]
    public void Once_the_integration_is_gone_it_logs_nothing_more()
    {
        Engine.EngineObject.Destroy(SceneObjectOf<EventLogAnalyticsIntegration>().SceneObject);
        // The destruction needs a frame to take effect before the signals are fired again.
        Step();
        Hub.TrackShowBanner.Fire(Unit.Default);
        Hub.TrackPetUsage.Fire("Dragon");
        Assert.Empty(AnalyticsEvents());
    }

    /// <summary>
    /// Relies on the constructor having made the component; the null-forgiving operator only
    /// silences the compiler and checks nothing at run time.
    /// </summary>
    private static T SceneObjectOf<T>() where T : Engine.Component => Engine.SceneObject.FindFirst<T>()!;
}
