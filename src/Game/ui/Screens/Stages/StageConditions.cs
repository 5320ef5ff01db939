using Engine;

namespace UI.Screens.Stages;

/// <summary>
/// What the stages ask of the advertisement side before they show: whether a rewarded video can be shown now
/// (the revive offer) and whether an interstitial follows a lost level. The advertisement rules set these when
/// they start; until then every rewarded video is asked of the service directly and no interstitial follows a
/// fail. Both go back to these answers with every new engine runtime.
/// </summary>
public static class StageConditions
{
    static StageConditions() => EngineRuntime.Created += _ => Reset();

    public static Func<bool> CanShowRewardedVideo { get; set; } = DefaultCanShowRewardedVideo;

    public static Func<bool> ShowInterstitialAfterFail { get; set; } = DefaultShowInterstitialAfterFail;

    public static void Reset()
    {
        CanShowRewardedVideo = DefaultCanShowRewardedVideo;
        ShowInterstitialAfterFail = DefaultShowInterstitialAfterFail;
    }

    private static bool DefaultCanShowRewardedVideo() => true;

    private static bool DefaultShowInterstitialAfterFail() => false;
}
