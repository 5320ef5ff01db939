using Ads;
using Data;
using Data.RateUs;
using Engine;
using Levels;
using R3;
using SignalsFramework;

namespace UI.RateUs;

/// <summary>
/// Carries out what a result screen asks for when it ends (<see cref="Hub.ShowRateUs"/>) while the game has no
/// rate-us screen: an interstitial first when asked, then the next level loaded or the level reloaded. Without an
/// answer to that request a won level would never lead to the next one. It sits with the main scene's managers.
/// </summary>
public sealed class RateUsStandIn : Behaviour
{
    protected override void OnCreated() => Hub.ShowRateUs.Subscribe(CarryOut).AddTo(this);

    private static void CarryOut(RateUsRequest request)
    {
        if (request.ShouldShowInterstitialAd)
        {
            Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, null));
        }

        if (request.ShouldReloadLevel)
        {
            Hub.ReloadLevel.Fire();
        }
        else if (request.ShouldLoadLevel)
        {
            Hub.LoadLevel.Fire();
        }
    }
}
