/*
 * Checks that the active listener follows the main camera by playing sounds at chosen places
 * around it. Placed builds an event with a fixed volume, PoolPlay starts it at a position, and
 * HeardSounds gives back the volume and pan that came out. The recorder is installed before the
 * sounds are played and read after two steps.
 */
using System.Numerics;
using Audio;
using Audio.Events;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Testing;

namespace Game.Tests.core;

/// <summary>The main scene's listener: it rides on the camera, so a placed sound falls off with distance and pans.</summary>
public sealed class ListenerTests : GameTest
{
    public ListenerTests()
        : base("Main")
    {
    }

    private static SimpleAudioEvent Placed(string clip)
    {
        // Equal ends of the range keep the volume at 1, so a difference between sounds can only
        // come from their placing.
        var e = new SimpleAudioEvent { Volume = new EditorExtensions.Data.RangedFloat(1, 1) };
        e.Clips.Add(AudioClip.Create(clip, 22050, 1, 22050));
        return e.Set("_spatialBlend", 1f);
    }

    [Fact]
    public void A_far_sound_is_quieter_than_a_near_one_and_a_sound_on_the_right_is_heard_on_the_right()
    {
        StepSeconds(1);
        var camera = Camera.Main!.Transform;
        var sync = Assert.Single(SceneObject.FindAll<AudioSync>());
        Assert.Same(camera, sync.SyncToTransform);
        Assert.NotNull(sync.SceneObject.GetComponent<AudioListener>());
        Assert.Same(sync.SceneObject.GetComponent<AudioListener>(), AudioListener.Active);

        var heard = HeardSounds.Install();
        // Offsets follow the camera's own axes, so the expected sides hold whichever way the scene
        // has turned it.
        Placed("near").PoolPlay(camera.Position + (camera.Forward * 0.5f));
        Placed("far").PoolPlay(camera.Position + (camera.Forward * 30f));
        Placed("right").PoolPlay(camera.Position + (camera.Right * 0.5f));
        Placed("left").PoolPlay(camera.Position - (camera.Right * 0.5f));
        Step(2);

        var near = Assert.Single(heard.Of("near")).Settings;
        var far = Assert.Single(heard.Of("far")).Settings;
        // The far sound is 60 times as far away as the near one, but only a tenfold drop is
        // required.
        Assert.True(far.Volume < near.Volume / 10f, $"far {far.Volume}, near {near.Volume}");
        Assert.Equal(0f, near.Pan, 2);
        Assert.True(Assert.Single(heard.Of("right")).Settings.Pan > 0.9f);
        Assert.True(Assert.Single(heard.Of("left")).Settings.Pan < -0.9f);
    }
}
