/*
 * Exercises the static calls of OrrinSDK and checks what arrives at the attribution, analytics and
 * settings code behind them. A test writes publisher settings with UseSettings, makes its calls,
 * then reads the outcome from the JSON call log through Lines and from the engine log through
 * Logged. The call log masks attribution tokens and transaction ids, so the revenue test also
 * wraps the attribution service in Recording to see the raw values. Settings and the service host
 * are reached through shared statics, so they are prepared before the call under test.
 */
using System.Security.Cryptography;
using Engine;
using Engine.Data;
using Engine.Platform;
using Services;
using Services.Analytics;
using Services.Store;
using Veskel.OrrinSDK.Internal;

namespace Game.Tests.Monetization;

public sealed class OrrinSDKFacadeTests : PublisherLayerTest
{
    /// <summary>The attribution stand-in, keeping what it was really handed.</summary>
    private sealed class Recording(IAttribution inner) : IAttribution
    {
        public List<AttributionEvent> Events { get; } = new();

        public bool IsInitialized => inner.IsInitialized;

        public bool IsOffline => inner.IsOffline;

        public void Initialize(string appToken, bool sandbox = false) => inner.Initialize(appToken, sandbox);

        public void SetOfflineMode(bool offline) => inner.SetOfflineMode(offline);

        public void TrackEvent(AttributionEvent e)
        {
            // The event is kept and then still passed on, because the inner service writes the
            // masked call log line that CallLogText and Lines read.
            Events.Add(e);
            inner.TrackEvent(e);
        }

        public void TrackAdRevenue(AdRevenue revenue) => inner.TrackAdRevenue(revenue);

        public int GetAppTrackingAuthorizationStatus() => inner.GetAppTrackingAuthorizationStatus();

        public void RequestTrackingAuthorization(Action<int> completion) => inner.RequestTrackingAuthorization(completion);
    }

