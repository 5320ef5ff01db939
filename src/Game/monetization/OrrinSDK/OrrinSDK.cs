using System.Globalization;
using Engine;
using Engine.Data;
using Services;
using Services.Analytics;
using Services.Store;
using Veskel.OrrinSDK;
using Veskel.OrrinSDK.Internal;

/// <summary>
/// The game's entry to the publisher layer's services: progression events for game analytics, purchase revenue
/// for attribution (only for receipts that validate), custom events, the layer's rate-us popup and the
/// user-acquisition events. Transaction ids and tokens never reach the game's log in the clear.
/// </summary>
public static class OrrinSDK
{
    /// <summary>The layer's rate-us popup template, read from the engine's resources by this path.</summary>
    public const string RateUsViewPath = "OrrinSDK/Views/RateUsView";

    public enum LevelEvents
    {
        Start = 0,
        Fail = 1,
        Complete = 2,
    }

    public enum AnalyticsProvider
    {
        EventLog = 0,
        ProgressionAnalytics = 1,
    }

    public enum UAEventType
    {
        Type1 = 0,
        Type2 = 1,
        Type3 = 2,
        Type4 = 3,
    }

    private static ReceiptValidator? s_validator;

    static OrrinSDK() => EngineRuntime.Created += _ => s_validator = null;

    /// <summary>
    /// The validator of purchase receipts: the one given here (the store manager hands over its controller's),
    /// else the store service's own when it is also its controller.
    /// </summary>
    public static void UseReceiptValidator(ReceiptValidator? validator) => s_validator = validator;

    /// <summary>A progression event "level{0:D4}" with status start, fail or complete; any other value sends nothing.</summary>
    public static void TrackLevelEvents(LevelEvents eventType, int levelIndex)
    {
        ProgressionStatus? status = eventType switch
        {
            LevelEvents.Start => ProgressionStatus.Start,
            LevelEvents.Fail => ProgressionStatus.Fail,
            LevelEvents.Complete => ProgressionStatus.Complete,
            _ => null,
        };
        if (status is { } s)
        {
            ServiceHost.Current.GameAnalytics.AddProgressionEvent(s, string.Format(CultureInfo.InvariantCulture, "level{0:D4}", levelIndex));
        }
    }

    /// <summary>Validates the receipt of <paramref name="e"/> and sends one revenue event per valid receipt, in US dollars.</summary>
    public static void TrackAttributionRevenueEvent(PurchaseEventArgs e, double priceInUSD)
    {
        ArgumentNullException.ThrowIfNull(e);
        SendValidatedRevenue(e, priceInUSD, "USD");
    }

    /// <summary>The same with the revenue and currency of the store's localized price of <paramref name="product"/>.</summary>
    public static void TrackAttributionRevenueEvent(PurchaseEventArgs e, Product product)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(product);
        SendValidatedRevenue(e, (double)product.Metadata.LocalizedPrice, product.Metadata.IsoCurrencyCode);
    }

    /// <summary>One revenue event with that revenue, currency and transaction id, without validation.</summary>
    public static void TrackAttributionRevenueEvent(double price, string currencieISO, string transactionID)
    {
        var settings = OrrinSDKSettings.Load();
        var revenue = new AttributionEvent(settings.attributionIAPRevenueToken) { TransactionId = transactionID };
        revenue.SetRevenue(price, currencieISO);
        ServiceHost.Current.Attribution.TrackEvent(revenue);
    }

    /// <summary>A parameterless event of that name with event analytics, or a design event with game analytics.</summary>
    public static void TrackCustomEvent(string eventName, AnalyticsProvider analyticsProviders)
    {
        switch (analyticsProviders)
        {
            case AnalyticsProvider.EventLog:
                ServiceHost.Current.Analytics.LogEvent(eventName);
                break;
            case AnalyticsProvider.ProgressionAnalytics:
                ServiceHost.Current.GameAnalytics.AddDesignEvent(eventName);
                break;
        }
    }

    /// <summary>Creates the layer's rate-us popup from its template, at the origin with no rotation.</summary>
    public static SceneObject OpenRateUsScreen()
    {
        var template = AssetDatabase.Load<Prefab>(OrrinSDKSettings.ResourcesFolder + RateUsViewPath + ".prefab.json");
        return SceneObject.Instantiate(template.Root, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    /// <summary>Sends the attribution event of a user-acquisition type; a missing token is logged and nothing is sent.</summary>
    public static void SendUAEvent(UAEventType eventType)
    {
        var settings = OrrinSDKSettings.Load();
        (string name, string token) = eventType switch
        {
            UAEventType.Type1 => (nameof(settings.UA_1), settings.UA_1),
            UAEventType.Type2 => (nameof(settings.UA_2), settings.UA_2),
            UAEventType.Type3 => (nameof(settings.UA_3), settings.UA_3),
            UAEventType.Type4 => (nameof(settings.UA_4), settings.UA_4),
            _ => ("", ""),
        };
        if (string.IsNullOrEmpty(token))
        {
            Log.Error($"[OrrinSDK] The attribution token {(name.Length > 0 ? name : "(none)")} of the user-acquisition event {eventType} is missing.");
            return;
        }

        ServiceHost.Current.Attribution.TrackEvent(new AttributionEvent(token));
    }

    private static void SendValidatedRevenue(PurchaseEventArgs e, double revenue, string currency)
    {
        var settings = OrrinSDKSettings.Load();
        var validator = s_validator ?? (ServiceHost.Current.Store as IStoreController)?.CreateReceiptValidator();
        IReadOnlyList<PurchaseReceipt> receipts;
        try
        {
            if (validator is null)
            {
                throw new InvalidReceiptException("No receipt validator.");
            }

            receipts = validator.Validate(e.PurchasedProduct.Receipt);
        }
        catch (InvalidReceiptException)
        {
            Log.Warning("[OrrinSDK] Invalid receipt, not unlocking content");
            return;
        }

        Log.Info("[OrrinSDK] Receipt is valid. Contents:");
        foreach (var receipt in receipts)
        {
            Log.Info($"[OrrinSDK] {receipt.ProductId}");
            Log.Info($"[OrrinSDK] {receipt.PurchaseDate.ToString("u", CultureInfo.InvariantCulture)}");
            Log.Info($"[OrrinSDK] {VeskelLog.Mask(receipt.TransactionId)}");
            var tracked = new AttributionEvent(settings.attributionIAPRevenueToken) { TransactionId = receipt.TransactionId };
            tracked.SetRevenue(revenue, currency);
            ServiceHost.Current.Attribution.TrackEvent(tracked);
        }
    }
}
