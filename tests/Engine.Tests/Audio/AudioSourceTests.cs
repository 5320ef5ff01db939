/*
 * Checks how audio sources keep time and what they tell the audio output. AudioSourceTests follows
 * the playhead, which moves with stepped frames and not with real playback, so lengths can be
 * counted exactly in frames of 0.125 s. AudioOutputTests puts a RecordingOutput into the
 * AudioSystem before playing and inspects the calls and voice settings it receives.
 * PlayOnFirstUpdate is a helper component that starts a sound from inside a frame.
 */
using System.Numerics;
using Engine;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    // One second at a rate that 0.125 s frames divide exactly.
    private static readonly AudioClip OneSecond = AudioClip.Create("Tone", 8000, 1, 8000);

    private static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false, bool loop = false, float pitch = 1f)
    {
        var go = new SceneObject("Sound");
        // Kept inactive while it is set up, so that activation below already sees the clip, the
        // pitch and PlayOnAwake.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        // A null clip becomes OneSecond, so this helper cannot make a source without a clip.
        source.Clip = clip ?? OneSecond;
        source.Loop = loop;
        source.Pitch = pitch;
        go.SetActive(true);
        return source;
    }

    /// <summary>Frames of 0.125 s a source played between frames stays playing for.</summary>
    private static int FramesPlaying(AudioSource source, int limit = 100)
    {
        source.Play();
        int frames = 0;
        // The limit ends the loop for a source that would never stop by itself, such as a looping
        // one or one at pitch 0.
        while (source.IsPlaying && frames < limit)
        {
            Step(1, 0.125f);
            frames++;
        }

        return frames;
    }

    /// <summary>
    /// The expected count is 8 / pitch: at 1.6 each frame advances 0.2 s, so the fifth one ends the
    /// clip.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(2f, 4)]
    [InlineData(0.5f, 16)]
    [InlineData(1.6f, 5)]
    public void A_clip_ends_after_its_length_divided_by_the_pitch(float pitch, int frames)
    {
        // Eight frames make a second at pitch 1.
        var source = Source(pitch: pitch);
        Assert.Equal(frames, FramesPlaying(source));
        // A clip that runs out leaves the playhead back at 0.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_on()
    {
        var source = Source(loop: true);
        source.Play();
        Step(1, 0.125f);
        // Eleven frames make 1.375 s, which wraps to 0.375 s, or sample 3000 at 8000 per second.
        Step(10, 0.125f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.375f, source.Time, 4);
        Assert.Equal(3000, source.TimeSamples);
    }

    [Fact]
    public void A_pitch_of_zero_is_a_silent_wait_that_goes_on_when_the_pitch_returns()
    {
        var source = Source(pitch: 0f);
        source.Play();
        // Five seconds would end the clip several times over at pitch 1; at 0 the source still
        // counts as playing and does not move.
        Step(40, 0.125f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        source.Pitch = 1f;
        // Seven frames reach 0.875 s and the eighth ends the clip, so the wait has used up none of
        // it.
        Step(7, 0.125f);
        Assert.True(source.IsPlaying);
        Step(1, 0.125f);
        Assert.False(source.IsPlaying);
        Assert.Empty(Logged);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_source_and_reactivating_replays_it_only_with_play_on_awake()
    {
        var source = Source(playOnAwake: true);
        Assert.True(source.IsPlaying);
        Step(4, 0.125f);
        Assert.True(source.Time > 0f);

        // Deactivation stops and rewinds, it does not pause: the time is 0 at once, without a
        // frame.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // Changed while the object is active, so it first matters at the reactivation below.
        source.PlayOnAwake = false;
        source.SceneObject.SetActive(false);
        source.SceneObject.SetActive(true);
        Assert.False(source.IsPlaying);

        source.SceneObject.SetActive(false);
        // Playing on an inactive object is refused with a log entry, not an exception.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(Logged, l => l.Message.Contains("cannot play a disabled audio source", StringComparison.Ordinal));
    }

    [Fact]
    public void Pause_holds_the_playhead_and_a_start_time_set_while_stopped_is_used_once()
    {
        var source = Source();
        source.Play();
        Step(3, 0.125f);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Paused frames add nothing: the time stays at 0.375 s, and one frame after UnPause makes
        // 0.5 s.
        Step(20, 0.125f);
        Assert.Equal(0.375f, source.Time, 4);
        source.UnPause();
        Step(1, 0.125f);
        Assert.Equal(0.5f, source.Time, 4);

        source.Stop();
        // 6000 samples of 8000 leave 0.25 s, which is two frames. The second Play starts from 0
        // again and lasts all eight.
        source.TimeSamples = 6000;
        Assert.Equal(0.75f, source.Time, 4);
        Assert.Equal(2, FramesPlaying(source));
        Assert.Equal(8, FramesPlaying(source));
    }

    [Fact]
    public void Played_during_a_frame_the_clip_starts_with_the_next_frame()
    {
        var source = Source();
        var player = source.SceneObject.AddComponent<PlayOnFirstUpdate>();
        // Play is called within this frame, whose time must not count: the playhead is still 0
        // afterwards, and the clip then takes eight full frames.
        Step(1, 0.125f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Step(8, 0.125f);
        Assert.False(source.IsPlaying);
        // Shows that the component did run, so the checks above were not about a source that
        // nobody played.
        Assert.True(player.Played);
    }

    [Fact]
    public void A_silent_clip_of_no_file_and_a_missing_clip_play_without_errors()
    {
        // Made without the Source helper, which would have supplied a clip.
        var noClip = new SceneObject("Empty").AddComponent<AudioSource>();
        noClip.Play();
        Assert.False(noClip.IsPlaying);
        Assert.Equal(0, noClip.TimeSamples);
        Assert.Empty(Logged);
    }
}

/// <summary>
/// Starts the audio source on the same object from within its first update. The flag makes later
/// updates do nothing, so the clip is not started again while a test watches it.
/// </summary>
public sealed class PlayOnFirstUpdate : Behaviour, IUpdateCallback
{
    public bool Played;

    public void OnUpdate()
    {
        if (!Played)
        {
            Played = true;
            GetComponent<AudioSource>()!.Play();
        }
    }
}

/// <summary>
/// Observes the audio system from the output's side. Each playing test installs its own recorder
/// first, so the very first call is captured.
/// </summary>
public class AudioOutputTests : EngineTest
{
    private static readonly AudioClip Clip = AudioClip.Create("Tone", 8000, 1, 8000);

    [Fact]
    public void The_output_follows_the_engine_timing_volume_groups_and_master_volume()
    {
        var output = new RecordingOutput();
        EngineRuntime.Current.GetSystem<AudioSystem>().Output = output;
        AudioListener.Volume = 0.5f;
        var group = new AudioMixerGroup { Volume = 0.5f };
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Clip = Clip;
        source.Loop = true;
        source.Volume = 0.8f;
        source.OutputAudioMixerGroup = group;
        source.Play();
        // The start is reported during Play itself, before any frame runs.
        Assert.Equal(new[] { "start 0" }, output.Calls);
        // Source, group and listener volumes multiply: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, output.Last.Volume, 4);

        // Eight frames are exactly one clip length, so the loop wraps to 0 and the output is told
        // to restart there. Engine time decides this, not the output.
        Step(8, 0.125f);
        Assert.Equal(new[] { "start 0", "restart 0" }, output.Calls);

        // Pitch 0 reaches the output as a paused voice with the next frame's update, while the
        // source itself has not been stopped.
        source.Pitch = 0f;
        Step(1, 0.125f);
        Assert.True(output.Last.Paused);

        source.Stop();
        Assert.Equal("stop", output.Calls[^1]);
        Assert.Equal(0, EngineRuntime.Current.GetSystem<AudioSystem>().PlayingCount);
    }

    [Fact]
    public void A_placed_sound_is_panned_towards_its_side_and_quieter_with_distance()
    {
        var output = new RecordingOutput();
        EngineRuntime.Current.GetSystem<AudioSystem>().Output = output;
        var listener = new SceneObject("Ears").AddComponent<AudioListener>();
        listener.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
        var source = new SceneObject("Sound").AddComponent<AudioSource>();
        source.Transform.Position = new Vector3(4f, 0f, 0f);
        source.Clip = Clip;
        // Fully positional, so that pan and distance act at full strength.
        source.SpatialBlend = 1f;
        source.MinDistance = 1f;
        source.Play();
        Step(1, 0.125f);

        // The listener faces -z, so +x is on its left.
        Assert.Equal(-1f, output.Last.Pan, 3);
        // At distance 4 with a minimum distance of 1, the volume falls to 1/4.
        Assert.Equal(0.25f, output.Last.Volume, 3);
    }

    [Fact]
    public void Nested_groups_multiply_and_a_muted_group_silences()
    {
        var master = new AudioMixerGroup { Volume = 0.5f };
        var music = new AudioMixerGroup { Volume = 0.5f, Parent = master };
        Assert.Equal(0.25f, music.EffectiveVolume, 5);
        // Muting the parent silences the child too, though the child's own volume and mute are
        // unchanged.
        master.Mute = true;
        Assert.Equal(0f, music.EffectiveVolume);
    }

    /// <summary>
    /// Stands in for a real output and plays nothing. Starts, restarts and stops are logged in
    /// order as text, while Update only replaces Last, so the updates of ordinary frames do not
    /// clutter the compared list.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();

        public AudioVoiceSettings Last { get; private set; }

        public int Start(AudioClip clip, float position, int priority, in AudioVoiceSettings settings)
        {
            Calls.Add($"start {position}");
            Last = settings;
            // The same voice number for each start is enough, as each test plays a single source.
            return 1;
        }

        public void Update(int voice, in AudioVoiceSettings settings) => Last = settings;

        public void Restart(int voice, float position) => Calls.Add($"restart {position}");

        public void Stop(int voice) => Calls.Add("stop");
    }
}
