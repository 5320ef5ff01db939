/*
 * Turns numbers into text and keeps each result in a static dictionary, so asking again for the
 * same number returns the same string object. Requests for long values go through the private Get,
 * which looks in the dictionary it is handed and calls the given maker only on a miss; uint values
 * follow the same steps with their own dictionary. The int overloads widen to long and share those
 * entries. Nothing here locks, so calls must not overlap across threads.
 */
using System.Globalization;
using System.Text;

namespace Utility;

/// <summary>
/// Number texts built once and reused, so labels that change every frame do not make new strings.
/// The caches grow until purged.
/// </summary>
public static class StringCache
{
    public const string Dot = ".";
    /// <summary>
    /// The key is the bare number, so each format needs its own dictionary: 7 is "7" here, "7." in
    /// DotCache and "07" in DoubleDigits.
    /// </summary>
    public static readonly Dictionary<long, string> Cache = new();
    public static readonly Dictionary<uint, string> UIntCache = new();
    public static readonly Dictionary<long, string> DotCache = new();
    public static readonly Dictionary<long, string> DoubleDigits = new();
    public static readonly Dictionary<long, string> ThousandDot = new();

    /// <summary>Groups of three digits separated by commas, no decimals.</summary>
    public static readonly NumberFormatInfo ThousandsCulture = CultureInfo.InvariantCulture.NumberFormat;

    public static readonly StringBuilder SB = new();

    public static string GetString(long value) => Get(Cache, value, static v => v.ToString(CultureInfo.InvariantCulture));

    public static string CachedString(long value) => GetString(value);

    /// <summary>
    /// An int converts implicitly to long but not to uint, so this picks the long overload and
    /// shares Cache.
    /// </summary>
    public static string CachedString(int value) => GetString(value);

    public static string GetString(uint value)
    {
        if (!UIntCache.TryGetValue(value, out var s))
        {
            s = value.ToString(CultureInfo.InvariantCulture);
            UIntCache[value] = s;
        }

        return s;
    }

    public static string CachedString(uint value) => GetString(value);

    public static string GetDotString(long value) => Get(DotCache, value, static v => v.ToString(CultureInfo.InvariantCulture) + Dot);

    public static string CachedDotString(int value) => GetDotString(value);

    /// <summary>"07" for 7, "12" for 12: a "0" in front of values up to 9.</summary>
    public static string GetDoubleDigitsString(long value)
        => Get(DoubleDigits, value, static v => v <= 9 ? "0" + v.ToString(CultureInfo.InvariantCulture) : v.ToString(CultureInfo.InvariantCulture));

    public static string CachedDoubleDigits(long value) => GetDoubleDigitsString(value);

    public static string CachedDoubleDigits(int value) => GetDoubleDigitsString(value);

    /// <summary>"1,234" for 1234.</summary>
    public static string GetThousandsString(long value) => Get(ThousandDot, value, static v => v.ToString("N0", ThousandsCulture));

    public static string CachedThousandsString(long value) => GetThousandsString(value);

    public static string CachedThousandsString(int value) => GetThousandsString(value);

    public static string CachedString(bool value) => value ? "true" : "false";

    public static string CachedStringAnalytics(bool value) => value ? "1" : "0";

    /// <summary>Empties every cache but the thousands one.</summary>
    public static void PurgeCache()
    {
        // Strings already handed out stay valid; the next request for a number builds its text
        // anew.
        Cache.Clear();
        UIntCache.Clear();
        DotCache.Clear();
        DoubleDigits.Clear();
    }

    /// <summary>
    /// The makers passed in are static lambdas that capture nothing, so a hit costs one lookup and
    /// no new string.
    /// </summary>
    private static string Get(Dictionary<long, string> cache, long value, Func<long, string> make)
    {
        if (!cache.TryGetValue(value, out var s))
        {
            s = make(value);
            cache[value] = s;
        }

        return s;
    }
}
