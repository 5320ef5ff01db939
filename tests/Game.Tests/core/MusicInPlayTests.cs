/*
 * Follows the level music through real scene loads and checks that exactly one copy of the track
 * is heard. The first class begins at the splash and goes on into the main scene, where it also
 * switches the sound setting off and on; the second opens the main scene directly. In both,
 * HeardSounds is installed before any time passes, so that the start of the music is recorded.
 */
using Audio.Music;
using Engine;
using Engine.Testing;
using Profile;

namespace Game.Tests.core;

/// <summary>The game's music as a player hears it: from the splash on, once, and silenced by the sound toggle.</summary>
public sealed class MusicInPlayTests : GameTest
{
    /// <summary>
    /// Shared with the class below, so both look for the same clip.
    /// </summary>
    internal const string Track = "sounds/music_level_loop.wav";

    public MusicInPlayTests()
        : base("StartUp")
    {
    }

    [Fact]
    public void The_mapped_track_plays_from_the_splash_into_the_main_scene_once_and_the_sound_toggle_silences_it()
    {
        var heard = HeardSounds.Install();
        StepSeconds(2.5, 1f / 30f);
        Assert.NotNull(SceneManager.GetSceneByName("StartUp"));
        var music = Assert.Single(heard.Of(Track));
        Assert.True(music.Settings.Volume > 0.3f, $"the splash's music is heard (volume {music.Settings.Volume})");

        StepUntil(() => SceneManager.GetSceneByName("Main") is not null, TimeSpan.FromSeconds(60), 1f / 30f);
        StepSeconds(3, 1f / 30f);
        Assert.Single(SceneObject.FindAll<MusicPlayer>());
        // Looked up again because finding a single entry is itself the check: a second player in
        // the main scene would add another copy.
        music = Assert.Single(heard.Of(Track));
        Assert.True(music.Settings.Volume > 0.3f, $"the music plays on in the main scene (volume {music.Settings.Volume})");
        Assert.Equal(0f, music.Settings.Pan);

        PlayerProfile.SoundDisabled = true;
        Step();
        // The entry is still there with volume 0, so the setting mutes the track and does not end
        // it.
        Assert.Equal(0f, Assert.Single(heard.Of(Track)).Settings.Volume);

        PlayerProfile.SoundDisabled = false;
        Step();
        Assert.True(Assert.Single(heard.Of(Track)).Settings.Volume > 0.3f);
    }
}

/// <summary>The main scene opened by itself (as <c>--scene Main</c> does) has its own music.</summary>
public sealed class MusicInTheMainSceneAloneTests : GameTest
{
    public MusicInTheMainSceneAloneTests()
        : base("Main")
    {
    }

    [Fact]
    public void The_main_scene_opened_by_itself_plays_the_track_once()
    {
        var heard = HeardSounds.Install();
        StepSeconds(3, 1f / 30f);
        // Shows that the music comes from the main scene and not from a splash loaded beside it.
        Assert.Null(SceneManager.GetSceneByName("StartUp"));
        Assert.Single(SceneObject.FindAll<MusicPlayer>());
        Assert.True(Assert.Single(heard.Of(MusicInPlayTests.Track)).Settings.Volume > 0.3f);
    }
}
