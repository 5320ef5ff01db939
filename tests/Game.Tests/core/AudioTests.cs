/*
 * Checks sound events, the pooled audio objects that play them, the loop player and the music
 * player. The constructor sets up the poolers; most tests then build an event with Event, start it
 * with PoolPlay, advance the game clock in fixed steps and look at the source and at the pool.
 * Step counts are chosen to land just before or after a delay, fade or time limit, so changing a
 * step length or a duration means recomputing them.
 */
using Audio;
using Audio.Events;
using Audio.Music;
using EditorExtensions.Data;
using Engine;
using Engine.Audio;
using Engine.Data;
using Game.Tests.data;
using Pooling;
using Sounds;

namespace Game.Tests.core;

public sealed class AudioTests : GameTest
{
    private readonly AutoPooler _auto;
    private readonly GenericPooler _generic;

    public AudioTests()
    {
        _generic = new SceneObject("pooler").AddComponent<GenericPooler>();
        var auto = new SceneObject("auto");
        // Kept inactive until the template and the interval are set, so the pooler does not come
        // alive without them.
        auto.SetActive(false);
        _auto = auto.AddComponent<AutoPooler>();
        _auto.AudioObjectTemplate = AssetDatabase.Load<Prefab>("prefabs/core/AudioObject.prefab.json").Root;
        // Finished objects go back on a sweep every half second, not at the moment they end, so
        // tests wait longer than the sound itself.
        _auto.MoveBackToPoolEachX = 0.5f;
        auto.SetActive(true);
    }

    /// <summary>
    /// At 1000 samples a second in one channel, the sample count is the length in milliseconds: 1.5
    /// s makes 1500.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    private static SimpleAudioEvent Event(float seconds = 1f, bool loop = false, float delay = 0f, float volume = 1f, float fadeOut = 0.1f)
    {
        // Equal bounds fix the volume, which is otherwise a range.
        var e = new SimpleAudioEvent { Volume = new RangedFloat(volume, volume) };
        e.Clips.Add(Clip("clip", seconds));
        // These fields are set by name as strings, so renaming one in SimpleAudioEvent has to be
        // repeated here by hand.
        return e.Set("_isLooping", loop).Set("_delayBeforePlaying", delay).Set("_fadeOutDuration", fadeOut);
    }

    private GenericPool AudioPool => _auto.PoolerLibrary[_auto.AudioObjectTemplate!];

    [Fact]
    public void Setup_never_repeats_the_clip_to_avoid_and_copes_with_one_clip_or_none()
    {
        var source = new SceneObject("src").AddComponent<AudioSource>();
        var e = new SimpleAudioEvent();
        e.Clips.AddRange([Clip("a", 1), Clip("b", 1), Clip("c", 1)]);
        var seen = new HashSet<int>();
        // Sixty picks give both remaining clips ample chance to turn up, while index 1 must never
        // come.
        for (int i = 0; i < 60; i++)
        {
            int chosen = e.Setup(source, 1);
            Assert.NotEqual(1, chosen);
            Assert.Same(e.Clips[chosen], source.Clip);
            seen.Add(chosen);
        }

        Assert.Equal([0, 2], seen.Order());

        var one = new SimpleAudioEvent();
        one.Clips.Add(Clip("a", 1));
        // With a single clip there is nothing to alternate with: the clip is still set, but the
        // result is -1, the same value passed in when no clip is to be avoided.
        Assert.Equal(-1, one.Setup(source, -1));
        Assert.Same(one.Clips[0], source.Clip);

        Assert.Equal(-1, new SimpleAudioEvent().Setup(source, -1));
        // The source still held the clip of the event before, so null shows that an empty event
        // clears it.
        Assert.Null(source.Clip);
    }

    [Fact]
    public void A_delayed_sound_plays_at_once_at_pitch_zero_and_is_heard_after_its_delay()
    {
        var ao = Event(delay: 0.5f).PoolPlay();
        var source = ao.MimicSource;
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Pitch);
        // Nine steps make 0.45 s, just short of the 0.5 s delay; the two after them reach 0.55 s.
        Step(9, 0.05f);
        Assert.Equal(0f, source.Pitch);
        Assert.Equal(0f, source.Time);
        Step(2, 0.05f);
        Assert.Equal(1f, source.Pitch);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_goes_back_to_its_pool_only_after_its_clip_has_ended()
    {
        var ao = Event(seconds: 1f).PoolPlay();
        // Twenty steps are exactly the clip's 1 s, and the object must still be in use. The next
        // 1.5 s leave room for several half-second sweeps.
        Step(20, 0.05f);
        Assert.True(ao.IsCommissioned);
        Assert.False(ao.IsAvailable);
        Step(30, 0.05f);
        Assert.False(ao.IsCommissioned);
        Assert.False(ao.SceneObject.ActiveSelf);
        Assert.Contains(ao, AudioPool.AvailableElements);
        // The next sound gets the returned object instead of a new one.
        Assert.Same(ao, Event().PoolPlay());
    }

