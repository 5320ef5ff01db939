using Data.Analytics;

namespace Ads;

/// <summary>A request to show a rewarded video; the callbacks belong to the requester and may be missing.</summary>
public readonly record struct RewardedVideoAdRequest(
    RVShowReason ShowReason,
    Action? OnAdClosed,
    Action? OnAdRewarded,
    Action? OnAdShowFailed,
    bool TrackSpecificShow,
    string? SpecificShowEvent);
