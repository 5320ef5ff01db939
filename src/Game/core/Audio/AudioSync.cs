using Audio.Events;
using Engine;
using Engine.Audio;
using UpdateSys;
using Utility;

namespace Audio;

/// <summary>
/// Keeps its object (and so the scene's audio listener, added here when the scene has none) on a chosen transform,
/// copied each late step. The transform last set while an instance was enabled is <see cref="SyncedTransform"/>.
/// </summary>
public sealed class AudioSync : Singleton<AudioSync>, ILateUpdatable
{
    [Serialized] private Transform? _syncToTransform;

    /// <summary>The transform the listener follows, as last copied when an instance was enabled.</summary>
    public static Transform? SyncedTransform { get; private set; }

    public Transform? SyncToTransform
    {
        get => _syncToTransform;
        set
        {
            _syncToTransform = value;
            if (value is not null)
            {
                this.StartLateUpdate();
            }
        }
    }

    public void OnSystemLateUpdate(float deltaTime)
    {
        if (_syncToTransform is null || _syncToTransform.IsDestroyed)
        {
            this.StopLateUpdate();
            return;
        }

        Transform.SetPositionAndRotation(_syncToTransform.Position, _syncToTransform.Rotation);
    }

    protected override void OnEnabled()
    {
        SyncedTransform = _syncToTransform;
        if (_syncToTransform is not null)
        {
            this.StartLateUpdate();
        }
    }

    protected override void OnDisabled() => this.StopLateUpdate();

    protected override void OnStarted()
    {
        if (SceneObject.FindFirst<AudioListener>() is null)
        {
            SceneObject.AddComponent<AudioListener>();
        }
    }
}

/// <summary>When enabled, makes the scene's <see cref="AudioSync"/> follow this object.</summary>
public sealed class AudioSyncTarget : Behaviour
{
    protected override void OnEnabled()
    {
        if (AudioSync.InstanceNoVerbose is { } sync)
        {
            sync.SyncToTransform = Transform;
        }
    }
}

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
