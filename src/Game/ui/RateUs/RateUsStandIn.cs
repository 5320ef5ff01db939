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
/// answer to that request a won level would never lead to the next one. Added beside the level spawner when the
/// first scene has one and no stand-in of its own.
/// </summary>
public sealed class RateUsStandIn : Behaviour
{
    /// <summary>Adds a stand-in to the level spawner's object when the loaded scenes have a spawner and no stand-in.</summary>
    [RunOnLoad(LoadStage.AfterFirstScene)]
    public static void AddBesideLevelSpawner()
    {
        if (SceneObject.FindFirst<LevelSpawner>(includeInactive: true) is { } spawner
            && SceneObject.FindFirst<RateUsStandIn>(includeInactive: true) is null)
        {
            spawner.SceneObject.AddComponent<RateUsStandIn>();
        }
    }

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
