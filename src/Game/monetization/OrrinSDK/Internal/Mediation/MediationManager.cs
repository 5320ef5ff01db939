/*
 * Runs the whole life of the mediated advertisements, from setup to revenue reporting. OnCreated
 * configures the service, starts it and hooks the show and hide handlers into the inherited
 * advertisement events; loading begins only when the service raises Initialized. From then on each
 * full-screen format moves in a loop: load, show on request, then load again after a close or a
 * failed display, with a delayed retry after a failed load. Both formats put their finish actions
 * into the one inherited OnFinishAdEventHandler, which a close empties and runs, while the
 * per-format fields remember what to withdraw if the display fails. OnDestroyed undoes the
 * subscriptions.
 */
using System.Collections;
using System.Text;
using Engine;
using Engine.Platform;
using Services;
using Services.Ads;
using Services.Analytics;
using Veskel.OrrinSDK.Internal.Advertisement;
using Veskel.OrrinSDK.Internal.Analytics;

namespace Veskel.OrrinSDK.Internal.Mediation;

/// <summary>
/// The advertisement back-end over the ad-mediation service: starts the service with fixed privacy flags and a
/// fresh random user id, keeps one interstitial and one rewarded video loaded (retrying failed loads with an
/// exponential back-off), shows them with the requester's actions, sets the interstitial cool-down after each
/// advertisement, keeps the banner, and reports every paid impression to analytics and attribution.
/// The header-bidding service, when switched on, primes the first load of each format.
/// </summary>
public sealed class MediationManager : AdvertisementManager
{
    /// <summary>The banner's placement when it is created after a bid.</summary>
    public const string BannerPlacement = "MY_BANNER_PLACEMENT";

    /// <summary>
    /// Sent with the revenue to both analytics and attribution, so the two reports name the same
    /// currency.
    /// </summary>
    private const string Currency = "USD";

    /// <summary>
    /// The identifiers are copied from the settings in OnCreated and stay empty until then; the
    /// bidding ones also stay empty while the bidding switch is off.
    /// </summary>
    private string _sdkKey = "";
    private string _interstitialAdUnitId = "";
    private string _rewardedAdUnitId = "";
    private string _bannerAdUnitId = "";
    private string _biddingAppId = "";
    private string _biddingInterstitialSlotID = "";
    private string _biddingRewardedVideoSlotID = "";
    private string _biddingBannerSlotID = "";
    /// <summary>
    /// True until the first bid request of the format has been made. Retries and reloads go
    /// straight to LoadInterstitial or LoadRewardedAd, so they ask for no new bid.
    /// </summary>
    private bool _isInterstitialsFirstLoad = true;
    private bool _isRewardedFirstLoad = true;

    /// <summary>
    /// The instance whose events were subscribed, kept so that OnDestroyed unsubscribes from that
    /// same one instead of looking the service up again. Null when the mediation switch was off.
    /// </summary>
    private IAdMediation? _ads;
    /// <summary>
    /// Set once the four show and hide handlers have been added, so that OnDestroyed removes them
    /// only after a completed setup.
    /// </summary>
    private bool _registered;

    // The failure action and the finish action of the show now on screen, per format, so that a display failure
    // takes back exactly what its show handed over.
    private Action? _interstitialFinish;
    private Action? _interstitialFailed;
    private Action? _rewardedFinish;
    private Action? _rewardedFailed;

    /// <summary>
    /// Looked up from the current service host at each use, unlike the stored _ads.
    /// </summary>
    private static IAdMediation Ads => ServiceHost.Current.AdMediation;

    private static IHeaderBidding Bidding => ServiceHost.Current.HeaderBidding;

    /// <summary>The current retry count of each format (0 after a successful load).</summary>
    public int InterstitialRetryAttempt => interstitialRetryAttempt;

    public int RewardedRetryAttempt => rewardedRetryAttempt;

    /// <summary>The delay before the next load after <paramref name="attempt"/> failures in a row: 2, 4, ... 64 s.</summary>
    public static double RetryDelay(int attempt) => Math.Pow(2, Math.Min(6, attempt));

