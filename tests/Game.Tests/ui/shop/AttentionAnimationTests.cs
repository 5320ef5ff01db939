/*
 * Checks the looping attention animations by stepping time and reading the target's position or
 * scale. Animate sets up an animation on a switched-off object and then switches it on, while
 * Turns reduces the sampled value to the points where it changes direction. The tests can
 * therefore compare the shape of a movement instead of single frames.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Engine.Tweening;
using Engine.Ui;
using UI;

namespace Game.Tests.Ui.Shop;

public sealed class AttentionAnimationTests : GameTest
{
    private const float Frame = 0.05f;

    private static RectTransform Target()
    {
        var so = new SceneObject("Button", typeof(RectTransform));
        var rect = (RectTransform)so.Transform;
        rect.AnchoredPosition = new Vector2(0f, 100f);
        return rect;
    }

    /// <summary>
    /// The target is off while the fields are written, so the animation first becomes active with
    /// its final values and not with defaults.
    /// </summary>
    private static T Animate<T>(RectTransform target, params (string, object?)[] fields) where T : AttentionAnimation, new()
    {
        target.SceneObject.SetActive(false);
        var animation = target.SceneObject.AddComponent<T>();
        animation.Set("_rectTrm", target).Set("_ease", Ease.Linear);
        foreach (var (field, value) in fields)
        {
            animation.Set(field, value);
        }

        target.SceneObject.SetActive(true);
        return animation;
    }

    /// <summary>
    /// Sampling step in seconds, small enough that a rounded turning point lands on the true peak.
    /// </summary>
    private const float Fine = 0.002f;

    /// <summary>Where the value turns (its peaks, troughs and rests) over <paramref name="seconds"/>, rounded to a tenth.</summary>
    private static List<float> Turns(Func<float> value, float seconds)
    {
        var turns = new List<float>();
        float last = value();
        int direction = 0;
        for (float t = 0f; t < seconds; t += Fine)
        {
            Step(1, Fine);
            float now = value();
            // Changes under 0.00001 count as standing still, so a rest has direction 0 and its
            // start and end are turns as well.
            int d = MathF.Abs(now - last) < 1e-5f ? 0 : Math.Sign(now - last);
            if (d != direction)
            {
                // The turn is the previous sample, since the current one already moves the new
                // way. Equal neighbours are merged, so a rest at 100 gives one entry, not two.
                float turn = MathF.Round(last, 1);
                if (turns.Count == 0 || turns[^1] != turn)
                {
                    turns.Add(turn);
                }

                direction = d;
            }

            last = now;
        }

        return turns;
    }

    [Fact]
    public void The_position_shake_bobs_with_a_dying_swing_rests_and_starts_over()
    {
        var target = Target();
        Animate<ShakePositionAnimation>(target, ("_offsetY", 10f), ("_duration", 1.5f), ("_interval", 0.6f));

        // Around the resting 100 the swings are +10, -10, +5 and -4. The next cycle starts after
        // 1.5 + 0.6 = 2.1 seconds, so 2.6 seconds also catches its first peak.
        Assert.Equal([100f, 110f, 90f, 105f, 96f, 100f, 110f], Turns(() => target.AnchoredPosition.Y, 2.6f));
    }

    [Fact]
    public void The_scale_shake_pops_twice_and_the_pulse_goes_to_its_scale_and_back()
    {
        var shaken = Target();
        Animate<ShakeScaleAnimation>(shaken, ("_scaleTo", new Vector3(1.2f)), ("_duration", 1.2f), ("_interval", 0.3f));
        // One cycle takes 1.2 + 0.3 = 1.5 seconds, so the last 1.2 belongs to the second cycle.
        Assert.Equal([1f, 1.2f, 1f, 1.1f, 1f, 1.2f], Turns(() => shaken.LocalScale.X, 2.0f));

        var pulsed = Target();
        Animate<ScaleAnimation>(pulsed, ("_scaleTo", new Vector3(1.2f)), ("_duration", 0.6f));
        // The duration covers the way out and back, so two pulses end at 1.2 seconds, within the
        // 1.3 sampled.
        Assert.Equal([1f, 1.2f, 1f, 1.2f, 1f], Turns(() => pulsed.LocalScale.X, 1.3f));
    }

    [Fact]
    public void An_animation_pauses_while_its_object_is_off_and_goes_on_when_it_is_back()
    {
        var target = Target();
        var animation = Animate<ShakePositionAnimation>(target, ("_offsetY", 10f), ("_duration", 1.5f), ("_interval", 0.6f));
        Step(4, Frame);
        Assert.True(animation.IsPlaying);

        target.SceneObject.SetActive(false);
        // Read after switching off, so the value is the one the object must hold through the six
        // frames that follow.
        float paused = target.AnchoredPosition.Y;
        Step(6, Frame);
        Assert.False(animation.IsPlaying);
        Assert.Equal(paused, target.AnchoredPosition.Y);

        target.SceneObject.SetActive(true);
        Step(2, Frame);
        Assert.True(animation.IsPlaying);
        Assert.NotEqual(paused, target.AnchoredPosition.Y);
    }
}