    private static readonly DateTimeOffset Bought = new(2026, 12, 1, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Builds a product whose single receipt holds one PurchaseReceipt per transaction id, signed
    /// by the given validator. The signer decides the outcome: the receipt passes if the facade was
    /// given the same validator, and counts as forged if the key differs.
    /// </summary>
    private static PurchaseEventArgs Purchase(ReceiptValidator signer, params string[] transactions)
    {
        var product = new Product(new ProductDefinition("coins_1", ProductType.Consumable), "coins_1", new ProductMetadata("4.99 €", 4.99m, "EUR", "Coins"), true)
        {
            Receipt = signer.Sign("LocalStore", transactions.Select(t => new PurchaseReceipt("coins_1", t, Bought)).ToArray()),
        };
        return new PurchaseEventArgs(product);
    }

    /// <summary>
    /// Four digits is a minimum width: 7 is padded to level0007, while 12345 keeps its five digits.
    /// The cast of 3 is a kind the other rows do not name, and its null pair means that no
    /// progression event may be sent.
    /// </summary>
    [Theory]
    [InlineData(OrrinSDK.LevelEvents.Start, 7, "Start", "level0007")]
    [InlineData(OrrinSDK.LevelEvents.Fail, 12, "Fail", "level0012")]
    [InlineData(OrrinSDK.LevelEvents.Complete, 12345, "Complete", "level12345")]
    [InlineData((OrrinSDK.LevelEvents)3, 12, null, null)]
    public void Level_events_become_progression_events_named_by_the_level_in_four_digits(OrrinSDK.LevelEvents kind, int level, string? status, string? name)
    {
        OrrinSDK.TrackLevelEvents(kind, level);

        var sent = Lines("gameAnalytics", "AddProgressionEvent").Select(l => ((string?)l["args"]!["status"], (string?)l["args"]!["progression01"]));
        Assert.Equal(status is null ? [] : [(status, name)], sent);
    }

    [Fact]
    public void Revenue_goes_out_once_per_valid_receipt_and_never_for_a_forged_one_with_no_id_or_token_in_the_clear()
    {
        UseSettings(s => s.attributionIAPRevenueToken = "rev-token-7q");
        var recording = new Recording(ServiceHost.Current.Attribution);
        ServiceHost.Current.Attribution = recording;
        var signer = new ReceiptValidator(RandomNumberGenerator.GetBytes(32));
        // The facade must hold the same signer that Purchase uses below, or the first receipt
        // would be refused as well.
        OrrinSDK.UseReceiptValidator(signer);

        OrrinSDK.TrackAttributionRevenueEvent(Purchase(signer, "GPA.3301-7781-0001", "GPA.3301-7781-0002"), 4.99);
        // A fresh random key signs this receipt, so its content is well formed but its signature
        // does not match the facade's validator.
        OrrinSDK.TrackAttributionRevenueEvent(Purchase(new ReceiptValidator(RandomNumberGenerator.GetBytes(32)), "GPA.9999-0000-0003"), 4.99);

        // One receipt with two transactions gives two events, each with the passed 4.99. The
        // currency is USD although the product's metadata says EUR, so it does not come from the
        // product.
        Assert.Equal(
            [("rev-token-7q", 4.99, "USD", "GPA.3301-7781-0001"), ("rev-token-7q", 4.99, "USD", "GPA.3301-7781-0002")],
            recording.Events.Select(e => (e.Token, e.Revenue!.Value, e.Currency!, e.TransactionId!)));
        Assert.All(Lines("attribution", "TrackEvent"), l => Assert.Equal(("***", "***"), ((string?)l["args"]!["token"], (string?)l["args"]!["transactionId"])));
        Assert.Single(Logged, e => e.Message.EndsWith("Invalid receipt, not unlocking content", StringComparison.Ordinal));
        Assert.Single(Logged, e => e.Message.EndsWith("Receipt is valid. Contents:", StringComparison.Ordinal));
        // The log keeps the last four characters of an id, so GPA.3301-7781-0002 appears as
        // ***0002.
        Assert.Contains(Logged, e => e.Message.EndsWith("***0002", StringComparison.Ordinal));
        foreach (var secret in new[] { "GPA.3301-7781-0001", "GPA.3301-7781-0002", "GPA.9999-0000-0003", "rev-token-7q" })
        {
            Assert.DoesNotContain(Logged, e => e.Message.Contains(secret, StringComparison.Ordinal));
            Assert.DoesNotContain(secret, CallLogText(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_user_acquisition_event_needs_its_token_and_custom_events_go_to_the_chosen_service()
    {
        // UA_3 stays at its default, so the Type3 call below has no token: it must log an error
        // naming both the field and the event type, and send nothing.
        UseSettings(s => s.UA_2 = "ua-two");

        OrrinSDK.SendUAEvent(OrrinSDK.UAEventType.Type2);
        OrrinSDK.SendUAEvent(OrrinSDK.UAEventType.Type3);
        OrrinSDK.TrackCustomEvent("tutorial_done", OrrinSDK.AnalyticsProvider.EventLog);
        OrrinSDK.TrackCustomEvent("shop_opened", OrrinSDK.AnalyticsProvider.ProgressionAnalytics);

        Assert.Single(Lines("attribution", "TrackEvent"));
        var missing = Assert.Single(Logged, e => e.Level == LogLevel.Error);
        Assert.Contains("UA_3", missing.Message, StringComparison.Ordinal);
        Assert.Contains("Type3", missing.Message, StringComparison.Ordinal);
        Assert.Equal("tutorial_done", (string?)Assert.Single(Lines("analytics", "LogEvent"))["args"]!["name"]);
        Assert.Equal("shop_opened", (string?)Assert.Single(Lines("gameAnalytics", "AddDesignEvent"))["args"]!["eventId"]);
    }

    [Fact]
    public void Secrets_come_from_the_environment_before_services_json_and_an_authored_one_is_refused()
    {
        // The variable's name is derived from the field's: mediationSDKKey becomes
        // ORRIN_MEDIATION_SDK_KEY behind the application's prefix.
        var variable = OrrinSDKSettings.EnvironmentVariable(nameof(OrrinSDKSettings.mediationSDKKey));
        Assert.Equal(Application.EnvironmentPrefix + "ORRIN_MEDIATION_SDK_KEY", variable);
        // The three keys cover three cases: mediationSDKKey is also in the environment, which
        // wins; attributionToken is in the file alone and is taken from there; UA_1 is not a
        // secret field, so its file value is ignored and it stays empty.
        ServiceHost.Current.Settings.Keys["mediationSDKKey"] = "file-sdk-key";
        ServiceHost.Current.Settings.Keys["attributionToken"] = "file-app-token";
        ServiceHost.Current.Settings.Keys["UA_1"] = "not a secret field";
        Environment.SetEnvironmentVariable(variable, "env-sdk-key");
        try
        {
            var settings = UseSettings();
            Assert.Equal(("env-sdk-key", "file-app-token", "", ""), (settings.mediationSDKKey, settings.attributionToken, settings.UA_1, settings.adNetworkAndroidAppKey));
        }
        finally
        {
            // Environment variables belong to the whole process, so this one is removed even when
            // the assertion fails; otherwise later tests would read env-sdk-key.
            Environment.SetEnvironmentVariable(variable, null);
        }

        UseTempAssets().Asset(OrrinSDKSettings.SettingsAssetPath, "OrrinSDKSettings", "\"Mediation\": true, \"mediationSDKKey\": \"sdk-123\", \"mediationRewardedVideoAndroidAdUnit\": \"rewarded\"");
        var context = new AssetCheckContext(AssetDatabase.AllFiles().Where(f => f.EndsWith(".asset.json", StringComparison.Ordinal)).Select(f => AssetDatabase.Load<DataAsset>(f)));
        new OrrinSDKSettingsCheck().Check(context);
        var problem = Assert.Single(context.Problems);
        Assert.Contains("'mediationSDKKey' is a secret", problem, StringComparison.Ordinal);
        // The problem text must name the field without repeating its value, since reporting the
        // value would leak the secret again.
        Assert.DoesNotContain("sdk-123", problem, StringComparison.Ordinal);
    }
}
