using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Plays a clip at its object's position. The playhead runs on the real frame clock at <see cref="Pitch"/> times
/// normal speed, whether or not a sound device exists: a clip ends after its length divided by the pitch, a
/// looping one wraps, a pitch of 0 holds the playhead (a silent wait, still "playing"). Deactivating or disabling
/// the source stops it; enabling it with <see cref="PlayOnAwake"/> starts it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Serialized] private AudioClip? _clip;
    [Serialized] private AudioMixerGroup? _outputAudioMixerGroup;
    [Serialized] private bool _playOnAwake = true;
    [Serialized] private bool _loop;
    [Serialized] private bool _mute;
    [Serialized] private float _volume = 1f;
    [Serialized] private float _pitch = 1f;
    [Serialized] private int _priority = 128;
    [Serialized] private float _spatialBlend;
    [Serialized] private float _minDistance = 1f;
    [Serialized] private float _maxDistance = 500f;

    private bool _playing;
    private bool _paused;
    private float _position;
    private float _startAt;
    private int _startFrame = -1;

    internal int Voice = -1;
    internal bool Wrapped;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            Stop();
            _clip = value;
        }
    }

    /// <summary>The volume group it plays through, or none.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _outputAudioMixerGroup;
        set => _outputAudioMixerGroup = value;
    }

    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = GameMath.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 1 normal, 2 twice as fast (and an octave up), 0 holds the playhead silently; negative plays backwards.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>0 (most important) to 256 (least); when voices run out, the least important sound is the one not heard.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>0: heard the same everywhere; 1: fully placed in the world (distance and direction from the listener).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = GameMath.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this distance a placed sound is at full volume; beyond it the volume falls as min / distance.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = MathF.Max(0.01f, value);
    }

    /// <summary>Beyond this distance a placed sound gets no quieter.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = MathF.Max(_minDistance, value);
    }

    /// <summary>True from <see cref="Play"/> until the clip ends or it is stopped; false while paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _playing && _paused;

    /// <summary>
    /// The playhead in seconds. Set while playing, it seeks; set while stopped, it is where the next
    /// <see cref="Play"/> starts (once).
    /// </summary>
    public float Time
    {
        get => _playing ? _position : _startAt;
        set
        {
            float length = _clip?.Length ?? 0f;
            float t = GameMath.Clamp(value, 0f, length);
            if (_playing)
            {
                _position = t;
                Wrapped = true;
            }
            else
            {
                _startAt = t;
            }
        }
    }

    /// <summary>The playhead in sample frames of the clip.</summary>
    public int TimeSamples
    {
        get => _clip is null ? 0 : (int)MathF.Min(_clip.Samples, MathF.Floor(Time * _clip.Frequency + 1e-3f));
        set
        {
            if (_clip is not null)
            {
                Time = Math.Clamp(value, 0, _clip.Samples) / (float)_clip.Frequency;
            }
        }
    }

    /// <summary>Starts the clip from the start time (or from the beginning), restarting it if it plays.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[Audio] '{Name}': cannot play a disabled audio source.", this);
            return;
        }

        if (_clip is null)
        {
            Stop();
            return;
        }

        var system = EngineRuntime.Current.GetSystem<AudioSystem>();
        if (_playing)
        {
            system.EndVoice(this);
        }

        _playing = true;
        _paused = false;
        _position = _startAt;
        _startAt = 0f;
        // Played during a frame, the clip starts with the next one; played between frames, the next frame's time counts.
        _startFrame = EngineRuntime.Current.Loop.InFrame ? Engine.Time.FrameCount : -1;
        Wrapped = false;
        system.Track(this);
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        bool was = _playing;
        _playing = false;
        _paused = false;
        _position = 0f;
        Wrapped = false;
        if (was)
        {
            EngineRuntime.Current.FindSystem<AudioSystem>()?.Untrack(this);
        }
    }

    /// <summary>Holds the playhead where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (_playing)
        {
            _paused = true;
        }
    }

    public void UnPause() => _paused = false;

    /// <summary>Moves the playhead on by one frame of real time; false once a clip that does not loop has ended.</summary>
    internal bool Advance(float unscaledDelta, int frame)
    {
        if (!_playing || _paused || _startFrame == frame || _clip is null)
        {
            return _playing;
        }

        float length = _clip.Length;
        _position += unscaledDelta * _pitch;
        if (length <= 0f)
        {
            return _loop || _pitch == 0f;
        }

        if (_position >= length)
        {
            if (!_loop)
            {
                return false;
            }

            _position = GameMath.Repeat(_position, length);
            Wrapped = true;
        }
        else if (_position < 0f)
        {
            if (!_loop)
            {
                return false;
            }

            _position = GameMath.Repeat(_position, length);
            Wrapped = true;
        }

        return true;
    }

    /// <summary>Marks the source stopped after its clip ran out (the system already dropped it).</summary>
    internal void Finish()
    {
        _playing = false;
        _paused = false;
        _position = 0f;
        Wrapped = false;
    }

    /// <summary>What the listener hears: volume (with groups, the master volume and distance) and pan (-1 left to 1 right).</summary>
    internal void Mix(AudioListener? listener, float masterVolume, out float volume, out float pan)
    {
        pan = 0f;
        volume = _mute ? 0f : _volume * masterVolume * (_outputAudioMixerGroup?.EffectiveVolume ?? 1f);
        if (_spatialBlend <= 0f || listener is null || volume <= 0f)
        {
            return;
        }

        var lt = listener.Transform;
        var offset = Transform.Position - lt.Position;
        float distance = offset.Length();
        float attenuation = MathF.Min(1f, _minDistance / MathF.Max(MathF.Min(distance, _maxDistance), 1e-4f));
        float direction = 0f;
        if (distance > 1e-4f)
        {
            var local = lt.InverseTransformDirection(offset / distance);
            direction = GameMath.Clamp(local.X, -1f, 1f);
        }

        volume *= 1f + ((attenuation - 1f) * _spatialBlend);
        pan = direction * _spatialBlend;
    }

    protected override void OnEnabled()
    {
        if (_playOnAwake && _clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisabled() => Stop();
}

/// <summary>The ears of the scene: placed sounds are heard from its object. <see cref="Volume"/> is the master volume.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The master volume of every sound, 0 to 1.</summary>
    public static float Volume
    {
        get => EngineRuntime.Current.GetSystem<AudioSystem>().MasterVolume;
        set => EngineRuntime.Current.GetSystem<AudioSystem>().MasterVolume = GameMath.Clamp(value, 0f, 1f);
    }

    /// <summary>The listener sounds are heard from: the first one enabled, or none.</summary>
    public static AudioListener? Active
    {
        get
        {
            var items = ComponentSet<AudioListener>.Current.Items;
            return items.Count > 0 ? items[0] : null;
        }
    }

    protected override void OnEnabled() => ComponentSet<AudioListener>.Current.Add(this);

    protected override void OnDisabled() => ComponentSet<AudioListener>.Current.Remove(this);
}

