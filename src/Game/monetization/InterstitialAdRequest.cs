namespace Ads;

/// <summary>A request to show an interstitial if the rules allow one.</summary>
public readonly record struct InterstitialAdRequest(Action? OnAdClosed, Action? OnAdShowFailed);
