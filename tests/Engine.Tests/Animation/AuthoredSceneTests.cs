/*
 * Runs animation and audio from authored files instead of objects built in code. The test writes a
 * clip, a controller, a mixer group, a WAV file and a scene that refers to them by path into
 * temporary assets. It then loads the scene, steps it and clones the running trap. Original and
 * clone are checked for pose, events and sound, so a change to the file format or to loading,
 * playback or cloning can show here.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Tests.Data;

namespace Engine.Tests.Animation;

/// <summary>Animators and sounds as a designer writes them: a scene, a controller, a clip, a WAV file and a volume group.</summary>
public class AuthoredSceneTests : EngineTest
{
    [Fact]
    public void A_scene_of_an_animated_trap_with_a_looping_sound_plays_and_clones()
    {
        using var assets = new TempAssets("Main");
        // The tangents of 2 at both keys make the curve a straight line, y = 2t, which keeps the
        // expected positions simple.
        assets.Write("animations/jump.clip.asset.json", """
            { "version": 1, "$type": "AnimationClip", "_length": 1, "_loop": true,
              "_curves": [ { "_path": "Spring", "_property": "position.y",
                             "_curve": { "_keys": [ { "_time": 0, "_value": 0, "_outTangent": 2 }, { "_time": 1, "_value": 2, "_inTangent": 2 } ] } } ],
              "_events": [ { "_time": 0.5, "_function": "Push", "_floatParameter": 3 } ] }
            """);
        // The layer names no default state, so its only state plays. Armed starts true through its
        // default.
        assets.Write("animations/trap.controller.asset.json", """
            { "version": 1, "$type": "AnimatorController",
              "_parameters": [ { "_name": "Armed", "_type": "Bool", "_defaultBool": true } ],
              "_layers": [ { "_name": "Base", "_states": [ { "_name": "Jump", "_clip": "animations/jump.clip.asset.json" } ] } ] }
            """);
        assets.Write("sounds/fx.mixer.asset.json", """{ "version": 1, "$type": "AudioMixerGroup", "_volume": 0.5 }""");
        // 8000 frames at 8000 per second make exactly one second of sound.
        File.WriteAllBytes(Path.Combine(assets.Root, "sounds", "beep.wav"), Wav(frames: 8000, rate: 8000));
        // Spring starts at x 1, which the clip, driving only y, must leave alone.
        assets.Write("scenes/Main.scene.json", """
            { "version": 1, "objects": [
              { "name": "Trap", "components": [
                  { "$type": "Animator", "_controller": "animations/trap.controller.asset.json" },
                  { "$type": "EventCounter" },
                  { "$type": "AudioSource", "_clip": "sounds/beep.wav", "_loop": true, "_outputAudioMixerGroup": "sounds/fx.mixer.asset.json" } ],
                "children": [ { "name": "Spring", "position": [1, 0, 0] } ] } ] }
            """);

        SceneManager.LoadScene("Main");
        var trap = SceneObject.Find("Trap")!;
        var animator = trap.GetComponent<Animator>()!;
        var spring = trap.Transform.Find("Spring")!;
        var sound = trap.GetComponent<AudioSource>()!;
        // No frame has run yet, so the parameter default and the playing sound come from loading
        // alone.
        Assert.True(animator.GetBool("Armed"));
        Assert.True(sound.IsPlaying);
        Assert.Equal(1f, sound.Clip!.Length);
        Assert.Equal(0.5f, sound.OutputAudioMixerGroup!.Volume);

        // Six frames make 0.75 s: y is 1.5, the event at 0.5 s has fired once, and the sound's
        // playhead stands at the same 0.75 s.
        Step(6, 0.125f);
        Assert.Equal(0.75f * 2f, spring.LocalPosition.Y, 4);
        Assert.Equal(1f, spring.LocalPosition.X);
        Assert.Equal(new[] { 3f }, trap.GetComponent<EventCounter>()!.Pushes);
        Assert.Equal(0.75f, sound.Time, 4);

        // Cloned after the original's event has fired. The copy starts its clip from 0, so 0.5 s
        // later y is 1, and its own list holds one push, not a second one carried over.
        var copy = SceneObject.Instantiate(trap);
        Step(4, 0.125f);
        Assert.Equal(0.5f * 2f, copy.Transform.Find("Spring")!.LocalPosition.Y, 4);
        Assert.Equal(new[] { 3f }, copy.GetComponent<EventCounter>()!.Pushes);
        Assert.True(copy.GetComponent<AudioSource>()!.IsPlaying);
    }

    /// <summary>
    /// Writes a silent mono 16-bit PCM file with the smallest usual header, so a frame takes two
    /// bytes.
    /// </summary>
    private static byte[] Wav(int frames, int rate)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes: 4 for WAVE, 24 for the format chunk and 8
        // for the data header make 36, plus the samples.
        w.Write(36 + (frames * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        // Format 1 is PCM; the next value is the channel count.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        w.Write(new byte[frames * 2]);
        w.Flush();
        return ms.ToArray();
    }
}
