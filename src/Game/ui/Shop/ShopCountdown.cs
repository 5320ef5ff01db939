using System.Globalization;

namespace UI;

/// <summary>The shop's countdown text: hours, minutes and seconds, with the days in front once a day or more is left.</summary>
public static class ShopCountdown
{
    public const string NextAttemptFormat = "Next attempt in\n{0}";

    public static string Format(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        string clock = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
        return left.Days > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}d {1}", left.Days, clock) : clock;
    }

    public static string NextAttempt(TimeSpan left) => string.Format(CultureInfo.InvariantCulture, NextAttemptFormat, Format(left));
}