/// <summary>What a playing voice should sound like this frame.</summary>
public readonly record struct AudioVoiceSettings(float Volume, float Pitch, float Pan, bool Paused);

/// <summary>
/// A device that makes sounds heard. The engine keeps the timing of every source itself; an output only starts,
/// adjusts, restarts and stops voices to match. Without one, sources play silently with the same timing.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> at <paramref name="position"/> seconds; returns a voice id, or -1 when it cannot be heard.</summary>
    int Start(AudioClip clip, float position, int priority, in AudioVoiceSettings settings);

    void Update(int voice, in AudioVoiceSettings settings);

    /// <summary>The engine's playhead jumped (a loop wrapped, a seek): play from <paramref name="position"/>.</summary>
    void Restart(int voice, float position);

    void Stop(int voice);
}

/// <summary>The playing sources of a runtime: advances their playheads each frame and keeps the output in step.</summary>
internal sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly List<AudioSource> _playing = new();
    private AudioSource[] _walk = new AudioSource[16];
    private IAudioOutput? _output;
    private IDisposable? _hook;

    public float MasterVolume { get; set; } = 1f;

    public int PlayingCount => _playing.Count;

    /// <summary>The device sources are heard on; none plays silently. Changing it ends every voice of the old one.</summary>
    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            if (ReferenceEquals(_output, value))
            {
                return;
            }

            foreach (var s in _playing)
            {
                EndVoice(s);
            }

            _output = value;
        }
    }

    public void Attach(EngineRuntime runtime) => _hook = runtime.Loop.AddHook(LoopPhase.AfterLateUpdate, 100, Tick);

    public void Dispose()
    {
        Output = null;
        _hook?.Dispose();
    }

    internal void Track(AudioSource source)
    {
        if (!_playing.Contains(source))
        {
            _playing.Add(source);
        }

        // Start the voice now, so the device begins where the engine's playhead begins.
        if (_output is { } output)
        {
            Sync(output, source, AudioListener.Active);
        }
    }

    internal void Untrack(AudioSource source)
    {
        EndVoice(source);
        _playing.Remove(source);
    }

    internal void EndVoice(AudioSource source)
    {
        if (source.Voice >= 0)
        {
            _output?.Stop(source.Voice);
            source.Voice = -1;
        }
    }

    private void Tick()
    {
        int n = _playing.Count;
        if (n == 0)
        {
            return;
        }

        if (_walk.Length < n)
        {
            _walk = new AudioSource[Math.Max(n, _walk.Length * 2)];
        }

        _playing.CopyTo(_walk);
        float dt = Time.UnscaledDeltaTime;
        int frame = Time.FrameCount;
        var listener = AudioListener.Active;
        for (int i = 0; i < n; i++)
        {
            var s = _walk[i];
            _walk[i] = null!;
            if (!s.Advance(dt, frame))
            {
                Untrack(s);
                s.Finish();
                continue;
            }

            if (_output is { } output)
            {
                Sync(output, s, listener);
            }

            s.Wrapped = false;
        }
    }

    private void Sync(IAudioOutput output, AudioSource s, AudioListener? listener)
    {
        if (!s.IsActiveAndEnabled)
        {
            return;
        }

        s.Mix(listener, MasterVolume, out float volume, out float pan);
        var settings = new AudioVoiceSettings(volume, s.Pitch, pan, !s.IsPlaying || s.Pitch == 0f);
        if (s.Voice < 0)
        {
            s.Voice = output.Start(s.Clip!, s.Time, s.Priority, settings);
            return;
        }

        if (s.Wrapped)
        {
            output.Restart(s.Voice, s.Time);
        }

        output.Update(s.Voice, settings);
    }
}