    /// <summary>A new 64-digit user id, each digit drawn from the engine's random source.</summary>
    public static string GenerateUserID()
    {
        // The characters are appended one by one, so leading zeros are kept, which a number would
        // lose.
        var id = new StringBuilder(64);
        for (int i = 0; i < 64; i++)
        {
            // Adding the drawn number to the character '0' gives the digit: 7 gives '7'. This
            // needs the upper bound 10 to be excluded, since '0' plus 10 would be ':'.
            id.Append((char)('0' + Rand.Range(0, 10)));
        }

        return id.ToString();
    }

    // The back-end sets up as soon as the service object is switched on, so that its handlers are registered before
    // anything of the scene that is activated in the same frame asks for an advertisement or the banner.
    protected override void OnCreated()
    {
        base.OnCreated();
        var s = settings;
        // The pattern also fails for null settings, so a missing settings object counts as
        // switched off.
        if (s is not { Mediation: true })
        {
            Destroy(this);
            // Destroy does not end this method; without the return the service would still be
            // started.
            return;
        }

        _sdkKey = s.mediationSDKKey;
        if (s.Bidding)
        {
            _biddingAppId = s.biddingAndroidAppId;
            _biddingInterstitialSlotID = s.BiddingAndroidInterstitialSlotID;
            _biddingRewardedVideoSlotID = s.BiddingAndroidRewardedVideoSlotID;
            _biddingBannerSlotID = s.BiddingAndroidBannerSlotID;
            // The bidding service is started and told the mediation network's name before
            // InitializeSdk, because the first loads, made after initialisation, already ask it
            // for bids.
            Bidding.Initialize(_biddingAppId);
            Bidding.SetMediationNetwork(Ads.PlatformName);
        }

        _interstitialAdUnitId = s.mediationInterstitialAndroidAdUnit;
        _rewardedAdUnitId = s.mediationRewardedVideoAndroidAdUnit;
        _bannerAdUnitId = s.mediationBannerAndroidAdUnit;

        var ads = _ads = Ads;
        ads.SetHasUserConsent(true);
        ads.SetIsAgeRestrictedUser(false);
        ads.SetDoNotSell(true);
        // Subscribed before InitializeSdk, so the notification is not missed even if it is raised
        // during that call.
        ads.Initialized += OnSdkInitialized;
        // The flags, the user id and the key are all handed over before InitializeSdk, so the
        // service has them when it starts.
        ads.SetUserId(GenerateUserID());
        ads.SetSdkKey(_sdkKey);
        ads.InitializeSdk();

        OnShowRewardedVideoEventHandler += ShowRewardedAd;
        OnShowInterstitialEventHandler += ShowInterstitial;
        OnShowBannerEventHandler += ShowBanner;
        OnHideBannerEventHandler += HideBanner;
        _registered = true;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_registered)
        {
            OnShowRewardedVideoEventHandler -= ShowRewardedAd;
            OnShowInterstitialEventHandler -= ShowInterstitial;
            OnShowBannerEventHandler -= ShowBanner;
            OnHideBannerEventHandler -= HideBanner;
        }

        // With the mediation switch off OnCreated stopped before storing the service, so there is
        // nothing to unsubscribe.
        if (_ads is not { } ads)
        {
            return;
        }

