namespace Data.Analytics;

/// <summary>A rate-us answer: 0 for a cancel, else the number of stars.</summary>
public readonly record struct RateUsTrackData(int RateResult);
