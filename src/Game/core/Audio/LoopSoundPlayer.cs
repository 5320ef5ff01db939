/*
 * Wraps one audio source in play, pause and timed fade-out. SmoothPause only records the starting
 * volume and time; OnUpdate then lowers the volume from those values and calls Pause at the end.
 * The faded volume is not restored, so resuming goes through Play, which sets a volume and cancels
 * the fade.
 */
using Engine;
using Engine.Audio;

namespace Sounds;

/// <summary>A looping source with a smooth pause: <see cref="SmoothPause"/> lowers the volume linearly over <c>_pauseFadeoutDuration</c> seconds, then pauses.</summary>
public sealed class LoopSoundPlayer : Behaviour, IUpdateCallback
{
    [Serialized] private float _pauseFadeoutDuration = 0.5f;
    [Serialized] private AudioSource? _source;

    private float _fadeoutStartTime;
    private float _volumeStartValue;
    private float _fadeoutDuration;

    public bool IsPlaying { get; private set; }

    public bool IsFadeout { get; private set; }

    private AudioSource Source => _source ??= SceneObject.GetComponent<AudioSource>() ?? throw new InvalidOperationException($"The loop player '{Name}' has no audio source.");

    public void Play(float volume)
    {
        var source = Source;
        source.Volume = volume;
        source.Play();
        IsPlaying = true;
        IsFadeout = false;
    }

    public void Restart(float volume)
    {
        Source.Stop();
        Play(volume);
    }

    public void SetVolume(float volume) => Source.Volume = volume;

    public void Pause()
    {
        Source.Pause();
        IsPlaying = false;
    }

    /// <summary>
    /// Calling this again during a fade restarts the full duration from the already lowered volume.
    /// </summary>
    public void SmoothPause()
    {
        IsFadeout = true;
        _volumeStartValue = Source.Volume;
        _fadeoutStartTime = Time.Elapsed;
        _fadeoutDuration = _pauseFadeoutDuration;
    }

    public void OnUpdate()
    {
        if (!IsPlaying || !IsFadeout)
        {
            return;
        }

        // With a 0.5 s fade from volume 0.8, 0.2 s in gives p = 0.4 and volume 0.48; a zero
        // duration pauses on the next update.
        float p = _fadeoutDuration > 0f ? (Time.Elapsed - _fadeoutStartTime) / _fadeoutDuration : 1f;
        if (p >= 1f)
        {
            Pause();
            return;
        }

        Source.Volume = _volumeStartValue * (1f - GameMath.Clamp01(p));
    }

    protected override void OnDisabled()
    {
        // Checks for a source first because the Source getter throws when there is none.
        if (_source is not null || SceneObject.GetComponent<AudioSource>() is not null)
        {
            Pause();
        }
    }
}
