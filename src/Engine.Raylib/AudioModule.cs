/*
 * Carries the engine's audio system to raylib sounds. AudioModule owns the device and one
 * RaylibAudioOutput, which it sets as the system's Output and checks again before each frame. The
 * output hands out integer voice ids from Start; Update, Restart and Stop turn an id back into a
 * slot of the fixed voice table through Resolve. Begin picks a raylib sound for a slot and Release
 * gives it back. Both work on the per-clip records in _clips, so a slot that is in use must go
 * through Release before Begin fills it again.
 */
using Engine.Audio;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Opens the sound device and makes the engine's audio sources heard through it. When no device can be opened
/// (raylib then reports it as not ready), nothing is installed and sources keep playing silently with the same timing.
/// </summary>
internal sealed class AudioModule : IWindowModule
{
    /// <summary>
    /// Null until a device has opened and again after Shutdown; Install and Shutdown do nothing
    /// while it is null.
    /// </summary>
    private RaylibAudioOutput? _output;

    public int Order => 50;

    public void Initialize(EngineHost host)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("[Audio] no sound device could be opened; sounds play silently.");
            return;
        }

        _output = new RaylibAudioOutput();
        Install();
    }

    /// <summary>
    /// Checked each frame, so an audio system whose Output has become something else gets this one
    /// before the engine's frame runs.
    /// </summary>
    public void BeforeFrame() => Install();

    public void Draw()
    {
    }

    public void Shutdown()
    {
        if (_output is null)
        {
            return;
        }

        // The output is detached before its sounds are unloaded, and only if it is still the one
        // installed. The device closes last, after the sounds that belong to it are gone.
        var system = EngineRuntime.Current.FindSystem<AudioSystem>();
        if (system is not null && ReferenceEquals(system.Output, _output))
        {
            system.Output = null;
        }

        _output.Dispose();
        _output = null;
        Raylib.CloseAudioDevice();
    }

    private void Install()
    {
        if (_output is null)
        {
            return;
        }

        var system = EngineRuntime.Current.GetSystem<AudioSystem>();
        if (!ReferenceEquals(system.Output, _output))
        {
            system.Output = _output;
        }
    }
}

