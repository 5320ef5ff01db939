using System.Globalization;
using System.Text;
using Engine;
using Utility;

namespace Settings;

/// <summary>The advertisement-rule values the remote configuration delivers, as the values log shows them.</summary>
public readonly record struct AdRuleValues(long IntGraceLevel, double IntGraceTime, double CooldownAfterRVs, double CooldownBetweenINTs, bool ShowIntIfFail);

/// <summary>
/// The remote-configuration service as the game's values read it: the fetched value of a key (or the default
/// registered for it) and the advertisement-rule values last received. The integration layer implements it.
/// </summary>
public interface IRemoteConfigSource
{
    long GetLong(string key);

    AdRuleValues AdRules { get; }
}

/// <summary>
/// The notification that remote values have been received. Handlers are added before the values arrive
/// (at load); the integration layer calls <see cref="Deliver"/> on the main thread once it has the values.
/// The handlers belong to one engine runtime: a new one starts with none.
/// </summary>
public static class RemoteConfigNotice
{
    private static readonly List<Action<IRemoteConfigSource>> s_handlers = new();

    static RemoteConfigNotice() => EngineRuntime.Created += _ => s_handlers.Clear();

    public static void Add(Action<IRemoteConfigSource> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!s_handlers.Contains(handler))
        {
            s_handlers.Add(handler);
        }
    }

    public static void Remove(Action<IRemoteConfigSource> handler) => s_handlers.Remove(handler);

    /// <summary>Runs every handler with <paramref name="source"/>; one that throws is logged and the rest run.</summary>
    public static void Deliver(IRemoteConfigSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var handler in s_handlers.ToArray())
        {
            try
            {
                handler(source);
            }
            catch (Exception ex)
            {
                GameLog.Unhandled("[RemoteConfig]", ex);
            }
        }
    }
}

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
