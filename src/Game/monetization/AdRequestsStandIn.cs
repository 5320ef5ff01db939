using Data;
using Engine;
using R3;
using Services;
using Services.Ads;

namespace Ads;

/// <summary>
/// Answers the game's advertisement requests with the ad-mediation service directly, with no rules of its own:
/// a rewarded video or an interstitial is shown when one is loaded, and its requester hears of the reward, the
/// close or the failure. One full-screen advertisement at a time; a request while one is on screen, or while none
/// is loaded, fails at once. Each unit is loaded again after every show. Stands in until the game's
/// advertisement rules take the requests.
/// </summary>
public sealed class AdRequestsStandIn : Behaviour
{
    [Serialized] private string _rewardedUnit = "rewarded";
    [Serialized] private string _interstitialUnit = "interstitial";

    private IAdMediation? _ads;
    private RewardedVideoAdRequest? _rewarded;
    private InterstitialAdRequest? _interstitial;

    /// <summary>A full-screen advertisement asked for by a request is on screen.</summary>
    public bool IsShowing => _rewarded is not null || _interstitial is not null;

    protected override void OnCreated()
    {
        var ads = _ads = ServiceHost.Current.AdMediation;
        ads.Initialized += LoadUnits;
        ads.Rewarded.RewardReceived += OnRewardReceived;
        ads.Rewarded.Hidden += OnRewardedHidden;
        ads.Rewarded.DisplayFailed += OnRewardedFailed;
        ads.Interstitial.Hidden += OnInterstitialHidden;
        ads.Interstitial.DisplayFailed += OnInterstitialFailed;
        if (ads.IsInitialized)
        {
            LoadUnits();
        }
        else
        {
            ads.InitializeSdk();
        }

        Hub.ShowRewardedVideo.Subscribe(ShowRewarded).AddTo(this);
        Hub.ShowInterstitial.Subscribe(ShowInterstitial).AddTo(this);
    }

    protected override void OnDestroyed()
    {
        if (_ads is not { } ads)
        {
            return;
        }

        ads.Initialized -= LoadUnits;
        ads.Rewarded.RewardReceived -= OnRewardReceived;
        ads.Rewarded.Hidden -= OnRewardedHidden;
        ads.Rewarded.DisplayFailed -= OnRewardedFailed;
        ads.Interstitial.Hidden -= OnInterstitialHidden;
        ads.Interstitial.DisplayFailed -= OnInterstitialFailed;
    }

    private void LoadUnits()
    {
        _ads?.LoadRewardedAd(_rewardedUnit);
        _ads?.LoadInterstitial(_interstitialUnit);
    }

    private void ShowRewarded(RewardedVideoAdRequest request)
    {
        if (_ads is not { IsInitialized: true } ads || IsShowing || !ads.IsRewardedAdReady(_rewardedUnit))
        {
            if (_ads is { IsInitialized: true } && !IsShowing)
            {
                _ads.LoadRewardedAd(_rewardedUnit);
            }

            request.OnAdShowFailed?.Invoke();
            return;
        }

        _rewarded = request;
        ads.ShowRewardedAd(_rewardedUnit, request.ShowReason.ToString());
    }

    private void ShowInterstitial(InterstitialAdRequest request)
    {
        if (_ads is not { IsInitialized: true } ads || IsShowing || !ads.IsInterstitialReady(_interstitialUnit))
        {
            if (_ads is { IsInitialized: true } && !IsShowing)
            {
                _ads.LoadInterstitial(_interstitialUnit);
            }

            request.OnAdShowFailed?.Invoke();
            return;
        }

        _interstitial = request;
        ads.ShowInterstitial(_interstitialUnit);
    }

    private void OnRewardReceived(string unit, AdReward reward, AdInfo info) => _rewarded?.OnAdRewarded?.Invoke();

    private void OnRewardedHidden(string unit, AdInfo info)
    {
        var request = _rewarded;
        _rewarded = null;
        _ads?.LoadRewardedAd(_rewardedUnit);
        request?.OnAdClosed?.Invoke();
    }

    private void OnRewardedFailed(string unit, AdError error, AdInfo info)
    {
        var request = _rewarded;
        _rewarded = null;
        _ads?.LoadRewardedAd(_rewardedUnit);
        request?.OnAdShowFailed?.Invoke();
    }

    private void OnInterstitialHidden(string unit, AdInfo info)
    {
        var request = _interstitial;
        _interstitial = null;
        _ads?.LoadInterstitial(_interstitialUnit);
        request?.OnAdClosed?.Invoke();
    }

    private void OnInterstitialFailed(string unit, AdError error, AdInfo info)
    {
        var request = _interstitial;
        _interstitial = null;
        _ads?.LoadInterstitial(_interstitialUnit);
        request?.OnAdShowFailed?.Invoke();
    }
}
