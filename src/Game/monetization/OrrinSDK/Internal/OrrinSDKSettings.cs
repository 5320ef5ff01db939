using EditorExtensions.Attributes;
using Engine;
using Engine.Data;
using Engine.Platform;
using Engine.Ui;
using Services;

namespace Veskel.OrrinSDK.Internal;

/// <summary>
/// The publisher layer's settings: one switch per outside service, the ids and rule defaults each service needs,
/// the consent and splash choices and the store pages. Each service component looks at its switch when it starts.
/// The shipped asset holds nothing secret: the service keys and the attribution app token
/// (<see cref="SecretFields"/>) are left empty in the file and filled by <see cref="Load"/> from the environment
/// (<c>{prefix}ORRIN_{FIELD_NAME}</c>, e.g. ELEMENTAL_HANDS_ORRIN_MEDIATION_SDK_KEY) or from the "keys" section of
/// services.json in the data folder.
/// </summary>
public class OrrinSDKSettings : DataAsset
{
    public const string SETTING_RESOURCES_PATH = "OrrinSDK/Settings";
    public const string MenuPath = "OrrinSDK/Settings file";
    public const string DefaultFileName = "Assets/Resources/Veskel/OrrinSDKSettings";
    public const string Header = "Orrin SDK version 1.2.8";

    /// <summary>Where the engine keeps resources read by path, under assets/.</summary>
    public const string ResourcesFolder = "resources/";

    /// <summary>The asset path of the settings.</summary>
    public const string SettingsAssetPath = ResourcesFolder + SETTING_RESOURCES_PATH + ".asset.json";

    /// <summary>The fields that hold secrets: never authored in the asset, filled from outside by <see cref="Load"/>.</summary>
    public static readonly IReadOnlyList<string> SecretFields =
    [
        nameof(progressionAnalyticsIosGameKey), nameof(progressionAnalyticsIosSecretKey),
        nameof(progressionAnalyticsAndroidGameKey), nameof(progressionAnalyticsAndroidSecretKey),
        nameof(attributionToken), nameof(adNetworkIOSAppKey), nameof(adNetworkAndroidAppKey), nameof(mediationSDKKey),
    ];

    private static OrrinSDKSettings? s_replacement;
    private static OrrinSDKSettings? s_loaded;

    static OrrinSDKSettings() => EngineRuntime.Created += _ =>
    {
        s_replacement = null;
        s_loaded = null;
    };

    // Event analytics and remote configuration.
    [Serialized] public bool EventLog;
    [Serialized, ConditionalHide(nameof(EventLog))] public double int_grace_time;
    [Serialized, ConditionalHide(nameof(EventLog))] public long int_grace_level;
    [Serialized, ConditionalHide(nameof(EventLog))] public double cooldown_between_INTs;
    [Serialized, ConditionalHide(nameof(EventLog))] public double cooldown_after_RVs;
    [Serialized, ConditionalHide(nameof(EventLog))] public bool show_int_if_fail;
    [Serialized, ConditionalHide(nameof(EventLog))] public bool int_in_stage;
    [Serialized, ConditionalHide(nameof(EventLog))] public CustomRemoteConfigModel? customRemoteConfig;

    // Game analytics.
    [Serialized] public bool ProgressionAnalytics;
    [Serialized, ConditionalHide(nameof(ProgressionAnalytics))] public string progressionAnalyticsIosGameKey = "";
    [Serialized, ConditionalHide(nameof(ProgressionAnalytics))] public string progressionAnalyticsIosSecretKey = "";
    [Serialized, ConditionalHide(nameof(ProgressionAnalytics))] public string progressionAnalyticsAndroidGameKey = "";
    [Serialized, ConditionalHide(nameof(ProgressionAnalytics))] public string progressionAnalyticsAndroidSecretKey = "";

    // Social-platform SDK.
    [Serialized] public bool SocialSdk;
    [Serialized, ConditionalHide(nameof(SocialSdk))] public string socialSdkAppId = "";
    [Serialized, ConditionalHide(nameof(SocialSdk))] public string socialSdkClientId = "";

    // Attribution.
    [Serialized] public bool Attribution;
    [Serialized, ConditionalHide(nameof(Attribution))] public string attributionToken = "";
    [Serialized, ConditionalHide(nameof(Attribution))] public string attributionIAPRevenueToken = "";
    [Serialized, ConditionalHide(nameof(Attribution))] public string attributionTestEventToken = "";
    [Serialized, ConditionalHide(nameof(Attribution))] public string UA_1 = "";
    [Serialized, ConditionalHide(nameof(Attribution))] public string UA_2 = "";
    [Serialized, ConditionalHide(nameof(Attribution))] public string UA_3 = "";
    [Serialized, ConditionalHide(nameof(Attribution))] public string UA_4 = "";

    // An ad-network adapter of the mediation service.
    [Serialized] public bool AdNetwork;
    [Serialized, ConditionalHide(nameof(AdNetwork))] public string adNetworkIOSAppKey = "";
    [Serialized, ConditionalHide(nameof(AdNetwork))] public string adNetworkAndroidAppKey = "";

