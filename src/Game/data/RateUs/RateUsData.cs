using Engine;

namespace Data.RateUs;

/// <summary>The saved rate-us state of the profile.</summary>
[DataRecord]
public record struct RateUsData
{
    public bool RateUsDeniedCompletely;
    public bool RateUsFirstCancel;
    public bool RateUsSecondCancel;

    /// <summary>Levels counted towards the prompt.</summary>
    public int RateUsLevels;
    public int RateUsSessionsPlayed;

    /// <summary>Unix seconds, UTC.</summary>
    public long LastCancelTime;
}
