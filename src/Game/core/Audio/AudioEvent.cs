using Engine;
using Engine.Audio;
using Engine.Data;

namespace Audio.Events;

/// <summary>
/// A sound definition: how a source is set up to play it (clips, volume, pitch, delay, looping, mixer group)
/// and how long it takes to fade out when interrupted. Played through <see cref="Audio.AudioEventExt.PoolPlay(AudioEvent)"/>.
/// </summary>
public abstract class AudioEvent : DataAsset
{
    [Serialized] private float _delayBeforePlaying;

    /// <summary>Usually used when sound must be interrupted: the time it takes to lerp from the source's initial volume to zero.</summary>
    [Serialized] private float _fadeOutDuration = 0.1f;

    /// <summary>Starts at a random sample instead of 0; useful for ambient sounds.</summary>
    [Serialized] private bool _randomSampleTime;
    [Serialized] private bool _isLooping;
    [Serialized] private int _priority = 128;
    [Serialized] private float _spatialBlend;
    [Serialized] private AudioMixerGroup? _audioMixerGroup;

    public float SpatialBlend => _spatialBlend;

    public bool IsLooping => _isLooping;

    public AudioMixerGroup? AudioMixerGroup => _audioMixerGroup;

    public float DelayBeforePlaying => _delayBeforePlaying;

    public float FadeOutDuration => _fadeOutDuration;

    protected bool RandomSampleTime => _randomSampleTime;

    public virtual float VolumeModifier => 1f;

    public abstract float TotalLength { get; }

    /// <summary>Sets the object's source up to play this event, avoiding clip <paramref name="nonRepeatIndex"/>; returns the clip index chosen (or -1).</summary>
    public virtual int Setup(Audio.AudioObject audioObject, int nonRepeatIndex) => Setup(audioObject.MimicSource, nonRepeatIndex);

    public abstract int Setup(AudioSource source, int nonRepeatIndex);

    /// <summary>Plays clip <paramref name="index"/> (the first one when out of range) from its start.</summary>
    public abstract void PlayExact(AudioSource source, int index);

    public virtual void Stop(AudioSource source) => source.Stop();

    /// <summary>A volume drawn for one playing.</summary>
    public abstract float SampleVolume();

    /// <summary>Loop, priority, mixer group and spatial blend of the event on <paramref name="source"/>.</summary>
    protected virtual void SetupSource(AudioSource source)
    {
        source.Loop = _isLooping;
        source.Priority = _priority;
        source.OutputAudioMixerGroup = _audioMixerGroup;
        source.SpatialBlend = _spatialBlend;
    }
}
