/*
 * Drives the TweenAnimation component as a placed object would, through its properties, activation
 * and playback methods. Each test builds the object inactive, configures it, then activates it so
 * that autoplay starts with the finished settings. Duration is not set, so the expected values
 * rest on a default of one second.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenAnimationTests : EngineTest
{
    /// <summary>Runs <paramref name="seconds"/> of frames of at most 0.25 s (the longest frame the clock takes).</summary>
    private static void Run(float seconds) => StepSeconds(seconds, 0.25f);

    /// <summary>
    /// Gives the alpha animation a colour to drive through ITweenableColor, with no rendering
    /// involved.
    /// </summary>
    private sealed class Tinted : Component, ITweenableColor
    {
        public Color Color { get; set; } = Color.White;
    }

    [Fact]
    public void A_placed_animation_plays_pauses_and_resets()
    {
        var so = new SceneObject("pulse");
        // Adding the component to an active object could start autoplay before Kind, To and the
        // loop settings are in place.
        so.SetActive(false);
        var anim = so.AddComponent<TweenAnimation>();
        anim.Kind = TweenAnimationKind.Scale;
        anim.To = new Vector4(2f, 2f, 2f, 0f);
        anim.Ease = Ease.Linear;
        anim.Loops = -1;
        anim.LoopType = LoopType.Yoyo;
        so.SetActive(true); // autoplay on first enable

        Run(0.5f);
        Assert.Equal(new Vector3(1.5f), so.Transform.LocalScale);
        anim.Pause();
        Run(1.0f);
        Assert.Equal(new Vector3(1.5f), so.Transform.LocalScale);
        anim.Play();
        // Playback resumes at 0.5 s, not at the 1.5 s that passed in all, and runs to 1.5 s. That
        // is halfway back in the second yo-yo loop, so the scale is 1.5 again.
        Run(1.0f); // to 2 and half the way back
        Assert.Equal(new Vector3(1.5f), so.Transform.LocalScale);
        anim.ResetAnimation();
        Assert.Equal(Vector3.One, so.Transform.LocalScale);
        Assert.False(anim.IsPlaying);
        anim.Play();
        Step(1, 0.25f);
        Assert.Equal(new Vector3(1.25f), so.Transform.LocalScale);
    }

    [Fact]
    public void Alpha_of_a_colour_target_from_a_set_start()
    {
        var so = new SceneObject("fade");
        so.SetActive(false);
        var tinted = so.AddComponent<Tinted>();
        var anim = so.AddComponent<TweenAnimation>();
        anim.Target = tinted;
        anim.Kind = TweenAnimationKind.Alpha;
        anim.UseFrom = true;
        anim.From = Vector4.Zero;
        anim.To = Vector4.One;
        anim.Ease = Ease.Linear;
        anim.Delay = 0.5f;
        so.SetActive(true);
        // The start value is written on activation, before the 0.5 s delay has passed and without
        // a frame.
        Assert.Equal(0f, tinted.Color.A);
        Run(1.0f);
        // One second less the 0.5 s delay leaves half of the fade. Red stays 1 although From is
        // all zeros, so only the alpha part is written.
        Assert.Equal(0.5f, tinted.Color.A, 4);
        Assert.Equal(1f, tinted.Color.R);
    }
}
