namespace Data.Analytics;

/// <summary>A rewarded video that earned its reward.</summary>
public readonly record struct RVTrackData(RVShowReason ShowReason);
