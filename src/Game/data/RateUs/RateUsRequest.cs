using Engine;
using Engine.Data;

namespace Data.RateUs;

/// <summary>What happens when the rate-us step is over: an interstitial first if asked, then a level load or reload.</summary>
public readonly record struct RateUsRequest(bool ShouldLoadLevel, bool ShouldReloadLevel, bool ShouldShowInterstitialAd);
