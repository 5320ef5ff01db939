using Engine;
using Services;
using Services.Ads;

namespace Veskel.OrrinSDK.Internal.Advertisement;

/// <summary>
/// The audio-advertisement back-end: a skippable audio advertisement in place of an interstitial and a rewarded
/// one, played through the audio-advertisement plug-in. It registers its two play handlers with the
/// advertisement API; the game itself plays none. An action given to a play replaces the stored one of its
/// kind; one left out keeps the action of an earlier play.
/// </summary>
public sealed class AudioAdManager : AdvertisementManager
{
    private Action? _onStartPlayAudioEvent;
    private Action? _onSkipdPlayingEvent;
    private Action? _onStopPlayingEvent;
    private Action? _onFailPlayingEvent;
    private Action? _onFinishPlayingEvent;
    private IAudioAds? _audioAdPlugin;
    private bool _availability;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (settings is not { AudioAds: true })
        {
            Destroy(this);
            return;
        }

        var plugin = _audioAdPlugin = ServiceHost.Current.AudioAds;
        plugin.PlaybackStarted += OnPlaybackStarted;
        plugin.PlaybackEnded += OnPlaybackEnded;
        OnPlayAudioRewardedAd += PlayAudioAdRewarded;
        OnPlayAudioInterstitialdAd += PlayAudioAdInterstitial;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_audioAdPlugin is not { } plugin)
        {
            return;
        }

        plugin.PlaybackStarted -= OnPlaybackStarted;
        plugin.PlaybackEnded -= OnPlaybackEnded;
        OnPlayAudioRewardedAd -= PlayAudioAdRewarded;
        OnPlayAudioInterstitialdAd -= PlayAudioAdInterstitial;
    }

    public void PlayAudioAdInterstitial(Action? OnStartPlaying, Action? OnSkipdPlaying, Action? OnStopPlaying, Action? OnFailPlaying, Action? OnFinishPlaying)
    {
        _onSkipdPlayingEvent = OnSkipdPlaying ?? _onSkipdPlayingEvent;
        Play(AudioAdFormat.Skippable, OnStartPlaying, OnStopPlaying, OnFailPlaying, OnFinishPlaying);
    }

    public void PlayAudioAdRewarded(Action? OnStartPlaying, Action? OnStopPlaying, Action? OnFailPlaying, Action? OnFinishPlaying)
        => Play(AudioAdFormat.Rewarded, OnStartPlaying, OnStopPlaying, OnFailPlaying, OnFinishPlaying);

    /// <summary>
    /// Asks the plug-in whether an advertisement is available and answers at once with what it knows: true only
    /// when the plug-in answered within this call.
    /// </summary>
    public bool IsAudioAdReadyToPlay()
    {
        _availability = false;
        _audioAdPlugin?.CheckAvailability(available => _availability = available);
        return _availability;
    }

    private void Play(AudioAdFormat format, Action? start, Action? stop, Action? fail, Action? finish)
    {
        if (_audioAdPlugin is not { } plugin)
        {
            return;
        }

        _onStartPlayAudioEvent = start ?? _onStartPlayAudioEvent;
        _onStopPlayingEvent = stop ?? _onStopPlayingEvent;
        _onFailPlayingEvent = fail ?? _onFailPlayingEvent;
        _onFinishPlayingEvent = finish ?? _onFinishPlayingEvent;
        plugin.Format = format;
        plugin.RequestAndPlay();
    }

    private void OnPlaybackStarted() => _onStartPlayAudioEvent?.Invoke();

    private void OnPlaybackEnded(AudioAdResult result)
    {
        var action = result switch
        {
            AudioAdResult.Finished => _onFinishPlayingEvent,
            AudioAdResult.Skipped => _onSkipdPlayingEvent,
            AudioAdResult.Stopped => _onStopPlayingEvent,
            AudioAdResult.Failed => _onFailPlayingEvent,
            _ => null,
        };
        action?.Invoke();
    }
}
