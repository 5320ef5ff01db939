/*
 * Drives the scene's advertisement rules against the local mediation through Hub signals. A test
 * writes Settings and PlayerProfile first, then calls StartRules, which builds the layer and the
 * scene's side together and waits for the remote values. After that it fires requests, steps the
 * clock and closes what is on screen with CloseAd. Results are read from the request callbacks,
 * the tracking signals, the banner state and the error popup.
 */
using System.Numerics;
using Ads;
using Data;
using Data.Analytics;
using Data.Levels;
using Data.Purchasing;
using Engine;
using Engine.Data;
using Engine.Ui;
using Game.Tests.Ui;
using Player;
using Profile;
using Purchasing;
using R3;
using SignalsFramework;
using UI;
using UI.Screens.Stages;
using Veskel.OrrinSDK.Internal.Advertisement;

namespace Game.Tests.Monetization;

public sealed class AdsManagerTests : AdsLayerTest
{
    private const string NoAdsProduct = "configs/purchasing/products/NoAds.asset.json";
    private const string VipOffer = "configs/purchasing/offers/VipSubscriptionOffer.asset.json";

    /// <summary>
    /// These fields are null until StartRules fills them, so a test must call it before it reads
    /// one.
    /// </summary>
    private UiFixture? _ui;
    private SceneObject? _backdrop;
    private Button? _closeBanner;
    private Label? _errorText;
    private VipManager? _vip;
    private AdsManager? _rules;

    /// <summary>
    /// xUnit makes a new instance for each case, so the profile is initialised before a test writes
    /// purchases or a subscription into it.
    /// </summary>
    public AdsManagerTests() => PlayerProfile.Init();

    private static string NoAdsId => AssetDatabase.Load<ProductConfig>(NoAdsProduct).Id!;

