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
}