    [Fact]
    public void A_looping_sound_is_kept_out_of_its_pool_for_its_time_limit_only()
    {
        var limited = Event(loop: true).PoolPlay(null, out _, loopingTimeout: 3f);
        var unlimited = Event(loop: true).PoolPlay();
        // 58 steps are 2.9 s, just under the limit of 3 s, and four more make 3.1 s. The object
        // then counts as available first and is returned by a later sweep, which the long wait
        // below covers.
        Step(58, 0.05f);
        Assert.False(limited.IsAvailable);
        Step(4, 0.05f);
        Assert.True(limited.IsAvailable);
        Step(200, 0.05f);
        Assert.False(limited.IsCommissioned);
        Assert.True(unlimited.IsCommissioned);
        Assert.True(unlimited.MimicSource.IsPlaying);
    }

    [Fact]
    public void A_released_looping_handle_fades_over_the_game_clock_and_goes_back_to_its_pool()
    {
        var ao = Event(loop: true, volume: 0.8f, fadeOut: 0.1f).PoolPlay();
        Step(10, 0.05f);
        Assert.Equal(0.8f, ao.MimicSource.Volume, 4);

        ao.DelayedDecommission();
        Step(1, 0.05f);
        // One step of 0.05 s is half of the 0.1 s fade, so the volume is half of 0.8. The object
        // stays in use until the fade is over.
        Assert.Equal(0.4f, ao.MimicSource.Volume, 3);
        Assert.True(ao.IsCommissioned);
        Step(2, 0.05f);
        Assert.False(ao.IsCommissioned);
        Assert.False(ao.MimicSource.IsPlaying);
        Assert.False(ao.UpdateRunning);
        Assert.Contains(ao, AudioPool.AvailableElements);
    }

    [Fact]
    public void Decommissioning_stops_the_source_and_the_step()
    {
        var ao = Event(loop: true).PoolPlay();
        Step(2);
        ao.Decommission();
        Assert.False(ao.MimicSource.IsPlaying);
        Assert.False(ao.UpdateRunning);
        Assert.False(ao.IsCommissioned);
    }