        ads.Initialized -= OnSdkInitialized;
        // The format handlers are added only in OnSdkInitialized. If the object goes before that,
        // these removals find no match and change nothing.
        ads.Interstitial.Loaded -= OnInterstitialLoaded;
        ads.Interstitial.LoadFailed -= OnInterstitialLoadFailed;
        ads.Interstitial.DisplayFailed -= OnInterstitialDisplayFailed;
        ads.Interstitial.Hidden -= OnInterstitialHidden;
        ads.Interstitial.RevenuePaid -= OnInterstitialRevenuePaid;
        ads.Rewarded.Loaded -= OnRewardedLoaded;
        ads.Rewarded.LoadFailed -= OnRewardedLoadFailed;
        ads.Rewarded.DisplayFailed -= OnRewardedDisplayFailed;
        ads.Rewarded.Displayed -= OnRewardedDisplayed;
        ads.Rewarded.Clicked -= OnRewardedClicked;
        ads.Rewarded.Hidden -= OnRewardedHidden;
        ads.Rewarded.RewardReceived -= OnRewardedRewardReceived;
        ads.Rewarded.RevenuePaid -= OnRewardedRevenuePaid;
        ads.Banner.Loaded -= OnBannerLoaded;
        ads.Banner.LoadFailed -= OnBannerLoadFailed;
        ads.Banner.Clicked -= OnBannerClicked;
        ads.Banner.RevenuePaid -= OnBannerRevenuePaid;
    }

    private void OnSdkInitialized()
    {
        Log.Info("[Mediation] The mediation service is initialised.", this);
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    // ---- Interstitials ----

    private void InitializeInterstitialAds()
    {
        // The handlers are added before the first load is requested, so its outcome reaches them
        // however soon it comes.
        var events = Ads.Interstitial;
        events.Loaded += OnInterstitialLoaded;
        events.LoadFailed += OnInterstitialLoadFailed;
        events.DisplayFailed += OnInterstitialDisplayFailed;
        events.Hidden += OnInterstitialHidden;
        events.RevenuePaid += OnInterstitialRevenuePaid;
        if (settings is { Bidding: true })
        {
            RequestInterstitialLAd();
        }
        else
        {
            LoadInterstitial();
        }
    }

    /// <summary>
    /// Makes the first load wait for a bid: the request's answer, good or bad, goes through
    /// LoadWithBid, which then starts the load. With the first-load flag already cleared it loads
    /// directly.
    /// </summary>
    private void RequestInterstitialLAd()
    {
        if (!_isInterstitialsFirstLoad)
        {
            Ads.LoadInterstitial(_interstitialAdUnitId);
            return;
        }

        _isInterstitialsFirstLoad = false;
        Bidding.RequestInterstitial(_biddingInterstitialSlotID,
            response => LoadWithBid(response, null, Ads.SetInterstitialLocalExtraParameter, _interstitialAdUnitId, Ads.LoadInterstitial),
            error => LoadWithBid(null, error, Ads.SetInterstitialLocalExtraParameter, _interstitialAdUnitId, Ads.LoadInterstitial));
    }

    /// <summary>
    /// Shared by both full-screen formats, which pass in their own attach and load methods. Callers
    /// give either a response or an error and null for the other. The load follows in both cases,
    /// so a failed bid does not leave the format without an advertisement.
    /// </summary>
    private void LoadWithBid(BidResponse? response, BidError? error, Action<string, string, object?> attach, string unit, Action<string> load)
    {
        // A bid can be answered after this object was destroyed; no load is started then.
        if (IsDestroyed)
        {
            return;
        }

        // The answer has to be attached before the load below, because it is an extra parameter of
        // that ad unit's request.
        if (response is not null)
        {
            attach(unit, IHeaderBidding.ResponseParameterKey, response);
        }
        else
        {
            attach(unit, IHeaderBidding.ErrorParameterKey, error);
        }

        load(unit);
    }

    private void LoadInterstitial()
    {
        Log.Info("Loading Interstitial", this);
        Ads.LoadInterstitial(_interstitialAdUnitId);
    }

    private void OnInterstitialLoaded(string unit, AdInfo info)
    {
        Log.Info("Interstitial loaded", this);
        // After a success the back-off starts over: the next failure counts as the first and waits
        // 2 s.
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string unit, AdError error)
    {
        // Counted before the delay is worked out, so the first failure gives 2 s and the third 8
        // s; from the sixth on it stays at 64 s.
        interstitialRetryAttempt++;
        double delay = RetryDelay(interstitialRetryAttempt);
        Log.Info("Load failed: " + error.Code + "\nRetrying in " + delay + "s...", this);
        Log.Info("Interstitial failed to load with error code: " + error.Code, this);
        // The retry's own outcome comes back to this handler or to OnInterstitialLoaded, so
        // loading goes on until one succeeds.
        StartRoutine(After(delay, LoadInterstitial));
    }

    /// <summary>
    /// Hides the inherited method of the same name; OnCreated hooks this one into the show event. A
    /// request either starts a show or has its failure action run at once; nothing is queued for
    /// later.
    /// </summary>
    private new void ShowInterstitial(Action? start, Action? finish, Action? failed)
    {
        // Needs both a loaded advertisement and the inherited permission flag, which is read only
        // when one is loaded.
        bool canShow = Ads.IsInterstitialReady(_interstitialAdUnitId) && IsCanShowInterstital;
        if (canShow)
        {
            start?.Invoke();
            // Added to the shared list rather than assigned, so finish actions already waiting
            // there are kept. Both this and the two fields are set before the show call, so a
            // close or display failure reported during it finds them.
            OnFinishAdEventHandler += finish;
            _interstitialFinish = finish;
            _interstitialFailed = failed;
            Ads.ShowInterstitial(_interstitialAdUnitId);
        }
        else
        {
            failed?.Invoke();
        }

        Log.Info("is CanShow Interstital - " + (canShow ? "True" : "False"), this);
    }

    private void OnInterstitialHidden(string unit, AdInfo info)
    {
        Log.Info("Interstitial dismissed", this);
        // Cleared before the finish actions run: if one of them started a new show, clearing
        // afterwards would wipe that show's actions.
        _interstitialFinish = _interstitialFailed = null;
        RunFinishActions();
        // The value is read at each close, so a value fetched remotely in the meantime takes
        // effect from the next close. It is set after the finish actions and so overrides a timer
        // value they may have set.
        InterstitialTimer = RemoteConfigValues.cooldown_between_INTs;
        LoadInterstitial();
    }

    // A show that could not display ends here: its finish action is taken back (it must not run at some later
    // close) and its requester hears of the failure.
    private void OnInterstitialDisplayFailed(string unit, AdError error, AdInfo info)
    {
        Log.Info("Interstitial failed to display with error code: " + error.Code, this);
        // The failure action is taken out first and run last, when the fields are already empty
        // and the next load is requested, so it may ask for another show.
        var failed = TakeBack(ref _interstitialFinish, ref _interstitialFailed);
        LoadInterstitial();
        failed?.Invoke();
    }

    private void OnInterstitialRevenuePaid(string unit, AdInfo info)
    {
        Log.Info("Interstitial revenue paid", this);
        TrackAdRevenue(info);
    }

    // ---- Rewarded videos ----

    private void InitializeRewardedAds()
    {
        var events = Ads.Rewarded;
        events.Loaded += OnRewardedLoaded;
        events.LoadFailed += OnRewardedLoadFailed;
        events.DisplayFailed += OnRewardedDisplayFailed;
        events.Displayed += OnRewardedDisplayed;
        events.Clicked += OnRewardedClicked;
        events.Hidden += OnRewardedHidden;
        events.RewardReceived += OnRewardedRewardReceived;
        events.RevenuePaid += OnRewardedRevenuePaid;
        if (settings is { Bidding: true })
        {
            RequestBiddingRewardedAd();
        }
        else
        {
            LoadRewardedAd();
        }
    }

    private void RequestBiddingRewardedAd()
    {
        if (!_isRewardedFirstLoad)
        {
            Ads.LoadRewardedAd(_rewardedAdUnitId);
            return;
        }

        _isRewardedFirstLoad = false;
        // Follows the interstitial's path, with the rewarded ad unit and the rewarded attach and
        // load methods.
        Bidding.RequestVideo(_biddingRewardedVideoSlotID, 320, 480,
            response => LoadWithBid(response, null, Ads.SetRewardedAdLocalExtraParameter, _rewardedAdUnitId, Ads.LoadRewardedAd),
            error => LoadWithBid(null, error, Ads.SetRewardedAdLocalExtraParameter, _rewardedAdUnitId, Ads.LoadRewardedAd));
    }

    private void LoadRewardedAd()
    {
        Log.Info("Loading rewarded ad", this);
        Ads.LoadRewardedAd(_rewardedAdUnitId);
    }

    private void OnRewardedLoaded(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad loaded", this);
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedLoadFailed(string unit, AdError error)
    {
        // Counts separately from the interstitial, so failures of one format do not lengthen the
        // other's delay.
        rewardedRetryAttempt++;
        double delay = RetryDelay(rewardedRetryAttempt);
        Log.Info("Load failed: " + error.Code + "\nRetrying in " + delay + "s...", this);
        Log.Info("Rewarded ad failed to load with error code: " + error.Code, this);
        StartRoutine(After(delay, LoadRewardedAd));
    }

    /// <summary>
    /// Unlike the interstitial, a rewarded video is shown whenever one is loaded;
    /// IsCanShowInterstital is not asked.
    /// </summary>
    private new void ShowRewardedAd(Action? start, Action? finish, Action? failed, Action? rewarded)
    {
        if (Ads.IsRewardedAdReady(_rewardedAdUnitId))
        {
            start?.Invoke();
            OnFinishAdEventHandler += finish;
            _rewardedFinish = finish;
            _rewardedFailed = failed;
            // Assigned, not added: one reward action is held at a time, and a null one clears what
            // an earlier show left.
            OnFinishRewardedVideoWithSuccessEventHandler = rewarded;
            Log.Info("Showing rewarded ad", this);
            Ads.ShowRewardedAd(_rewardedAdUnitId);
        }
        else
        {
            failed?.Invoke();
            Log.Info("Rewarded Ad not ready", this);
        }
    }

    private void OnRewardedRewardReceived(string unit, AdReward reward, AdInfo info)
    {
        Log.Info("Rewarded ad received reward", this);
        var rewarded = OnFinishRewardedVideoWithSuccessEventHandler;
        // Cleared before it runs, so a second reward notice for the same show pays nothing, and a
        // reward action that starts a new show does not lose the new one.
        OnFinishRewardedVideoWithSuccessEventHandler = null;
        rewarded?.Invoke();
    }

    /// <summary>
    /// Leaves the reward action in place, so a reward reported after the close is still given; the
    /// next show replaces it.
    /// </summary>
    private void OnRewardedHidden(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad dismissed", this);
        _rewardedFinish = _rewardedFailed = null;
        LoadRewardedAd();
        RunFinishActions();
        // A rewarded video also holds back interstitials, with its own cool-down, separate from
        // the one between two interstitials.
        InterstitialTimer = RemoteConfigValues.cooldown_after_RVs;
    }

    private void OnRewardedDisplayFailed(string unit, AdError error, AdInfo info)
    {
        Log.Info("Rewarded ad failed to display with error code: " + error.Code, this);
        var failed = TakeBack(ref _rewardedFinish, ref _rewardedFailed);
        // No reward may be paid for a video that did not display, so its action is dropped along
        // with the finish action.
        OnFinishRewardedVideoWithSuccessEventHandler = null;
        LoadRewardedAd();
        failed?.Invoke();
    }

    private void OnRewardedDisplayed(string unit, AdInfo info) => Log.Info("Rewarded ad displayed", this);

    private void OnRewardedClicked(string unit, AdInfo info) => Log.Info("Rewarded ad clicked", this);

    private void OnRewardedRevenuePaid(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad revenue paid", this);
        TrackAdRevenue(info);
    }

    // ---- Banner ----

    private void InitializeBannerAds()
    {
        var events = Ads.Banner;
        events.Loaded += OnBannerLoaded;
        events.LoadFailed += OnBannerLoadFailed;
        events.Clicked += OnBannerClicked;
        events.RevenuePaid += OnBannerRevenuePaid;
        // An empty ad unit means no banner is requested or created.
        if (string.IsNullOrEmpty(_bannerAdUnitId))
        {
            return;
        }

        if (settings is { Bidding: true })
        {
            RequestBanner();
        }
        else
        {
            Ads.CreateBanner(_bannerAdUnitId, BannerPosition.BottomCenter);
        }

        Ads.SetBannerBackgroundColor(_bannerAdUnitId, new Color(0f, 0f, 0f, 1f));
    }

    private void RequestBanner()
    {
        bool tablet = Ads.IsTablet;
        // Asks for a 728 by 90 banner on tablets and 320 by 50 elsewhere. Either answer leads to
        // CreateBannerWithBid, so the banner is created even when the bid fails.
        Bidding.RequestBanner(_biddingBannerSlotID, tablet ? 728 : 320, tablet ? 90 : 50,
            response => CreateBannerWithBid(IHeaderBidding.ResponseParameterKey, response),
            error => CreateBannerWithBid(IHeaderBidding.ErrorParameterKey, error));
    }

    private void CreateBannerWithBid(string key, object answer)
    {
        if (IsDestroyed)
        {
            return;
        }

        // The bid's answer is attached before the banner is created, as creation follows directly
        // and is what uses the ad unit.
        Ads.SetBannerLocalExtraParameter(_bannerAdUnitId, key, answer);
        CreateMediationBannerAd();
    }

    private void CreateMediationBannerAd()
    {
        Ads.CreateBanner(_bannerAdUnitId, BannerPosition.BottomCenter);
        Ads.SetBannerPlacement(_bannerAdUnitId, BannerPlacement);
    }

    private new void ShowBanner()
    {
        // The flag makes repeated calls harmless: only a change from hidden to shown reaches the
        // service, and HideBanner mirrors this.
        if (!IsBannerActive)
        {
            Ads.ShowBanner(_bannerAdUnitId);
            IsBannerActive = true;
        }
    }

    private new void HideBanner()
    {
        if (IsBannerActive)
        {
            Ads.HideBanner(_bannerAdUnitId);
            IsBannerActive = false;
        }
    }

    private void OnBannerLoaded(string unit, AdInfo info) => Log.Info("Banner ad loaded", this);

    private void OnBannerLoadFailed(string unit, AdError error) => Log.Info("Banner ad failed to load with error code: " + error.Code, this);

    private void OnBannerClicked(string unit, AdInfo info) => Log.Info("Banner ad clicked", this);

    private void OnBannerRevenuePaid(string unit, AdInfo info)
    {
        Log.Info("Banner ad revenue paid", this);
        TrackAdRevenue(info);
    }

    // ---- Shared ----

    private void RunFinishActions()
    {
        // The list is taken and emptied before it runs, so each action runs once, and one added by
        // a finish action waits for the next close.
        var finish = OnFinishAdEventHandler;
        OnFinishAdEventHandler = null;
        finish?.Invoke();
    }

    /// <summary>
    /// Withdraws a failed show's finish action and returns its failure action for the caller to
    /// run. With A and B waiting and B handed over by this show, only A remains; a null finish
    /// removes nothing. Both fields are emptied through the references.
    /// </summary>
    private Action? TakeBack(ref Action? finish, ref Action? failed)
    {
        OnFinishAdEventHandler -= finish;
        var taken = failed;
        finish = failed = null;
        return taken;
    }

    private void TrackAdRevenue(AdInfo info)
    {
        var s = settings;
        // The two reports have separate switches, so either can go out without the other; with
        // null settings neither does.
        if (s is { EventLog: true })
        {
            ServiceHost.Current.Analytics.LogEvent(IAnalytics.AdImpressionEvent,
                new EventParameter(IAnalytics.ParameterAdPlatform, Ads.PlatformName),
                new EventParameter(IAnalytics.ParameterAdUnitName, info.AdUnitIdentifier),
                new EventParameter(IAnalytics.ParameterAdFormat, info.AdFormat.ToString()),
                new EventParameter(IAnalytics.ParameterAdSource, info.NetworkName),
                new EventParameter(IAnalytics.ParameterCurrency, Currency),
                new EventParameter(IAnalytics.ParameterValue, info.Revenue));
        }

        if (s is { Attribution: true })
        {
            ServiceHost.Current.Attribution.TrackAdRevenue(new AdRevenue(IAttribution.MediationRevenueSource, info.Revenue, Currency,
                info.NetworkName, info.AdUnitIdentifier, info.Placement));
        }
    }

    /// <summary>
    /// Waits the given seconds, then runs the action once; the load-failure handlers use it to
    /// space out their retries.
    /// </summary>
    private static IEnumerator After(double seconds, Action action)
    {
        yield return new WaitSeconds((float)seconds);
        action();
    }
}
