using System.Globalization;
using Engine;

namespace Analytics.Economy;

/// <summary>The economy event of the last level played, kept in the profile until it is sent.</summary>
[DataRecord]
public record struct EconomyEventData
{
    public const string WinStatus = "win";
    public const string FailStatus = "fail";

    public string? LevelNumber;
    public string? Status;
    public int NormalAttemptNumber;
    public int BonusAttemptNumber;
    public bool IsBonusLevel;
    public long CoinsAmount;
    public long CoinsSpend;
    public string? UsedLeftGloveId;
    public string? UsedRightGloveId;
    public int PetsAmount;
    public string? UsedPetId;

    /// <summary>The attempts counted for the record's kind of level: bonus attempts on a bonus level, else ordinary ones.</summary>
    public readonly int GetAttemptNumber() => IsBonusLevel ? BonusAttemptNumber : NormalAttemptNumber;

    /// <summary>One line per value.</summary>
    public override readonly string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Join(Environment.NewLine,
            "LevelNumber: " + LevelNumber,
            "Status: " + Status,
            "AttemptNumber: " + GetAttemptNumber().ToString(c),
            "CoinsAmount: " + CoinsAmount.ToString(c),
            "CoinsSpend: " + CoinsSpend.ToString(c),
            "UsedLeftGloveId: " + UsedLeftGloveId,
            "UsedRightGloveId: " + UsedRightGloveId,
            "PetsAmount: " + PetsAmount.ToString(c),
            "UsedPetId: " + UsedPetId);
    }
}