    [Fact]
    public void An_audio_object_returned_by_another_element_while_all_are_forced_back_is_returned_once()
    {
        var fading = Event(loop: true).PoolPlay();
        var other = Event(loop: true).PoolPlay();
        var oneShot = Event().PoolPlay();
        fading.DelayedDecommission();

        var thingTemplate = new SceneObject("thing");
        thingTemplate.AddComponent<PooledThing>();
        thingTemplate.SetActive(false);
        var thing = PoolingExt.Pool<PooledThing>(thingTemplate);
        // Returning this element also returns another one, so the pool's contents change while all
        // are being forced back, and the other audio object may be asked to return twice.
        thing.OnDecommission = other.Decommission;

        PoolingExt.ForceDecommissionAll();
        // One second is enough for the fade begun above to run out, had it survived the forced
        // return.
        Step(20, 0.05f);

        Assert.Empty(AudioPool.InUseElements);
        // Exactly three: an object put back twice would raise the count.
        Assert.Equal(3, AudioPool.AvailableElementsCount);
        Assert.All(new[] { fading, other, oneShot }, ao =>
        {
            Assert.False(ao.MimicSource.IsPlaying);
            Assert.False(ao.UpdateRunning);
        });
        Assert.DoesNotContain(Logged, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_smooth_pause_lowers_the_volume_linearly_and_play_cancels_it()
    {
        var o = new SceneObject("loop");
        var source = o.AddComponent<AudioSource>();
        source.Clip = Clip("loop", 1);
        source.Loop = true;
        var player = o.AddComponent<LoopSoundPlayer>();

        player.Play(0.8f);
        player.SmoothPause();
        Step(5, 0.05f);
        // After 0.25 s the volume is halved, so the whole fade takes 0.5 s; the next five steps
        // finish it and leave the source paused.
        Assert.Equal(0.4f, source.Volume, 3);
        Step(5, 0.05f);
        Assert.False(player.IsPlaying);
        Assert.True(source.IsPaused);

        player.Play(0.8f);
        player.SmoothPause();
        Step(2, 0.05f);
        // Playing 0.1 s into the fade has to drop it. The following second outlasts the fade, so a
        // leftover one would have paused the source or lowered the volume.
        player.Play(0.6f);
        Step(20, 0.05f);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.6f, source.Volume, 4);
    }

    [Fact]
    public void The_music_settings_give_a_track_to_every_scene_of_the_build_list()
    {
        ProjectSettings.Load();
        var settings = AssetDatabase.Load<MusicSettings>(MusicPlayer.MusicSettingsAsset);
        Assert.NotEmpty(ProjectSettings.Current!.Scenes);
        // A scene added to the build list without a track in the music settings fails here.
        Assert.All(ProjectSettings.Current.Scenes, s => Assert.NotNull(settings.GetAudioForCurrentScene(s.Name)));
    }

    [Fact]
    public void Music_fades_between_tracks_keeps_a_playing_track_and_fades_to_silence_without_one()
    {
        // The real file's path is looked up before the temporary assets are set up, and the file
        // is then copied in among them.
        string wav = AssetDatabase.FullPath("sounds/music_level_loop.wav");
        using var assets = new TempAssets();
        File.Copy(wav, Path.Combine(assets.Root, "loop.wav"));
        const string Track = "\"Clips\": [\"loop.wav\"], \"_isLooping\": true, \"Volume\": {\"MinValue\": 1, \"MaxValue\": 1}";
        // A and A2 share a track to test that it plays on. B is listed twice, and the checks below
        // expect its first entry to win. Quiet has no entry, so it stands for a scene without
        // music.
        assets.Asset("a.asset.json", "SimpleAudioEvent", Track)
            .Asset("b.asset.json", "SimpleAudioEvent", Track)
            .Asset(MusicPlayer.MusicSettingsAsset, "MusicSettings", """
                "TrackFadeoutTime": 1, "MusicSceneList": [
                  { "SceneId": "A", "MusicTrack": "a.asset.json" }, { "SceneId": "A2", "MusicTrack": "a.asset.json" },
                  { "SceneId": "B", "MusicTrack": "b.asset.json" }, { "SceneId": "B", "MusicTrack": "a.asset.json" } ]
                """);
        foreach (var name in new[] { "A", "A2", "B", "Quiet" })
        {
            assets.Write($"scenes/{name}.scene.json", """{ "version": 1, "objects": [] }""");
        }

        var player = new SceneObject("music").AddComponent<MusicPlayer>();
        var a = assets.Load<AudioEvent>("a.asset.json");
        var b = assets.Load<AudioEvent>("b.asset.json");

        SceneManager.LoadScene("scenes/A.scene.json");
        Step(25, 0.1f); // waits 0.1 s, fades the silence out over 1 s, then fades the track in over 1 s
        Assert.Same(a, player.CurrentlyPlaying);
        Assert.True(player.Source.IsPlaying);
        Assert.Equal(1f, player.Source.Volume, 3);

        SceneManager.LoadScene("scenes/A2.scene.json");
        // If the same track were faded again, 0.3 s would already show: 0.1 s of waiting and 0.2 s
        // of fading would bring the volume to about 0.8.
        Step(3, 0.1f);
        Assert.Equal(1f, player.Source.Volume, 3);
        Assert.Null(player.NextTrack);

        SceneManager.LoadScene("scenes/B.scene.json");
        // After the 0.1 s wait, half of the 1 s fade-out is done, so the volume is near 0.5 and
        // the new track is still only the next one.
        Step(6, 0.1f);
        Assert.Same(b, player.NextTrack);
        Assert.InRange(player.Source.Volume, 0.3f, 0.7f);
        Step(20, 0.1f);
        Assert.Same(b, player.CurrentlyPlaying);
        Assert.Equal(1f, player.Source.Volume, 3);

        SceneManager.LoadScene("scenes/Quiet.scene.json");
        // The wait and 0.4 s of fading leave about 0.6. Six more steps make 1.1 s in all, where
        // the fade ends and the source stops.
        Step(5, 0.1f);
        Assert.InRange(player.Source.Volume, 0.3f, 0.7f);
        Assert.True(player.Source.IsPlaying);
        Step(6, 0.1f);
        Assert.Equal(0f, player.Source.Volume);
        Assert.Null(player.CurrentlyPlaying);
        Assert.False(player.Source.IsPlaying);
    }
}
