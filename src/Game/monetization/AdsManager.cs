using Data;
using Data.Analytics;
using Data.Purchasing;
using Engine;
using Engine.Ui;
using Player;
using Profile;
using Purchasing;
using R3;
using Services;
using Services.Ads;
using SignalsFramework;
using UI;
using UI.Screens.Stages;
using Veskel.OrrinSDK.Internal.Advertisement;

namespace Ads;

/// <summary>
/// The game's one gate to advertisements. Screens publish <see cref="Hub.ShowInterstitial"/> and
/// <see cref="Hub.ShowRewardedVideo"/>; this decides whether the advertisement may show (the grace level and
/// the no-ads state for interstitials; the publisher layer adds its cool-down timer), hands it to the layer's
/// advertisement API, runs the requester's callbacks with the outcome and publishes what analytics track.
/// It keeps the banner and its backdrop in step with the no-ads state and offers the no-ads product once, after
/// the first interstitial. Rewarded videos are never blocked by the no-ads state.
/// </summary>
public sealed class AdsManager : Behaviour
{
    public const string NoAvailableErrorText = "NO VIDEO AVAILABLE!\nPLEASE TRY AGAIN LATER";
    public const string ShowFailedErrorText = "FAILED TO SHOW VIDEO!\nPLEASE TRY AGAIN LATER";

    private static readonly SceneInstance<AdsManager> s_instance = new();

    [Serialized] private SceneObject? _bannerBackground;
    [Serialized] private Button? _closeBannerBtn;
    [Serialized] private Popup? _errorPopup;
    [Serialized] private ProductConfig? _noAdsProduct;
    [Serialized] private SubscriptionOfferConfig? _vipOffer;
    [Serialized] private string _noAvailableErrorText = NoAvailableErrorText;
    [Serialized] private string _showFailedErrorText = ShowFailedErrorText;

    private RewardedVideoAdRequest _rewardedVideoAdRequest;
    private InterstitialAdRequest _interstitialAdRequest;
    private IAdMediation? _mediation;
    private bool _isInstance;

    public static AdsManager? Instance => s_instance.Value;

    /// <summary>An interstitial is loaded, the passed level is past the grace level and the player has advertisements.</summary>
    public bool CanShowInterstitial => AdvertisementManager.IsInterstitialdAdReady() && LevelIsAllowed() && !HasNoAds();

    /// <summary>A rewarded video is loaded; nothing else holds it back.</summary>
    public bool CanShowRewardedVideo => AdvertisementManager.IsRewardedAdReady();

    public long GraceLevel => RemoteConfigValues.int_grace_level;

    /// <summary>The grace level is below the visual number of the last level passed (1 before any).</summary>
    public static bool LevelIsAllowed()
    {
        long passed = StatsTracker.Instance is { } stats ? stats.PassedLevelMetaData.VisualLevelIndex + 1L : 1L;
        return RemoteConfigValues.int_grace_level < passed;
    }

    /// <summary>The player owns the no-ads product or is a VIP subscriber (the saved flag until the store answered).</summary>
    public bool HasNoAds()
    {
        if (_noAdsProduct?.Id is { Length: > 0 } id && PlayerProfile.NonConsumablePurchases.Contains(id))
        {
            return true;
        }

        if (VipManager.IsInitialized && VipManager.Instance is { } vip)
        {
            return vip.IsSubscribed();
        }

        return VipManager.IsSubscribedLocal();
    }

    /// <summary>Shows the banner, and its backdrop while a back-end is there to show one (mediation may be switched off).</summary>
    public void ShowBanner()
    {
        AdvertisementManager.ShowBanner();
        ToggleBannerBackground(AdvertisementManager.OnShowBannerEventHandler is not null);
    }

    public void HideBanner()
    {
        AdvertisementManager.HideBanner();
        ToggleBannerBackground(false);
    }

