using Engine.Audio;

namespace Engine.Testing;

/// <summary>
/// An audio device for tests: installed on the current runtime, it records what each voice would sound like (its
/// clip, volume and pan as last set), so a test can ask what the player hears.
/// </summary>
public sealed class HeardSounds : IAudioOutput
{
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;

    private HeardSounds()
    {
    }

    /// <summary>A voice the device plays: its clip and what it sounds like now.</summary>
    public sealed record Voice(AudioClip Clip)
    {
        public AudioVoiceSettings Settings { get; set; }
    }

    /// <summary>The voices playing now.</summary>
    public IReadOnlyCollection<Voice> Playing => _voices.Values;

    /// <summary>Makes a new device the current runtime's output.</summary>
    public static HeardSounds Install()
    {
        var output = new HeardSounds();
        EngineRuntime.Current.GetSystem<AudioSystem>().Output = output;
        return output;
    }

    /// <summary>The playing voices of clips whose asset path (or, for a clip made in code, name) ends with <paramref name="clipEnd"/>.</summary>
    public IEnumerable<Voice> Of(string clipEnd) => _voices.Values.Where(v =>
        (v.Clip.AssetPath.Length > 0 ? v.Clip.AssetPath : v.Clip.Name).EndsWith(clipEnd, StringComparison.Ordinal));

    int IAudioOutput.Start(AudioClip clip, float position, int priority, in AudioVoiceSettings settings)
    {
        int id = _next++;
        _voices[id] = new Voice(clip) { Settings = settings };
        return id;
    }

    void IAudioOutput.Update(int voice, in AudioVoiceSettings settings)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Settings = settings;
        }
    }

    void IAudioOutput.Restart(int voice, float position)
    {
    }

    void IAudioOutput.Stop(int voice) => _voices.Remove(voice);
}
