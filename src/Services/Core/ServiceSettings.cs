using System.Text.Json;
using System.Text.Json.Serialization;

namespace Services;

/// <summary>
/// What the stand-ins do, read from services.json in the data folder. The defaults (written when the file is
/// missing) let the game run fully offline: advertisements fill, the store answers through its dialog, remote
/// values come from a local file, and the network checks are offline because no endpoint is set.
/// </summary>
public sealed class ServiceSettings
{
    public int Version { get; set; } = 1;

    public AdSettings Ads { get; set; } = new();

    public HeaderBiddingSettings HeaderBidding { get; set; } = new();

    public AudioAdSettings AudioAds { get; set; } = new();

    public RemoteConfigSettings RemoteConfig { get; set; } = new();

    public AttributionSettings Attribution { get; set; } = new();

    public SocialSettings Social { get; set; } = new();

    public GamingServicesSettings GamingServices { get; set; } = new();

    public StoreSettings Store { get; set; } = new();

    public NetworkSettings Network { get; set; } = new();

    /// <summary>
    /// Secrets of the publisher layer's services (SDK keys, the attribution app token) by the settings field they
    /// fill, for runs without them in the environment. Empty by default; never written to the call log.
    /// </summary>
    public Dictionary<string, string> Keys { get; set; } = new();

    /// <summary>How the services folder's JSON files are read and written: camel-case names, enums by name, comments allowed.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads the file, or writes the defaults to it when it is missing. A file that cannot be read is kept and the defaults are used.</summary>
    public static ServiceSettings LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            try
            {
                return JsonSerializer.Deserialize<ServiceSettings>(File.ReadAllText(path), Json) ?? new ServiceSettings();
            }
            catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
            {
                Engine.Log.Error($"[Services] {path} cannot be read ({ex.Message}); using the default settings.");
                return new ServiceSettings();
            }
        }

        var settings = new ServiceSettings();
        try
        {
            Engine.Platform.SafeFile.WriteAllText(path, JsonSerializer.Serialize(settings, Json), keepBackup: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"[Services] the default settings could not be written to {path}: {ex.Message}");
        }

        return settings;
    }
}

public sealed class AdSettings
{
    /// <summary>Loads succeed; false: every load fails with <see cref="LoadErrorCode"/>.</summary>
    public bool Fill { get; set; } = true;

    public Ads.AdErrorCode LoadErrorCode { get; set; } = Ads.AdErrorCode.NoFill;

    /// <summary>Seconds from a load call to its answer.</summary>
    public double LoadDelaySeconds { get; set; } = 0.5;

    /// <summary>Seconds from initialisation to the initialised callback.</summary>
    public double InitializeDelaySeconds { get; set; } = 0.1;

    /// <summary>Shows fail with <see cref="DisplayErrorCode"/> even when an advertisement is loaded.</summary>
    public bool DisplayFails { get; set; }

    public Ads.AdErrorCode DisplayErrorCode { get; set; } = Ads.AdErrorCode.DisplayFailed;

    /// <summary>Seconds an interstitial takes all input before its close button appears.</summary>
    public double InterstitialLockSeconds { get; set; } = 3;

    /// <summary>Seconds a rewarded advertisement must run to earn its reward.</summary>
    public double RewardedSeconds { get; set; } = 5;

    /// <summary>Closes a full-screen advertisement by itself this many real seconds after it showed (runs without a player); null waits for the player.</summary>
    public double? AutoCloseSeconds { get; set; }

    public string NetworkName { get; set; } = "LocalAdNetwork";

    /// <summary>Revenue in US dollars reported for each impression.</summary>
    public double RevenuePerImpression { get; set; } = 0.002;

    public string RewardLabel { get; set; } = "coins";

    public int RewardAmount { get; set; } = 1;

    /// <summary>The device counts as a tablet (bigger banners).</summary>
    public bool IsTablet { get; set; }
}

public sealed class HeaderBiddingSettings
{
    /// <summary>Off: every bid request answers with an error.</summary>
    public bool Enabled { get; set; }

    public bool Fill { get; set; } = true;

    public double DelaySeconds { get; set; } = 0.2;

    public int ErrorCode { get; set; } = 204;

    public double BidPriceUsd { get; set; } = 0.01;
}

