using EditorExtensions.Attributes;
using Engine;
using Engine.Data;

namespace Data.RateUs;

/// <summary>When the game asks the player to rate it, counted in completed levels.</summary>
public class RateUsConfig : DataAsset
{
    public const string MenuPath = "Data/Rate Us Config";
    public const string DefaultFileName = "RateUsConfig";

    [Serialized, MinMaxSingleInt(1, 5)] private int _starsToOpenStore = 4;

    [Serialized, FoldOutStart("Android")] private int _androidLevelsToShowFirstTime = 2;
    [Serialized] private int _androidLevelsToShowSecondTime = 10;
    [Serialized, FoldOutEnd] private int _androidLevelsToShowThirdTime = 24;

    [Serialized, FoldOutStart("iOS")] private int _iosLevelsToShowFirstTime = 2;
    [Serialized] private int _iosLevelsToShowSecondTime = 10;
    [Serialized, FoldOutEnd] private int _iosLevelsToShowThirdTime = 24;

    /// <summary>A rating of at least this many stars opens the store page.</summary>
    public int StarsToOpenStore => _starsToOpenStore;

    public int LevelsToShowFirstTime => _androidLevelsToShowFirstTime;

    public int LevelsToShowSecondTime => _androidLevelsToShowSecondTime;

    public int LevelsToShowThirdTime => _androidLevelsToShowThirdTime;

    /// <summary>
    /// Whether the prompt is due for this saved state: never after a complete denial; otherwise once the counted
    /// levels reach the threshold of the current step (third after a second cancel, second after a first, else first).
    /// </summary>
    public bool ShouldShowRateUsFor(in RateUsData data)
    {
        if (data.RateUsDeniedCompletely)
        {
            return false;
        }

        int threshold = data.RateUsSecondCancel ? LevelsToShowThirdTime
            : data.RateUsFirstCancel ? LevelsToShowSecondTime
            : LevelsToShowFirstTime;
        return data.RateUsLevels >= threshold;
    }

    /// <summary>The prompt is due and the player has never cancelled or denied it.</summary>
    public bool IsFirstRateUsShowFor(in RateUsData data)
        => ShouldShowRateUsFor(data) && !data.RateUsFirstCancel && !data.RateUsDeniedCompletely;

    protected override void Validate(List<string> errors)
    {
        if (_starsToOpenStore is < 1 or > 5)
        {
            errors.Add($"_starsToOpenStore must be 1 to 5, not {_starsToOpenStore}");
        }

        CheckThresholds(errors, "android", _androidLevelsToShowFirstTime, _androidLevelsToShowSecondTime, _androidLevelsToShowThirdTime);
        CheckThresholds(errors, "ios", _iosLevelsToShowFirstTime, _iosLevelsToShowSecondTime, _iosLevelsToShowThirdTime);
    }

    private static void CheckThresholds(List<string> errors, string prefix, int first, int second, int third)
    {
        if (first < 0 || second < 0 || third < 0)
        {
            errors.Add($"_{prefix}LevelsToShow... thresholds cannot be negative ({first}, {second}, {third})");
        }
    }
}