    public void ReviseBannerState()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (HasNoAds())
        {
            HideBanner();
        }
        else
        {
            ShowBanner();
        }
    }

    public void ToggleBannerBackground(bool state)
    {
        if (_bannerBackground is { IsDestroyed: false } backdrop)
        {
            backdrop.SetActive(state);
        }
    }

    /// <summary>Offers the no-ads product (the purchase offer popup answers) and remembers that it was offered.</summary>
    public void OfferNoAdsPurchase()
    {
        Hub.OfferPurchase.Fire(_noAdsProduct?.Id ?? "");
        PlayerProfile.NoAdsOffered = true;
    }

    protected override void OnCreated()
    {
        if (!s_instance.Claim(this))
        {
            return;
        }

        _isInstance = true;
        ToggleBannerBackground(false);
        _closeBannerBtn?.OnClick.Subscribe(_ => OfferNoAdsPurchase()).AddTo(this);
        Hub.ShowInterstitial.Subscribe(TryShowInterstitial).AddTo(this);
        Hub.ShowRewardedVideo.Subscribe(TryShowRewardedVideo).AddTo(this);
        Hub.PurchaseCompleted.Subscribe(OnPurchaseComplete).AddTo(this);
        SubscribeToMediationEvents();
        StageConditions.CanShowRewardedVideo = () => this is { IsDestroyed: false, CanShowRewardedVideo: true };
        StageConditions.ShowInterstitialAfterFail = () => RemoteConfigValues.show_int_if_fail;
    }

    // The banner is asked for once the scene has started, so a back-end switched on in the same frame as the
    // scene, before it or after it, has registered its handlers by then.
    protected override void OnStarted()
    {
        if (!_isInstance)
        {
            return;
        }

        if (!HasNoAds())
        {
            ShowBanner();
        }

        if (!VipManager.IsInitialized)
        {
            VipManager.InvokeOnInit(ReviseBannerState);
        }
    }

    protected override void OnDestroyed()
    {
        // The stages' questions go back to their defaults with the rules that answered them.
        if (_isInstance)
        {
            StageConditions.Reset();
        }

        s_instance.Release(this);
        if (_mediation is not null)
        {
            _mediation.Banner.Loaded -= OnBannerLoaded;
        }
    }

    private void SubscribeToMediationEvents()
    {
        _mediation = ServiceHost.Current.AdMediation;
        _mediation.Banner.Loaded += OnBannerLoaded;
    }

    private void OnBannerLoaded(string unit, AdInfo info) => Hub.TrackShowBanner.Fire();

    private void TryShowInterstitial(InterstitialAdRequest request)
    {
        if (CanShowInterstitial)
        {
            _interstitialAdRequest = request;
            AdvertisementManager.ShowInterstitial(null, InterstitialAdClosedEvent, InterstitialAdShowFailedEvent);
        }
        else
        {
            request.OnAdShowFailed?.Invoke();
        }
    }

    private void InterstitialAdShowFailedEvent() => _interstitialAdRequest.OnAdShowFailed?.Invoke();

    private void InterstitialAdClosedEvent()
    {
        _interstitialAdRequest.OnAdClosed?.Invoke();
        Hub.TrackShowInsterstitial.Fire();
        if (!HasNoAds() && !PlayerProfile.NoAdsOffered)
        {
            OfferNoAdsPurchase();
        }
    }

    private void TryShowRewardedVideo(RewardedVideoAdRequest request)
    {
        if (AdvertisementManager.IsRewardedAdReady())
        {
            _rewardedVideoAdRequest = request;
            AdvertisementManager.ShowRewardedAd(null, RewardedVideoAdClosedEvent, RewardedVideoAdShowFailedEvent, RewardedVideoAdRewardedEvent);
        }
        else
        {
            request.OnAdShowFailed?.Invoke();
            _errorPopup?.Show(_noAvailableErrorText);
        }
    }

    private void RewardedVideoAdClosedEvent() => _rewardedVideoAdRequest.OnAdClosed?.Invoke();

    private void RewardedVideoAdShowFailedEvent()
    {
        _rewardedVideoAdRequest.OnAdShowFailed?.Invoke();
        _errorPopup?.Show(_showFailedErrorText);
    }

    private void RewardedVideoAdRewardedEvent()
    {
        var request = _rewardedVideoAdRequest;
        request.OnAdRewarded?.Invoke();
        Hub.TrackShowRewarded.Fire(new RVTrackData(request.ShowReason));
        if (request.TrackSpecificShow)
        {
            Hub.TrackSpecificShowRewardedEvent.Fire(request.SpecificShowEvent ?? "");
        }
    }

    private void OnPurchaseComplete(string productId)
    {
        bool noAds = _noAdsProduct?.Id is { Length: > 0 } id && id == productId;
        if (noAds || _vipOffer?.ContainTierProduct(productId) == true)
        {
            HideBanner();
        }
    }
}