public sealed class AudioAdSettings
{
    /// <summary>Off: no advertisement is available and every play fails.</summary>
    public bool Enabled { get; set; }

    public double DurationSeconds { get; set; } = 15;

    /// <summary>How a play ends when it is enabled.</summary>
    public Ads.AudioAdResult Result { get; set; } = Ads.AudioAdResult.Finished;
}

public sealed class RemoteConfigSettings
{
    public Analytics.DependencyStatus Dependencies { get; set; } = Analytics.DependencyStatus.Available;

    /// <summary>Seconds the dependency check takes on its worker thread.</summary>
    public double DependencyCheckSeconds { get; set; } = 0.05;

    public double FetchDelaySeconds { get; set; } = 0.2;

    /// <summary>The fetch fails (values already active stay).</summary>
    public bool FetchFails { get; set; }

    /// <summary>File name, inside the data folder's services folder, of the server's values (a flat JSON object).</summary>
    public string ServerValuesFile { get; set; } = "remote-config.json";
}

public sealed class AttributionSettings
{
    /// <summary>The tracking-authorisation status before any request (0 not determined, 1 restricted, 2 denied, 3 authorised).</summary>
    public int TrackingStatus { get; set; }

    /// <summary>What the player answers to the tracking request.</summary>
    public int TrackingAnswer { get; set; } = 3;
}

public sealed class SocialSettings
{
    public bool InitializeFails { get; set; }

    public double InitializeDelaySeconds { get; set; } = 0.1;

    /// <summary>Seconds the platform's own screen covers the game after an activation; 0 never covers it.</summary>
    public double CoverSecondsOnActivate { get; set; }
}

public sealed class GamingServicesSettings
{
    public bool InitializeFails { get; set; }

    public string FailureMessage { get; set; } = "The gaming services are not reachable.";

    public double DelaySeconds { get; set; } = 0.1;
}

public sealed class StoreSettings
{
    /// <summary>Null: initialisation succeeds; otherwise it fails with this reason.</summary>
    public Store.InitializationFailureReason? InitializeFailure { get; set; }

    public string? InitializeFailureMessage { get; set; }

    public double DelaySeconds { get; set; } = 0.2;

    /// <summary>How a purchase is answered: the dialog waits for the player, or an answer is given at once.</summary>
    public Store.PurchaseAnswer PurchaseAnswer { get; set; } = Store.PurchaseAnswer.Dialog;

    /// <summary>The reason given when <see cref="PurchaseAnswer"/> is Fail.</summary>
    public Store.PurchaseFailureReason FailureReason { get; set; } = Store.PurchaseFailureReason.PaymentDeclined;

    /// <summary>Prices in US dollars by product id.</summary>
    public Dictionary<string, decimal> PricesUsd { get; set; } = new();

    public decimal DefaultPriceUsd { get; set; } = 0.99m;

    /// <summary>
    /// The game's own prices in US dollars by product id, handed over when it asks for its products; a product's
    /// price is the one of <see cref="PricesUsd"/>, else this one, else <see cref="DefaultPriceUsd"/>. Not saved.
    /// </summary>
    [JsonIgnore]
    public Dictionary<string, decimal> CatalogPricesUsd { get; } = new();

    /// <summary>ISO code of the currency prices are shown in, and its rate against the dollar.</summary>
    public string Currency { get; set; } = "USD";

    public decimal UsdRate { get; set; } = 1m;

    /// <summary>Subscription lengths in seconds by product id (tests shorten them).</summary>
    public Dictionary<string, double> SubscriptionSeconds { get; set; } = new();

    public double DefaultSubscriptionSeconds { get; set; } = 7 * 24 * 3600;

    /// <summary>Base64 key that signs receipts. Prefer the environment variable; when neither is set a random key is kept in the data folder.</summary>
    public string? ReceiptKey { get; set; }
}

public sealed class NetworkSettings
{
    /// <summary>GET address of the connectivity probe; null means offline.</summary>
    public string? ProbeUrl { get; set; }

    /// <summary>GET address answering the caller's two-letter country code as plain text; null means unknown.</summary>
    public string? GeolocationUrl { get; set; }

    public double TimeoutSeconds { get; set; } = 5;
}
