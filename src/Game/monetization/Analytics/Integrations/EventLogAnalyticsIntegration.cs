/*
 * Turns level reports and hub events into named events with parameters on the analytics service.
 * Level starts and finishes come in through the two overrides, which AnalyticsTracker calls;
 * everything else comes through the subscriptions made in OnCreated. Both paths end in
 * Service.LogEvent, with names and parameter keys taken from the constants, except where the hub
 * event supplies the name itself. The class declares no fields of its own beyond those constants,
 * so an event depends only on its payload and, for some, on the level index in the profile.
 */
using Data;
using Data.Analytics;
using Engine;
using Profile;
using R3;
using Services;
using Services.Analytics;

namespace Analytics.Integrations;

/// <summary>
/// Reports to the event-analytics service: level starts and finishes as a level back-end, and, for its whole life,
/// the hub's tracking events of advertisements shown, hands and pets used, purchases, the shop viewed and
/// subscription upgrades. Every advertisement shown logs the three generic display events before its own format's
/// event; a rewarded video then logs the event of its reason, when the reason has one.
/// </summary>
public sealed class EventLogAnalyticsIntegration : EventSenderAnalytics
{
    public const string E_LevelStart = "Level_Start";
    public const string E_LevelWin = "Level_Win";
    public const string E_LevelFail = "Level_Fail";
    public const string E_DisplayInterstitial = "INT_Display";
    public const string E_DisplayBanner = "BN_Display";
    public const string E_DisplayRv = "RV_Display";
    public const string E_DisplayAd = "AD_Display";
    public const string E_DisplayAd_1 = "AD_Display_1";
    public const string E_DisplayAd_2 = "AD_Display_2";
    public const string E_RvForSkinWatched = "RV_skin";
    public const string E_RvForMultWatched = "RV_multiplyer";
    public const string E_RvForUnlockWatched = "RV_unlock_hand";
    public const string E_RvForMergeWatched = "RV_merge";
    public const string E_RvForSpecialStageWatched = "RV_special_stage";
    public const string E_RvForReviveWatched = "RV_revive";
    public const string E_RvForKeepSuperHandWatched = "RV_keep_super_hand";
    public const string E_RvForKeysWatched = "RV_keys";
    public const string E_RvForUseSuperHandWatched = "RV_use_super_hand";
    public const string E_RvForGetPetWatched = "RV_get_pet";
    public const string E_RvForGetCurrencyWatched = "RV_get_currency";
    public const string E_UsedMergedHand = "use_hand_after_buying";
    public const string E_PurchaseProduct = "purchase_product";
    public const string E_UsePet = "use_pet";
    public const string E_IAPShopView = "IAP_SHOP_VIEW";
    public const string E_SubscriptionUpgrade = "IAP_subscription_upgrade";
    /// <summary>
    /// Carries the level's name, such as "Level_5", while P_LevelNumber carries a plain number.
    /// </summary>
    public const string P_Level = "Level";
    public const string P_LevelNumber = "level_number";
    public const string P_Special = "is_special";
    public const string P_Hand = "hand_id";
    public const string P_ProductId = "product_id";
    public const string P_ProductStoreSpecificId = "product_store_specific_id";
    public const string P_Pet = "pet_id";

    /// <summary>
    /// Level starts and finishes are not subscribed to here: AnalyticsTracker already delivers
    /// them, and a subscription would log them twice. AddTo(this) ties each subscription to this
    /// component's lifetime.
    /// </summary>
    protected override void OnCreated()
    {
        Hub.TrackShowBanner.Subscribe(_ => LogAdDisplay(E_DisplayBanner)).AddTo(this);
        Hub.TrackShowInsterstitial.Subscribe(_ => LogAdDisplay(E_DisplayInterstitial)).AddTo(this);
        Hub.TrackShowRewarded.Subscribe(OnRewardedShown).AddTo(this);
        // A null id is sent as an empty string, so the event keeps its parameter.
        Hub.TrackMergedHandUsage.Subscribe(id => Service.LogEvent(E_UsedMergedHand, new EventParameter(P_Hand, id ?? ""))).AddTo(this);
        Hub.TrackPurchase.Subscribe(OnPurchase).AddTo(this);
        Hub.TrackPetUsage.Subscribe(id => Service.LogEvent(E_UsePet, new EventParameter(P_Pet, id ?? ""))).AddTo(this);
        Hub.TrackIAPShopView.Subscribe(_ => LogWithLevelNumber(E_IAPShopView)).AddTo(this);
        // The payload of this event and the next is itself the name to log, so the raiser chooses
        // it.
        Hub.TrackSpecificPurchaseEvent.Subscribe(LogWithLevelNumber).AddTo(this);
        Hub.TrackSpecificShowRewardedEvent.Subscribe(LogWithLevelNumber).AddTo(this);
        Hub.TrackSubscriptionUpgrade.Subscribe(_ => Service.LogEvent(E_SubscriptionUpgrade)).AddTo(this);
    }