    /// <summary>
    /// Interstitials as the rules see them, on a stepped clock. A row: the remote grace level, the last level passed
    /// (its visual index, -1 for none), the remote grace time, an advertisement watched first, the seconds waited
    /// from the moment the timer was set (the values' arrival, or that advertisement's close), what the player
    /// owns, and whether the interstitial then shows. The remote cool-downs are 20 s after an interstitial and
    /// 10 s after a rewarded video.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, "", 0, "", true)]
    [InlineData(1, -1, 0, "", 0, "", false)]
    [InlineData(3, 2, 0, "", 0, "", false)]
    [InlineData(3, 3, 0, "", 0, "", true)]
    [InlineData(0, -1, 30, "", 29.5, "", false)]
    [InlineData(0, -1, 30, "", 30.3, "", true)]
    [InlineData(0, 0, 0, "interstitial", 19.5, "", false)]
    [InlineData(0, 0, 0, "interstitial", 20.3, "", true)]
    [InlineData(0, 0, 0, "rewarded", 9.5, "", false)]
    [InlineData(0, 0, 0, "rewarded", 10.3, "", true)]
    [InlineData(0, 5, 0, "", 0, "no-ads", false)]
    [InlineData(0, 5, 0, "", 0, "vip saved", false)]
    [InlineData(0, 5, 0, "", 0, "vip known", false)]
    public void Interstitials_keep_the_grace_level_grace_time_cool_downs_and_no_ads(
        long graceLevel, int passed, double graceTime, string before, double wait, string owns, bool shows)
    {
        Settings.int_grace_level = graceLevel;
        Settings.int_grace_time = graceTime;
        if (owns == "no-ads")
        {
            PlayerProfile.NonConsumablePurchases.Add(NoAdsId);
        }

        // Both "vip saved" and "vip known" store a subscription, but only the second also
        // initialises the VipManager. The first row therefore shows that a stored subscription
        // alone is enough to hold an interstitial back.
        PlayerProfile.VipSubscriptionData = new VipSubscriptionData { IsSubscribed = owns.StartsWith("vip", StringComparison.Ordinal) };
        StartRules(vipKnown: owns == "vip known");
        if (passed >= 0)
        {
            // The grace level itself has to be passed: with level 3, passing index 2 still refuses
            // the interstitial and passing index 3 allows it.
            Pass(passed);
        }

        // Holds the full length the interstitial timer was last set to, which is the grace time
        // unless an advertisement watched first replaces it with a cool-down.
        double started = graceTime;
        if (before == "interstitial")
        {
            Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, null));
            started = Settings.cooldown_between_INTs;
        }
        else if (before == "rewarded")
        {
            Hub.ShowRewardedVideo.Fire(new RewardedVideoAdRequest(RVShowReason.Other, null, null, null, false, null));
            started = Settings.cooldown_after_RVs;
        }

        if (before.Length > 0)
        {
            // The overlay needs these steps to come up, because CloseAd presses a button on it and
            // cannot work without one.
            Step(2);
            CloseAd();
            StepSeconds(0.3);
        }

        // The full length less what the timer still shows is the time already gone, and only the
        // rest of the wait is stepped. After an interstitial, a timer at 19.7 of 20 means 0.3 s
        // are gone, so a wait of 19.5 steps 19.2 s more. The Max keeps the step from going
        // negative when more time has passed than the row asks for.
        StepSeconds(Math.Max(0, wait - (started - AdvertisementManager.InterstitialTimer)));
        var ran = new List<string>();
        Hub.ShowInterstitial.Fire(new InterstitialAdRequest(() => ran.Add("closed"), () => ran.Add("failed")));
        Step(2);
        // A refused request puts nothing on screen, so there is an overlay to close only when the
        // interstitial shows.
        if (shows)
        {
            CloseAd();
        }

        // The joined text also catches a callback that runs twice or both callbacks running, for
        // example "closed,failed".
        Assert.Equal(shows ? "closed" : "failed", string.Join(",", ran));

        // A rewarded video is held back by none of these.
        var rewarded = new List<string>();
        // Half a second is far inside the 20 s cool-down that follows a shown interstitial, so the
        // video in those rows plays while the timer is still running.
        StepSeconds(0.5);
        Hub.ShowRewardedVideo.Fire(new RewardedVideoAdRequest(RVShowReason.Other, () => rewarded.Add("closed"), null, () => rewarded.Add("failed"), false, null));
        Step(2);
        CloseAd();
        Assert.Equal("closed", string.Join(",", rewarded));
    }

    [Fact]
    public void The_first_closed_interstitial_offers_no_ads_once_and_the_banner_close_button_offers_it_every_time()
    {
        StartRules();
        var offers = new List<string>();
        var tracked = 0;
        // Subscribed before the first request, so that the offer made at the first close is
        // caught.
        Track(Hub.OfferPurchase.Subscribe(offers.Add));
        Track(Hub.TrackShowInsterstitial.Subscribe(_ => tracked++));

        for (int i = 0; i < 2; i++)
        {
            Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, null));
            Step(2);
            CloseAd();
            // Waits 20.5 s, just past the cool-down. Without it the second interstitial would be
            // refused and CloseAd would find no overlay.
            StepSeconds(Settings.cooldown_between_INTs + 0.5);
        }

        Assert.Equal(2, tracked);
        // Two interstitials were closed and tracked, yet only one offer was made.
        Assert.Equal([NoAdsId], offers);
        Assert.True(PlayerProfile.NoAdsOffered);

        // StartRules puts the close button at the origin, so each tap hits it. The offer already
        // made does not limit the button: one offer from the interstitial and two from the taps
        // make three.
        _ui!.Tap(Vector2.Zero);
        _ui.Tap(Vector2.Zero);
        Assert.Equal([NoAdsId, NoAdsId, NoAdsId], offers);
    }

    [Theory]
    [InlineData("watched", "rewarded,closed", true, "")]
    [InlineData("closed early", "closed", false, "")]
    [InlineData("not loaded", "failed", false, AdsManager.NoAvailableErrorText)]
    [InlineData("display fails", "failed", false, AdsManager.ShowFailedErrorText)]
    public void A_rewarded_request_hears_its_outcome_and_only_a_reward_is_tracked(string how, string expected, bool tracked, string error)
    {
        if (how == "not loaded")
        {
            // Has to be set before the layer starts loading. StartRules is then told not to wait,
            // since the rewarded unit is not going to be ready.
            Host.Settings.Ads.Fill = false;
        }

        StartRules(waitForLoads: how != "not loaded");
        Assert.Equal(how != "not loaded", StageConditions.CanShowRewardedVideo());
        // Set only after the units are loaded, so the video counts as available and fails at the
        // show itself. That is what separates ShowFailedErrorText from NoAvailableErrorText.
        Host.Settings.Ads.DisplayFails = how == "display fails";
        var shows = new List<RVShowReason>();
        var specific = new List<string>();
        Track(Hub.TrackShowRewarded.Subscribe(d => shows.Add(d.ShowReason)));
        Track(Hub.TrackSpecificShowRewardedEvent.Subscribe(specific.Add));

        var ran = new List<string>();
        Hub.ShowRewardedVideo.Fire(new RewardedVideoAdRequest(RVShowReason.Revive,
            () => ran.Add("closed"), () => ran.Add("rewarded"), () => ran.Add("failed"), true, "rv_revive"));
        Step(2);
        if (Mediation.ShowingOverlay is not null)
        {
            // The video lasts 2 s, so 2.3 s earns the reward and 0.5 s closes it too early for
            // one.
            StepSeconds(how == "watched" ? 2.3 : 0.5);
            CloseAd();
        }

        Assert.Equal(expected, string.Join(",", ran));
        Assert.Equal(tracked ? [RVShowReason.Revive] : [], shows);
        Assert.Equal(tracked ? ["rv_revive"] : [], specific);
        // Text counts only while the popup is visible. A hidden popup reads as no error, whatever
        // its label holds.
        Assert.Equal(error, _errorText!.SceneObject.ActiveInHierarchy ? _errorText.Text : "");
    }

    [Fact]
    public void The_banner_shows_with_its_backdrop_until_no_ads_or_a_vip_tier_is_bought()
    {
        int bannersTracked = 0;
        // Subscribed before StartRules because the banner already shows while that method runs,
        // and a later subscription would miss the signal.
        Track(Hub.TrackShowBanner.Subscribe(_ => bannersTracked++));
        StartRules();
        // The extra steps give a repeated banner signal time to appear, so the count of one means
        // it was tracked once and not again.
        Step(10);

        Assert.True(AdvertisementManager.IsBannerActive);
        Assert.True(_backdrop!.ActiveSelf);
        Assert.Equal(1, bannersTracked);

        // A purchase that is neither the no-ads product nor a VIP tier must leave the banner
        // alone.
        Hub.PurchaseCompleted.Fire("some_coins");
        Assert.True(AdvertisementManager.IsBannerActive);
        // The signal alone takes the banner down: the test writes no purchase to the profile and
        // steps no frame before checking.
        Hub.PurchaseCompleted.Fire(AssetDatabase.Load<SubscriptionOfferConfig>(VipOffer).SubscriptionTiers[0].Id!);
        Assert.False(AdvertisementManager.IsBannerActive);
        Assert.False(_backdrop.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_banner_shown_at_start_follows_the_vip_state_once_it_is_known(bool subscribed, bool shown)
    {
        // The VipManager exists but has not been initialised, and the banner shows in the
        // meantime.
        StartRules(vipKnown: false);
        Assert.True(AdvertisementManager.IsBannerActive);

        PlayerProfile.VipSubscriptionData = new VipSubscriptionData { IsSubscribed = subscribed };
        // Initialising makes the state known, and the banner and its backdrop must agree with it
        // at once, with no step in between.
        _vip!.Initialize();
        Assert.Equal(shown, AdvertisementManager.IsBannerActive);
        Assert.Equal(shown, _backdrop!.ActiveSelf);
    }

    [Fact]
    public void A_player_without_ads_sees_no_banner_from_the_start()
    {
        // Owned before the rules start, so they find the purchase in the profile and hear no
        // purchase signal.
        PlayerProfile.NonConsumablePurchases.Add(NoAdsId);
        StartRules();
        Step(10);
        Assert.False(AdvertisementManager.IsBannerActive);
        Assert.False(_backdrop!.ActiveSelf);
        // The empty call log shows that the banner was never asked for, which a banner shown and
        // then hidden would not pass.
        Assert.Empty(Calls("ads", "ShowBanner"));
    }

    [Fact]
    public void With_mediation_switched_off_every_request_fails_and_no_backdrop_stands_in_for_a_banner()
    {
        Settings.Mediation = false;
        StartRules(waitForLoads: false);
        Step(3);

        var ran = new List<string>();
        Hub.ShowInterstitial.Fire(new InterstitialAdRequest(() => ran.Add("closed"), () => ran.Add("interstitial failed")));
        Hub.ShowRewardedVideo.Fire(new RewardedVideoAdRequest(RVShowReason.Other, null, null, () => ran.Add("rewarded failed"), false, null));
        // No step lies between the requests and this check, so both failures must be reported
        // inside the Fire calls.
        Assert.Equal(["interstitial failed", "rewarded failed"], ran);
        Assert.Equal(AdsManager.NoAvailableErrorText, _errorText!.Text);
        Assert.False(StageConditions.CanShowRewardedVideo());
        Assert.False(_backdrop!.ActiveSelf);
        Assert.Empty(Calls("ads", "ShowBanner"));

        // Once the rules go, the stages ask nobody: a rewarded video is asked for again.
        EngineObject.Destroy(_rules!.SceneObject);
        // The step lets the destruction take effect. The answer then turns from false to true
        // although mediation is still off, so the refusal came from the rules.
        Step();
        Assert.True(StageConditions.CanShowRewardedVideo());
    }

    /// <summary>
    /// The layer and, in the same frame (as the main scene activates right after the layer is switched on), the
    /// scene's side: the stats, the VIP state (known when asked), the rules with their backdrop, close button and
    /// error popup. Then steps until the remote values are in and, when asked, both units are loaded.
    /// </summary>
    private void StartRules(bool vipKnown = true, bool waitForLoads = true)
    {
        CreateLayer();
        _ui = new UiFixture();
        var canvas = _ui.Canvas;
        // The canvas is destroyed when the test's tracked items are disposed.
        Track(Disposable.Create(() => EngineObject.Destroy(canvas)));
        _backdrop = _ui.Rect("Banner Backdrop", new Vector2(0f, -900f), new Vector2(1080f, 96f));
        _closeBanner = _ui.Button("Close Banner", Vector2.Zero);
        // Under the backdrop the button hides and shows with it. Passing true keeps it at the
        // origin, where the tests tap, although the backdrop sits at -900.
        _closeBanner.SceneObject.Transform.SetParent(_backdrop.Transform, true);

        var popupObject = _ui.Rect("Error Popup", Vector2.Zero, new Vector2(10f, 10f));
        var root = _ui.Rect("Root", Vector2.Zero, new Vector2(900f, 230f), popupObject);
        _errorText = _ui.Rect("Text", Vector2.Zero, new Vector2(800f, 200f), root).AddComponent<Label>();
        // Switched off while the component is added, so that Popup has its fields before it first
        // becomes active. The duration of 100 keeps an error on screen until a test reads it.
        popupObject.SetActive(false);
        var popup = popupObject.AddComponent<Popup>().Set("_root", root.Transform).Set("_text", _errorText).Set("_duration", 100f);
        popupObject.SetActive(true);

        Make<StatsTracker>("Stats");
        _vip = Make<VipManager>("Vip");
        // Done before the rules are made, so that they find the VIP state already known when they
        // start.
        if (vipKnown)
        {
            _vip.Initialize();
        }

        _rules = Make<AdsManager>("Ads",
            ("_bannerBackground", _backdrop), ("_closeBannerBtn", _closeBanner), ("_errorPopup", popup),
            ("_noAdsProduct", AssetDatabase.Load<ProductConfig>(NoAdsProduct)),
            ("_vipOffer", AssetDatabase.Load<SubscriptionOfferConfig>(VipOffer)));
        // Comes last because the rules must exist when the remote values arrive, the moment from
        // which the grace time counts.
        WaitForLayer(waitForLoads);
    }

    /// <summary>
    /// Plays one level through in signal form. Only the loading signal carries the level's data, so
    /// it has to come first for the completion to be credited to the given index.
    /// </summary>
    private static void Pass(int visualIndex)
    {
        Hub.LevelLoadingCompleted.Fire(new LevelMetaData { VisualLevelIndex = visualIndex });
        Hub.LevelStarted.Fire();
        Hub.LevelComplete.Fire();
    }
}
