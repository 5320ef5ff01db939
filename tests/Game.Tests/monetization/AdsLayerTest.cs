using System.Text.Json.Nodes;
using Engine;
using Game.Tests.data;
using Services;
using Services.Ads;
using Veskel.OrrinSDK.Internal;
using Veskel.OrrinSDK.Internal.Advertisement;
using Veskel.OrrinSDK.Internal.Analytics;
using Veskel.OrrinSDK.Internal.Mediation;

namespace Game.Tests.Monetization;

/// <summary>
/// The publisher layer's advertisement side on the local services: settings with mediation, event analytics and
/// attribution on, the remote configuration answering the settings' rule values, fast loads and a rewarded video
/// of 2 s. <see cref="StartLayer"/> builds the service object (remote configuration and the back-ends) and steps
/// until the values are in and both units are loaded.
/// </summary>
public abstract class AdsLayerTest : SceneTestBase
{
    protected const string InterstitialUnit = "interstitial";
    protected const string RewardedUnit = "rewarded";
    protected const string BannerUnit = "banner";

    protected AdsLayerTest()
    {
        Settings = new OrrinSDKSettings
        {
            EventLog = true,
            Attribution = true,
            Mediation = true,
            mediationInterstitialAndroidAdUnit = InterstitialUnit,
            mediationRewardedVideoAndroidAdUnit = RewardedUnit,
            mediationBannerAndroidAdUnit = BannerUnit,
            cooldown_between_INTs = 20,
            cooldown_after_RVs = 10,
        };
        var ads = Host.Settings.Ads;
        ads.LoadDelaySeconds = 0.1;
        ads.InitializeDelaySeconds = 0.05;
        ads.RewardedSeconds = 2;
        ads.InterstitialLockSeconds = 0;
    }

    protected OrrinSDKSettings Settings { get; }

    protected static ServiceHost Host => ServiceHost.Current;

    protected static LocalAdMediation Mediation => (LocalAdMediation)Host.AdMediation;

    protected SceneObject? Layer { get; private set; }

    /// <summary>The service object with the remote configuration, the mediation back-end and the given others, running.</summary>
    protected MediationManager StartLayer(bool audioAds = false, bool waitForLoads = true)
    {
        var mediation = CreateLayer(audioAds);
        WaitForLayer(waitForLoads);
        return mediation;
    }

    /// <summary>The service object switched on, this frame.</summary>
    protected MediationManager CreateLayer(bool audioAds = false)
    {
        OrrinSDKSettings.Replace(Settings);
        var go = Layer = Make<RemoteConfigManager>("OrrinSDK").SceneObject;
        go.SetActive(false);
        var mediation = go.AddComponent<MediationManager>();
        if (audioAds)
        {
            go.AddComponent<AudioAdManager>();
        }

        go.SetActive(true);
        return mediation;
    }

    /// <summary>Steps until the remote values are in and, when asked, both units are loaded.</summary>
    protected void WaitForLayer(bool waitForLoads = true)
    {
        var remote = Layer!.GetComponent<RemoteConfigManager>()!;
        StepUntil(() => remote.State == RemoteConfigState.ValuesReceived);
        if (waitForLoads)
        {
            StepUntil(() => Mediation.IsInterstitialReady(InterstitialUnit) && Mediation.IsRewardedAdReady(RewardedUnit));
        }
    }

    /// <summary>The call log's lines of <paramref name="service"/> named <paramref name="name"/> (a call or an event).</summary>
    protected static List<JsonObject> Calls(string service, string name)
        => Host.Log.Lines.Where(l => (string?)l["service"] == service && ((string?)l["call"] ?? (string?)l["event"]) == name).ToList();

    /// <summary>Presses the close button of the advertisement on screen, then lets its notifications arrive.</summary>
    protected static void CloseAd()
    {
        Assert.True(Mediation.ShowingOverlay!.Press("close"));
        Step(2);
    }

    /// <summary>The actions of one show and what ran, in order.</summary>
    protected sealed class Outcome
    {
        public List<string> Ran { get; } = new();

        public Action Start => () => Ran.Add("start");

        public Action Finish => () => Ran.Add("finish");

        public Action Failed => () => Ran.Add("failed");

        public Action Rewarded => () => Ran.Add("rewarded");

        public override string ToString() => string.Join(",", Ran);
    }

    protected static Outcome ShowInterstitial()
    {
        var o = new Outcome();
        AdvertisementManager.ShowInterstitial(o.Start, o.Finish, o.Failed);
        return o;
    }

    protected static Outcome ShowRewarded()
    {
        var o = new Outcome();
        AdvertisementManager.ShowRewardedAd(o.Start, o.Finish, o.Failed, o.Rewarded);
        return o;
    }
}
