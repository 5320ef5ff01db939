namespace Analytics;

/// <summary>What the level back-ends are told of a level start or finish.</summary>
public record struct LevelAnalyticsData
{
    public const string WinCompletionReason = "win";
    public const string FailedCompletionReason = "fail";

    /// <summary>The level's location name, "Location_" and the visual location number.</summary>
    public string LocationName;

    /// <summary>The visual level index + 1.</summary>
    public int LevelNumber;

    /// <summary>"Level_" and the number.</summary>
    public string LevelName;

    /// <summary>1 for a special level, else 0.</summary>
    public int IsSpecial;

    /// <summary>The saved count of level starts, in decimal.</summary>
    public string TotalSessionsPlayed;

    /// <summary>Null at the start; "win" or "fail" at the finish.</summary>
    public string? CompletionResult;

    /// <summary>0 at the start; at the finish the level's last progress in whole percent, rounded up.</summary>
    public int Progress;
}
