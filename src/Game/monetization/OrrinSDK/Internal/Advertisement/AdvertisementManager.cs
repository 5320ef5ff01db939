using Engine;
using Services;
using Veskel.OrrinSDK.Internal;
using Veskel.OrrinSDK.Internal.Analytics;

namespace Veskel.OrrinSDK.Internal.Advertisement;

/// <summary>
/// The publisher layer's advertisement API and the base of its advertisement back-ends. The static show
/// operations forward to the handlers a live back-end registered, so callers never know which back-end runs;
/// with none registered they do nothing. The interstitial timer counts down the time before an interstitial may
/// show: the grace time from the moment the remote values arrive, then the cool-down after each advertisement.
/// The static state belongs to one engine runtime: a new one starts with no handlers and a run-out timer.
/// </summary>
public abstract class AdvertisementManager : Behaviour, IUpdateCallback
{
    private static int s_timerFrame = -1;

    static AdvertisementManager() => EngineRuntime.Created += _ => ResetStatics();

    /// <summary>Shows an interstitial: start, finish and failed actions.</summary>
    public static Action<Action?, Action?, Action?>? OnShowInterstitialEventHandler;

    /// <summary>Shows a rewarded video: start, finish, failed and rewarded actions.</summary>
    public static Action<Action?, Action?, Action?, Action?>? OnShowRewardedVideoEventHandler;

    /// <summary>Plays a rewarded audio advertisement: start, stop, fail and finish actions.</summary>
    public static Action<Action?, Action?, Action?, Action?>? OnPlayAudioRewardedAd;

    /// <summary>Plays a skippable audio advertisement: start, skip, stop, fail and finish actions.</summary>
    public static Action<Action?, Action?, Action?, Action?, Action?>? OnPlayAudioInterstitialdAd;

    public static Action? OnShowBannerEventHandler;

    public static Action? OnHideBannerEventHandler;

    /// <summary>Seconds left before an interstitial may show.</summary>
    public static double InterstitialTimer { get; set; }

    public static bool IsBannerActive { get; set; }

    /// <summary>The timer has run out: an interstitial may show.</summary>
    public static bool IsCanShowInterstital { get; set; }

    /// <summary>The layer's settings, loaded when an advertisement component is created.</summary>
    protected static OrrinSDKSettings? settings { get; private set; }

    /// <summary>The finish actions of the advertisement on screen, combined; run when it closes.</summary>
    protected Action? OnFinishAdEventHandler { get; set; }

    protected Action? OnFinishRewardedVideoWithSuccessEventHandler { get; set; }

    protected int interstitialRetryAttempt { get; set; }

    protected int rewardedRetryAttempt { get; set; }

    public static void ShowInterstitial(Action? OnStartAdEvent, Action? OnFinishAdEvent, Action? OnFailedAdEvent)
        => OnShowInterstitialEventHandler?.Invoke(OnStartAdEvent, OnFinishAdEvent, OnFailedAdEvent);

    public static void ShowRewardedAd(Action? OnStartAdEvent, Action? OnFinishAdEvent, Action? OnFailedAdEvent, Action? OnFinishRewardedVideoWithSuccessEvent)
        => OnShowRewardedVideoEventHandler?.Invoke(OnStartAdEvent, OnFinishAdEvent, OnFailedAdEvent, OnFinishRewardedVideoWithSuccessEvent);

    public static void ShowBanner() => OnShowBannerEventHandler?.Invoke();

    public static void HideBanner() => OnHideBannerEventHandler?.Invoke();

    /// <summary>The mediation service has an interstitial loaded. The timer is not consulted here.</summary>
    public static bool IsInterstitialdAdReady()
        => settings is { Mediation: true } s && ServiceHost.Current.AdMediation.IsInterstitialReady(s.mediationInterstitialAndroidAdUnit);

    /// <summary>The mediation service has a rewarded video loaded.</summary>
    public static bool IsRewardedAdReady()
        => settings is { Mediation: true } s && ServiceHost.Current.AdMediation.IsRewardedAdReady(s.mediationRewardedVideoAndroidAdUnit);

    public static void PlayAudioInterstitialAd(Action? OnStartPlaying, Action? OnSkipdPlaying, Action? OnStopPlaying, Action? OnFailPlaying, Action? OnFinishPlaying)
        => OnPlayAudioInterstitialdAd?.Invoke(OnStartPlaying, OnSkipdPlaying, OnStopPlaying, OnFailPlaying, OnFinishPlaying);

    public static void PlayAudioRewardedAd(Action? OnStartPlaying, Action? OnStopPlaying, Action? OnFailPlaying, Action? OnFinishPlaying)
        => OnPlayAudioRewardedAd?.Invoke(OnStartPlaying, OnStopPlaying, OnFailPlaying, OnFinishPlaying);

    public static void SetInterstitialTimer(double time) => InterstitialTimer = time;

    public static void SetIsBannerActive(bool isActive) => IsBannerActive = isActive;

    protected override void OnCreated()
    {
        settings = OrrinSDKSettings.Load();
        RemoteConfigManager.OnRemoteConfigValuesReceived += StartGraceTime;
    }

    protected override void OnDestroyed() => RemoteConfigManager.OnRemoteConfigValuesReceived -= StartGraceTime;

    /// <summary>
    /// Runs the timer down by the frame's scaled time. Every live back-end calls this, but the timer runs once a
    /// frame, so a cool-down lasts its remote value whatever number of back-ends is live.
    /// </summary>
    public void OnUpdate()
    {
        if (s_timerFrame == Time.FrameCount)
        {
            return;
        }

        s_timerFrame = Time.FrameCount;
        if (InterstitialTimer > 0)
        {
            InterstitialTimer -= Time.DeltaTime;
            IsCanShowInterstital = false;
        }
        else
        {
            IsCanShowInterstital = true;
        }
    }

    private static void StartGraceTime() => InterstitialTimer = RemoteConfigValues.int_grace_time;

    private static void ResetStatics()
    {
        OnShowInterstitialEventHandler = null;
        OnShowRewardedVideoEventHandler = null;
        OnPlayAudioRewardedAd = null;
        OnPlayAudioInterstitialdAd = null;
        OnShowBannerEventHandler = null;
        OnHideBannerEventHandler = null;
        InterstitialTimer = 0;
        IsBannerActive = false;
        IsCanShowInterstital = false;
        settings = null;
        s_timerFrame = -1;
    }
}
