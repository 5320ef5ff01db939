using Engine;

namespace Services.Ads;

/// <summary>Error codes of the mediation service; their names are what logs show.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
    AdNotReady = -24,
    DisplayFailed = -23,
    FullscreenAdAlreadyShowing = -23001,
}

public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>What the service knows of a shown or loaded advertisement.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat AdFormat, string NetworkName, string? Placement, double Revenue);

public sealed record AdError(AdErrorCode Code, string Message);

public sealed record AdReward(string Label, int Amount);

/// <summary>The notifications of one advertisement format; they are raised on the main thread, after the call that caused them returned.</summary>
public sealed class AdUnitEvents
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdError, AdInfo>? DisplayFailed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? Hidden;

    /// <summary>Rewarded advertisements only: the player watched long enough.</summary>
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    public event Action<string, AdInfo>? RevenuePaid;

    internal void RaiseLoaded(string unit, AdInfo info) => Loaded?.Invoke(unit, info);

    internal void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);

    internal void RaiseDisplayed(string unit, AdInfo info) => Displayed?.Invoke(unit, info);

    internal void RaiseDisplayFailed(string unit, AdError error, AdInfo info) => DisplayFailed?.Invoke(unit, error, info);

    internal void RaiseClicked(string unit, AdInfo info) => Clicked?.Invoke(unit, info);

    internal void RaiseHidden(string unit, AdInfo info) => Hidden?.Invoke(unit, info);

    internal void RaiseRewardReceived(string unit, AdReward reward, AdInfo info) => RewardReceived?.Invoke(unit, reward, info);

    internal void RaiseRevenuePaid(string unit, AdInfo info) => RevenuePaid?.Invoke(unit, info);
}

/// <summary>
/// The ad-mediation service: start-up with a key, a user id and privacy flags; interstitial and rewarded units
/// that load, report readiness and show; a banner. Interstitial and rewarded notifications come in this order:
/// a show gives Displayed, RevenuePaid, then (rewarded, watched to the end) RewardReceived, then Hidden when
/// the player closes it; Clicked whenever the player presses the advertisement itself.
/// </summary>
public interface IAdMediation
{
    /// <summary>The name the service reports as its ad platform.</summary>
    string PlatformName { get; }

    bool IsInitialized { get; }

    /// <summary>The device is a tablet (bigger banners).</summary>
    bool IsTablet { get; }

    /// <summary>Raised once, after <see cref="InitializeSdk"/>.</summary>
    event Action? Initialized;

    AdUnitEvents Interstitial { get; }

    AdUnitEvents Rewarded { get; }

    /// <summary>Banner notifications: Loaded, LoadFailed, Clicked, RevenuePaid.</summary>
    AdUnitEvents Banner { get; }

    void SetHasUserConsent(bool hasUserConsent);

    void SetIsAgeRestrictedUser(bool isAgeRestricted);

    void SetDoNotSell(bool doNotSell);

    void SetUserId(string userId);

    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement = null);

    void SetInterstitialLocalExtraParameter(string adUnitId, string key, object? value);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string? placement = null);

    void SetRewardedAdLocalExtraParameter(string adUnitId, string key, object? value);

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void SetBannerPlacement(string adUnitId, string? placement);

    void SetBannerLocalExtraParameter(string adUnitId, string key, object? value);

    /// <summary>Shows the banner; asked before the banner exists, it shows once it is created.</summary>
    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>Opens the service's own screen listing its state (units, fill, network), until the player closes it.</summary>
    void ShowMediationDebugger();
}