/// <summary>
/// Voices on raylib sounds: one loaded sound per clip plus aliases of it, so one clip can sound several times at
/// once. Starting part-way into a clip plays a cropped copy. At most <see cref="MaxVoices"/> sound together; a new
/// sound takes the voice of a less important one (higher priority number) or is not heard.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int MaxVoices = 32;

    // Below this many seconds in, a start or restart plays from the beginning.
    private const float CropThreshold = 0.02f;

    /// <summary>
    /// Keyed by the clip object itself, so two clip objects with the same path load separately.
    /// Clips that failed to load stay here too, with Loaded false.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _generation;

    public int Start(AudioClip clip, float position, int priority, in AudioVoiceSettings settings)
    {
        // A clip without a path has no file to load. The -1 returned here is refused by Resolve,
        // so later calls with it do nothing.
        if (clip.AssetPath.Length == 0)
        {
            return -1;
        }

        int slot = FreeSlot(priority);
        if (slot < 0)
        {
            return -1;
        }

        var sounds = Sounds(clip);
        if (sounds is null)
        {
            return -1;
        }

        // The mask keeps 23 bits, so the id stays a non-negative int after the shift by 8 and
        // cannot be mistaken for -1. Generation 3 in slot 5 gives 3 * 256 + 5 = 773; Resolve reads
        // back 773 & 0xFF = 5 and 773 >> 8 = 3.
        _generation = (_generation + 1) & 0x7FFFFF;
        _voices[slot] = new Voice { InUse = true, Clip = clip, Priority = priority, Generation = _generation };
        Begin(slot, sounds, position);
        int id = (_generation << 8) | slot;
        // Begin has already started the sound, so volume, pan and pitch follow at once, and a
        // voice that starts paused is paused here.
        Update(id, settings);
        return id;
    }

    // A voice id carries its slot and the generation of its start, so a voice taken over by a more important
    // sound ignores the calls still made for the sound it had.
    private bool Resolve(int voice, out int slot)
    {
        slot = voice & 0xFF;
        // The low byte can hold up to 255, so the slot is checked against the table size before it
        // is used as an index.
        return voice >= 0 && slot < MaxVoices && _voices[slot].InUse && _voices[slot].Generation == voice >> 8;
    }

    public void Update(int voice, in AudioVoiceSettings settings)
    {
        if (!Resolve(voice, out int slot))
        {
            return;
        }

        ref var v = ref _voices[slot];
        Raylib.SetSoundVolume(v.Sound, settings.Volume);

        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(v.Sound, 0.5f - (0.5f * Math.Clamp(settings.Pan, -1f, 1f)));
        // A pitch of zero or less counts as a pause and is not passed on; raylib keeps the pitch
        // it had.
        bool hold = settings.Paused || settings.Pitch <= 0f;
        if (!hold)
        {
            Raylib.SetSoundPitch(v.Sound, settings.Pitch);
        }

        // Held remembers what raylib was last told, so pausing and resuming happen only on a
        // change.
        if (hold != v.Held)
        {
            if (hold)
            {
                Raylib.PauseSound(v.Sound);
            }
            else
            {
                Raylib.ResumeSound(v.Sound);
            }

            v.Held = hold;
        }
    }

    public void Restart(int voice, float position)
    {
        if (!Resolve(voice, out int slot))
        {
            return;
        }

        var clip = _voices[slot].Clip!;
        bool held = _voices[slot].Held;
        // Keeping the slot leaves its clip, priority and generation in place, so the caller's id
        // stays valid. Held is read beforehand because Begin clears it and starts the sound
        // playing.
        Release(slot, keepSlot: true);
        if (Sounds(clip) is { } sounds)
        {
            Begin(slot, sounds, position);
            if (held)
            {
                Raylib.PauseSound(_voices[slot].Sound);
                _voices[slot].Held = true;
            }
        }
    }

    public void Stop(int voice)
    {
        if (Resolve(voice, out int slot))
        {
            Release(slot, keepSlot: false);
        }
    }

    public void Dispose()
    {
        // Voices go first: Release puts their aliases back on FreeAliases, where the loop below
        // finds them. Aliases share the sample data of Main, so they are unloaded before it.
        for (int i = 0; i < MaxVoices; i++)
        {
            if (_voices[i].InUse)
            {
                Release(i, keepSlot: false);
            }
        }

        foreach (var s in _clips.Values)
        {
            foreach (var alias in s.FreeAliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            if (s.Loaded)
            {
                Raylib.UnloadSound(s.Main);
            }
        }

        _clips.Clear();
    }

    private void Begin(int slot, ClipSounds sounds, float position)
    {
        ref var v = ref _voices[slot];
        v.Held = false;
        // Seconds become a sample frame: 0.5 s into a 44100 Hz clip is frame 22050. A position at
        // or past the clip's end fails the test below and plays from the beginning, as one under
        // the threshold does.
        int startFrame = (int)(position * v.Clip!.Frequency);
        if (position >= CropThreshold && startFrame < v.Clip.Samples)
        {
            var wave = Raylib.LoadWave(Data.AssetDatabase.FullPath(v.Clip.AssetPath));
            Raylib.WaveCrop(ref wave, startFrame, v.Clip.Samples);
            v.Sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            v.Kind = SoundKind.Cropped;
        }
        else if (!sounds.MainInUse)
        {
            v.Sound = sounds.Main;
            sounds.MainInUse = true;
            v.Kind = SoundKind.Main;
        }
        else
        {
            // Main is already sounding, so a returned alias is reused, and a new one is loaded
            // only when none is free.
            v.Sound = sounds.FreeAliases.Count > 0 ? sounds.FreeAliases.Pop() : Raylib.LoadSoundAlias(sounds.Main);
            v.Kind = SoundKind.Alias;
        }

        Raylib.PlaySound(v.Sound);
    }

    private void Release(int slot, bool keepSlot)
    {
        ref var v = ref _voices[slot];
        Raylib.StopSound(v.Sound);
        // Kind decides what becomes of the sound: Main is marked free, an alias is kept for reuse,
        // and a cropped copy, which belongs to this voice alone, is unloaded.
        if (_clips.TryGetValue(v.Clip!, out var sounds))
        {
            switch (v.Kind)
            {
                case SoundKind.Main:
                    sounds.MainInUse = false;
                    break;
                case SoundKind.Alias:
                    sounds.FreeAliases.Push(v.Sound);
                    break;
                case SoundKind.Cropped:
                    Raylib.UnloadSound(v.Sound);
                    break;
            }
        }

        if (!keepSlot)
        {
            // Clearing InUse makes ids still held for this voice fail in Resolve.
            v = default;
        }
    }

    /// <summary>
    /// Takes the first unused slot, else evicts the voice with the highest priority number above
    /// the new one. With 100 coming in against voices at 128 and 200, the one at 200 goes; if none
    /// is above 100 the result is -1, so equals are not evicted.
    /// </summary>
    private int FreeSlot(int priority)
    {
        int worst = -1;
        for (int i = 0; i < MaxVoices; i++)
        {
            if (!_voices[i].InUse)
            {
                return i;
            }

            if (_voices[i].Priority > priority && (worst < 0 || _voices[i].Priority > _voices[worst].Priority))
            {
                worst = i;
            }
        }

        if (worst >= 0)
        {
            Release(worst, keepSlot: false);
        }

        return worst;
    }

    private ClipSounds? Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sounds))
        {
            return sounds.Loaded ? sounds : null;
        }

        var main = Raylib.LoadSound(Data.AssetDatabase.FullPath(clip.AssetPath));
        sounds = new ClipSounds { Main = main, Loaded = Raylib.IsSoundValid(main) };
        if (!sounds.Loaded)
        {
            Log.Warning($"[Audio] the sound {clip.AssetPath} could not load; it plays silently.");
        }

        // A failure is stored as well, so the load and its warning happen once per clip.
        _clips[clip] = sounds;
        return sounds.Loaded ? sounds : null;
    }

    private enum SoundKind
    {
        Main,
        Alias,
        Cropped,
    }

    private struct Voice
    {
        public bool InUse;
        public bool Held;
        public AudioClip? Clip;
        public int Priority;
        public int Generation;
        public Sound Sound;
        public SoundKind Kind;
    }

    private sealed class ClipSounds
    {
        public Sound Main;
        public bool Loaded;
        public bool MainInUse;
        public Stack<Sound> FreeAliases { get; } = new();
    }
}
