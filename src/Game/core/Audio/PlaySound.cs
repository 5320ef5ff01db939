using Audio.Events;
using Engine;
using UpdateSys;
using Utility;

namespace Audio;

/// <summary>Plays a sound definition attached to a transform, on start when <see cref="PlayOnStart"/> is set or by <see cref="Play"/>.</summary>
public sealed class PlaySound : Behaviour
{
    [Serialized] public bool PlayOnStart;
    [Serialized] private AudioEvent? _audioEvent;
    [Serialized] private bool _useAudioSyncTrm;

    /// <summary>The transform the pooled sound object is attached to.</summary>
    [Serialized] private Transform? _attachSoundTo;

    public AudioEvent? AudioEvent => _audioEvent;

    public void Play(bool fit, float fitDuration)
    {
        if (_audioEvent is not null)
        {
            _audioEvent.PoolPlay(_attachSoundTo, out _, 0f, fit, fitDuration, -1);
        }
    }

    protected override void OnCreated()
    {
        if (_useAudioSyncTrm)
        {
            _attachSoundTo = AudioSync.SyncedTransform;
        }
    }

    protected override void OnStarted()
    {
        if (PlayOnStart)
        {
            Play(false, 0f);
        }
    }
}
