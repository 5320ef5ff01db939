using System.Globalization;

namespace Engine.Ui;

/// <summary>Number formatting for labels, always in the invariant culture (so "1,234" and "0.5" on every machine).</summary>
public static class TextFormat
{
    private static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    /// <summary>Thousands separated, no decimals: 12345 gives "12,345".</summary>
    public static string N0(long value) => value.ToString("n0", s_invariant);

    /// <summary>Thousands separated, no decimals (rounded half away from zero).</summary>
    public static string N0(double value) => value.ToString("n0", s_invariant);

    /// <summary>Up to two decimals, none when whole: 1.5 gives "1.5", 2 gives "2", 0.125 gives "0.13".</summary>
    public static string UpTo2Decimals(double value) => value.ToString("0.##", s_invariant);

    /// <summary>At least two digits: 7 gives "07" (minutes and seconds of a timer).</summary>
    public static string D2(int value) => value.ToString("D2", s_invariant);

    /// <summary>A composite format ("{0:D2}:{1:D2}", "LEVEL {0}") in the invariant culture.</summary>
    public static string Format(string format, params object?[] args) => string.Format(s_invariant, format, args);

    /// <summary>An interpolated string in the invariant culture.</summary>
    public static string Invariant(FormattableString text) => text.ToString(s_invariant);
}
