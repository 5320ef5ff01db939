namespace Services.Ads;

public enum AudioAdFormat
{
    Skippable,
    Rewarded,
}

/// <summary>How a play ended, with the service's codes.</summary>
public enum AudioAdResult
{
    Finished = 1,
    Skipped = 2,
    Stopped = 3,
    Failed = 5,
}

/// <summary>
/// The audio-advertisement plug-in: a format, a request that plays when it gets an advertisement, a notice when
/// playing starts and one when it ends with its result; availability answers through a callback, later.
/// </summary>
public interface IAudioAds
{
    event Action? PlaybackStarted;

    event Action<AudioAdResult>? PlaybackEnded;

    AudioAdFormat Format { get; set; }

    void RequestAndPlay();

    void CheckAvailability(Action<bool> answer);
}

/// <summary>The stand-in: switched off (the default) nothing is available and every play fails; on, it plays for the configured time and ends with the configured result.</summary>
public sealed class LocalAudioAds(ServiceHost host) : IAudioAds
{
    private const string Service = "audioAds";
    private bool _playing;

    public event Action? PlaybackStarted;

    public event Action<AudioAdResult>? PlaybackEnded;

    public AudioAdFormat Format { get; set; } = AudioAdFormat.Skippable;

    public void RequestAndPlay()
    {
        host.Log.Call(Service, nameof(RequestAndPlay), new { format = Format.ToString() });
        var s = host.Settings.AudioAds;
        if (!s.Enabled || _playing)
        {
            host.Dispatcher.Post(() => End(AudioAdResult.Failed));
            return;
        }

        _playing = true;
        host.Dispatcher.Post(() =>
        {
            host.Log.Event(Service, "PlaybackStarted");
            PlaybackStarted?.Invoke();
            host.Dispatcher.Post(() =>
            {
                _playing = false;
                End(s.Result);
            }, s.DurationSeconds);
        });
    }

    public void CheckAvailability(Action<bool> answer)
    {
        host.Log.Call(Service, nameof(CheckAvailability));
        bool available = host.Settings.AudioAds.Enabled && !_playing;
        host.Dispatcher.Post(() => answer(available));
    }

    private void End(AudioAdResult result)
    {
        host.Log.Event(Service, "PlaybackEnded", new { result = result.ToString(), code = (int)result });
        PlaybackEnded?.Invoke(result);
    }
}