    // Ad mediation.
    [Serialized] public bool Mediation;
    [Serialized, ConditionalHide(nameof(Mediation))] public string mediationSDKKey = "";
    [Serialized, ConditionalHide(nameof(Mediation))] public string mediationInterstitialAndroidAdUnit = "";
    [Serialized, ConditionalHide(nameof(Mediation))] public string mediationRewardedVideoAndroidAdUnit = "";
    [Serialized, ConditionalHide(nameof(Mediation))] public string mediationBannerAndroidAdUnit = "";
    [Serialized, ConditionalHide(nameof(Mediation))] public string mediationInterstitialIOSAdUnit = "";
    [Serialized, ConditionalHide(nameof(Mediation))] public string mediationRewardedVideoIOSAdUnit = "";
    [Serialized, ConditionalHide(nameof(Mediation))] public string mediationBannerIOSAdUnit = "";

    // Header bidding.
    [Serialized] public bool Bidding;
    [Serialized, ConditionalHide(nameof(Bidding))] public string biddingAndroidAppId = "";
    [Serialized, ConditionalHide(nameof(Bidding))] public string BiddingAndroidRewardedVideoSlotID = "";
    [Serialized, ConditionalHide(nameof(Bidding))] public string BiddingAndroidInterstitialSlotID = "";
    [Serialized, ConditionalHide(nameof(Bidding))] public string BiddingAndroidBannerSlotID = "";
    [Serialized, ConditionalHide(nameof(Bidding))] public string biddingIOSAppId = "";
    [Serialized, ConditionalHide(nameof(Bidding))] public string BiddingIOSRewardedVideoSlotID = "";
    [Serialized, ConditionalHide(nameof(Bidding))] public string BiddingIOSInterstitialSlotID = "";
    [Serialized, ConditionalHide(nameof(Bidding))] public string BiddingIOSBannerSlotID = "";

    // Audio advertisements.
    [Serialized] public bool AudioAds;

    /// <summary>App Icon For GDPR: ask for consent in the consent regions.</summary>
    [Serialized] public bool GDPR;

    /// <summary>The icon the consent popup and the rate-us popup show.</summary>
    [Serialized] public Sprite? appIcon;

    /// <summary>You studio logo for splash screen.</summary>
    [Serialized] public bool StudioLogo;

    [Serialized] public Sprite? studioLogoSprite;

    [Serialized] public bool rateUsScreen;
    [Serialized] public string googlePlayLink = "";
    [Serialized] public string appStoreLink = "";

    /// <summary>
    /// The settings from the engine's resources at <see cref="SETTING_RESOURCES_PATH"/>, with the secret fields
    /// filled from outside; a replacement set for this run wins. One copy per engine runtime: the secrets of one
    /// run never stay in the engine's process-wide asset cache for the next.
    /// </summary>
    public static OrrinSDKSettings Load()
    {
        if (s_replacement is { } replacement)
        {
            return replacement;
        }

        if (s_loaded is null)
        {
            var authored = AssetDatabase.Load<OrrinSDKSettings>(SettingsAssetPath);
            var copy = new OrrinSDKSettings { Name = authored.Name };
            foreach (var field in typeof(OrrinSDKSettings).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            {
                field.SetValue(copy, field.GetValue(authored));
            }

            copy.FillSecrets();
            s_loaded = copy;
        }

        return s_loaded;
    }

    /// <summary>
    /// Makes <see cref="Load"/> answer <paramref name="settings"/> (its secrets filled the same way) until the
    /// engine runtime ends, or until set back to null. For tests and tools that script the layer.
    /// </summary>
    public static void Replace(OrrinSDKSettings? settings)
    {
        settings?.FillSecrets();
        s_replacement = settings;
    }

    /// <summary>The environment variable a secret field is read from.</summary>
    public static string EnvironmentVariable(string field) => Application.EnvironmentPrefix + "ORRIN_" + UpperSnake(field);

    /// <summary>Fills each empty secret field from the environment, else from services.json's "keys".</summary>
    internal void FillSecrets()
    {
        foreach (var field in SecretFields)
        {
            var info = typeof(OrrinSDKSettings).GetField(field)!;
            if (!string.IsNullOrEmpty((string?)info.GetValue(this)))
            {
                continue;
            }

            var value = Environment.GetEnvironmentVariable(EnvironmentVariable(field));
            if (string.IsNullOrEmpty(value) && ServiceHost.Current.Settings.Keys.TryGetValue(field, out var fromFile))
            {
                value = fromFile;
            }

            if (!string.IsNullOrEmpty(value))
            {
                info.SetValue(this, value);
            }
        }
    }

    internal static string UpperSnake(string name)
    {
        var sb = new System.Text.StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i > 0 && char.IsUpper(c) && (char.IsLower(name[i - 1]) || char.IsDigit(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1]) && char.IsUpper(name[i - 1]))))
            {
                sb.Append('_');
            }

            sb.Append(char.ToUpperInvariant(c));
        }

        return sb.ToString();
    }
}