    /// <summary>
    /// Of the level data only the name and the special flag are sent; number, progress and session
    /// count are dropped in LogLevel.
    /// </summary>
    public override void SendLevelStart(LevelAnalyticsData data) => LogLevel(E_LevelStart, data);

    /// <summary>
    /// Only "win" logs Level_Win. Any other result, null included, logs Level_Fail.
    /// </summary>
    public override void SendLevelFinish(LevelAnalyticsData data)
        => LogLevel(data.CompletionResult == LevelAnalyticsData.WinCompletionReason ? E_LevelWin : E_LevelFail, data);

    /// <summary>The event a rewarded video watched for <paramref name="reason"/> logs after the display events, or null.</summary>
    public static string? RewardedReasonEvent(RVShowReason reason) => reason switch
    {
        RVShowReason.UnlockHand => E_RvForUnlockWatched,
        RVShowReason.Multiplier => E_RvForMultWatched,
        RVShowReason.Skin => E_RvForSkinWatched,
        RVShowReason.MergeHand => E_RvForMergeWatched,
        RVShowReason.SpecialLevel => E_RvForSpecialStageWatched,
        RVShowReason.Revive => E_RvForReviveWatched,
        RVShowReason.KeepSuperHand => E_RvForKeepSuperHandWatched,
        RVShowReason.Keys => E_RvForKeysWatched,
        RVShowReason.UseSuperHand => E_RvForUseSuperHandWatched,
        RVShowReason.GetPet => E_RvForGetPetWatched,
        RVShowReason.GetCurrency => E_RvForGetCurrencyWatched,
        _ => null,
    };

    /// <summary>
    /// Looked up at each use, so an event goes to the service that is current when it is logged.
    /// </summary>
    private static IAnalytics Service => ServiceHost.Current.Analytics;

    private static void LogLevel(string name, LevelAnalyticsData data)
        => Service.LogEvent(name, new EventParameter(P_Level, data.LevelName ?? ""), new EventParameter(P_Special, data.IsSpecial));

    /// <summary>
    /// The service is read once, so all four events reach the same instance.
    /// </summary>
    private static void LogAdDisplay(string format)
    {
        var service = Service;
        service.LogEvent(E_DisplayAd);
        service.LogEvent(E_DisplayAd_1);
        service.LogEvent(E_DisplayAd_2);
        service.LogEvent(format);
    }

    /// <summary>
    /// A video for Skin logs five events: AD_Display, AD_Display_1, AD_Display_2, RV_Display and
    /// RV_skin. Other and AdOffer have no reason event and stop after four.
    /// </summary>
    private static void OnRewardedShown(RVTrackData data)
    {
        LogAdDisplay(E_DisplayRv);
        if (RewardedReasonEvent(data.ShowReason) is { } reasonEvent)
        {
            Service.LogEvent(reasonEvent);
        }
    }

    /// <summary>
    /// With the override flag set, the purchase's own name replaces purchase_product rather than
    /// adding a second event; a null name becomes empty. Both product parameters are sent either
    /// way.
    /// </summary>
    private static void OnPurchase(PurchaseAnalyticsData data)
    {
        string name = data.OverridePurchaseEvent ? data.NewPurchaseEvent ?? "" : E_PurchaseProduct;
        Service.LogEvent(name, new EventParameter(P_ProductId, data.Id ?? ""), new EventParameter(P_ProductStoreSpecificId, data.StoreSpecificId ?? ""));
    }

    /// <summary>
    /// The number comes from the profile when the event is logged, not from a level report, so
    /// index 0 is sent as 1.
    /// </summary>
    private static void LogWithLevelNumber(string name) => Service.LogEvent(name ?? "", new EventParameter(P_LevelNumber, PlayerProfile.VisualLevelIndex + 1));
}
