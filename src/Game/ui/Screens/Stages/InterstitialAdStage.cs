using System.Collections;
using Ads;
using Data;
using Data.RateUs;
using Engine;
using Profile;
using SignalsFramework;

namespace UI.Screens.Stages;

/// <summary>
/// Asks for an interstitial after a short delay and goes on at once, without waiting for the advertisement.
/// After a win it is skipped when the rate-us screen is due for the first time (the interstitial then follows
/// that screen); after a fail it shows when the advertisement rules say so.
/// </summary>
public sealed class InterstitialAdStage : ScreenStage
{
    [Serialized] private float _showAdDelay;
    [Serialized] private bool _isAfterFail;
    [Serialized] private RateUsConfig? _rateUsConfig;

    private WaitSeconds? _waitForAd;

    public override bool ShouldBeShown => _isAfterFail
        ? StageConditions.ShowInterstitialAfterFail()
        : !(_rateUsConfig?.IsFirstRateUsShowFor(PlayerProfile.RateUsData) ?? false);

    public override void Show()
    {
        base.Show();
        StartRoutine(ShowAd());
    }

    protected override void OnCreated() => _waitForAd = new WaitSeconds(_showAdDelay);

    private IEnumerator ShowAd()
    {
        yield return _waitForAd;
        Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, null));
        Complete();
    }
}
