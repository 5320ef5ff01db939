using System.Globalization;
using System.Text;
using Engine;

namespace Settings;

/// <summary>
/// Four game values that the remote configuration can override, named as their remote keys. They hold their
/// built-in defaults from the start of each engine runtime until remote values arrive; every delivery overwrites
/// all four.
/// </summary>
public static class CustomRemoteConfigValues
{
    public const long DefaultLevelsToOfferSuperpower = 3;
    public const long DefaultStarterPackFirstlyAfterLevel = 1;
    public const long DefaultStarterPackEveryLevels = 4;
    public const long DefaultGamestorePlacementRefreshMinutes = 60;

    static CustomRemoteConfigValues() => EngineRuntime.Created += _ => RestoreDefaults();

    /// <summary>Levels won with two common hands before the next super-hand offer.</summary>
    public static long levels_to_offer_superpower { get; private set; } = DefaultLevelsToOfferSuperpower;

    /// <summary>The level after which the VIP starter offer is first shown.</summary>
    public static long IAP_starter_pack_promotion_pop_firstly_after_level_X { get; private set; } = DefaultStarterPackFirstlyAfterLevel;

    /// <summary>Levels between later appearances of the VIP starter offer.</summary>
    public static long IAP_starter_pack_promotion_pop_every_Y_levels { get; private set; } = DefaultStarterPackEveryLevels;

    /// <summary>Minutes before the offers shop's rewarded offer is available again.</summary>
    public static long RV_gamestore_placement_refresh_every_x_minutes { get; private set; } = DefaultGamestorePlacementRefreshMinutes;

    /// <summary>Hooks the values to the remote-configuration notification; nothing else.</summary>
    [RunOnLoad(LoadStage.BeforeFirstScene)]
    public static void Initialize() => RemoteConfigNotice.Add(FetchRemoteConfigValues);

    /// <summary>Reads the four keys, in order, from <paramref name="source"/>, then logs every remote value.</summary>
    public static void FetchRemoteConfigValues(IRemoteConfigSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        levels_to_offer_superpower = source.GetLong(nameof(levels_to_offer_superpower));
        IAP_starter_pack_promotion_pop_firstly_after_level_X = source.GetLong(nameof(IAP_starter_pack_promotion_pop_firstly_after_level_X));
        IAP_starter_pack_promotion_pop_every_Y_levels = source.GetLong(nameof(IAP_starter_pack_promotion_pop_every_Y_levels));
        RV_gamestore_placement_refresh_every_x_minutes = source.GetLong(nameof(RV_gamestore_placement_refresh_every_x_minutes));
        Log.Info(Describe(source.AdRules));
    }

    /// <summary>Back to the built-in defaults, as at the start of a runtime.</summary>
    internal static void RestoreDefaults()
    {
        levels_to_offer_superpower = DefaultLevelsToOfferSuperpower;
        IAP_starter_pack_promotion_pop_firstly_after_level_X = DefaultStarterPackFirstlyAfterLevel;
        IAP_starter_pack_promotion_pop_every_Y_levels = DefaultStarterPackEveryLevels;
        RV_gamestore_placement_refresh_every_x_minutes = DefaultGamestorePlacementRefreshMinutes;
    }

    internal static string Describe(in AdRuleValues ad)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("[RemoteConfig] Remote config values recieved:");
        sb.Append('\n').Append("int_grace_level: ").Append(ad.IntGraceLevel.ToString(c));
        sb.Append('\n').Append("int_grace_time: ").Append(ad.IntGraceTime.ToString(c));
        sb.Append('\n').Append("cooldown_after_RVs: ").Append(ad.CooldownAfterRVs.ToString(c));
        sb.Append('\n').Append("cooldown_between_INTs: ").Append(ad.CooldownBetweenINTs.ToString(c));
        sb.Append('\n').Append("show_int_if_fail: ").Append(ad.ShowIntIfFail ? "True" : "False");
        sb.Append('\n').Append("levels_to_offer_superpower: ").Append(levels_to_offer_superpower.ToString(c));
        sb.Append('\n').Append("IAP_starter_pack_promotion_pop_firstly_after_level_X: ").Append(IAP_starter_pack_promotion_pop_firstly_after_level_X.ToString(c));
        sb.Append('\n').Append("IAP_starter_pack_promotion_pop_every_Y_levels: ").Append(IAP_starter_pack_promotion_pop_every_Y_levels.ToString(c));
        sb.Append('\n').Append("RV_gamestore_placement_refresh_every_x_minutes: ").Append(RV_gamestore_placement_refresh_every_x_minutes.ToString(c));
        return sb.ToString();
    }
}
