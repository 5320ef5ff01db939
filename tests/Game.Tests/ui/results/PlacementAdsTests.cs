/*
 * Runs ad requests through AdsManager, MediationManager and the local mediation back-end instead
 * of a recorded signal. StartAds installs the settings, creates both managers and leaves time for
 * ads to load. One test taps a placement's ad button and closes the overlay late or early; the
 * other fires requests with no ad available.
 */
using Ads;
using Data;
using Engine.Platform;
using Profile;
using R3;
using Services;
using SignalsFramework;
using Veskel.OrrinSDK.Internal;
using Veskel.OrrinSDK.Internal.Mediation;

namespace Game.Tests.Ui.Results;

/// <summary>The screens' ad requests as the advertisement rules answer them, over the publisher layer's mediation back-end.</summary>
public sealed class PlacementAdsTests : ResultsTest
{
    [Fact]
    public void A_rewarded_video_watched_to_the_end_pays_the_placement_once_and_a_closed_one_pays_nothing()
    {
        StartAds();
        PlayerProfile.Skipits = 0;
        var (placement, ad, _) = Placement(0f);
        int rewards = 0;
        placement.ReceiveReward.Subscribe(_ => rewards++);
        // The local back-end exposes the overlay on screen, which lets the test close the ad as a
        // player would.
        var ads = (Services.Ads.LocalAdMediation)ServiceHost.Current.AdMediation;

        Press(ad);
        StepSeconds(0.2);
        var overlay = ads.ShowingOverlay!;
        Assert.NotNull(overlay);
        // The ad runs more than five seconds before it is closed, which earns the reward; the
        // second one is closed after about one second and leaves the count at 1.
        StepSeconds(5.3);
        Assert.True(overlay.Press("close"));
        Step(3);
        Assert.Equal(1, rewards);
        Assert.False(placement.IsRequestPending);

        // Loaded again; closed half way this time.
        StepSeconds(1);
        Press(ad);
        StepSeconds(1);
        Assert.True(ads.ShowingOverlay!.Press("close"));
        Step(3);
        Assert.Equal(1, rewards);
        Assert.False(placement.IsRequestPending);
    }

    [Fact]
    public void A_request_with_nothing_loaded_fails_at_once()
    {
        // Fill is turned off before StartAds, because loading happens during its one second wait.
        ServiceHost.Current.Settings.Ads.Fill = false;
        StartAds();
        int failed = 0;
        Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, () => failed++));
        Hub.ShowRewardedVideo.Fire(new RewardedVideoAdRequest(default, null, null, () => failed++, false, null));
        // Each request reports its failure during Fire, with no frame stepped in between, so a
        // caller is not left waiting.
        Assert.Equal(2, failed);
        Assert.Empty(OverlayRegistry.Current.Showing);
    }

    /// <summary>The layer's mediation back-end and the rules, with nothing else of the layer, then a second to load.</summary>
    private void StartAds()
    {
        // The settings are replaced before the managers are created, so mediation and both ad
        // units are configured by then.
        OrrinSDKSettings.Replace(new OrrinSDKSettings
        {
            Mediation = true,
            mediationInterstitialAndroidAdUnit = "interstitial",
            mediationRewardedVideoAndroidAdUnit = "rewarded",
        });
        Make<MediationManager>();
        Make<AdsManager>();
        StepSeconds(1);
    }
}
