/*
 * Exercises the tween engine over simulated frames: single tweens, sequences, loops, delays,
 * callbacks, killing, rotation and object reuse. A test creates tweens through Tweens or the
 * Transform extensions, advances time with Run or Step, then compares the values written to a Box
 * or Transform. Tweens start by themselves and move only when frames run, apart from calls such as
 * Complete and Rewind that act at once. Most time steps are 0.25 s, which floats hold exactly, so
 * loop and callback boundaries are hit precisely.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : EngineTest
{
    /// <summary>Runs <paramref name="seconds"/> of frames of at most 0.25 s (the longest frame the clock takes).</summary>
    private static void Run(float seconds) => StepSeconds(seconds, 0.25f);

    /// <summary>
    /// Has to be a class: the tweens receive it as an object and write its fields through that
    /// reference, and a struct would be copied when boxed.
    /// </summary>
    private sealed class Box
    {
        public float X;
        public float Y;
        public float Z;
    }

    /// <summary>
    /// Passes the box as the tween's target, so the static lambdas capture nothing and get it back
    /// as their argument. Linear replaces the default out-quad, which makes the expected value
    /// simply the elapsed share of the duration.
    /// </summary>
    private static ValueTween<float> TweenX(Box box, float end, float duration)
        => Tweens.To(box, static b => ((Box)b).X, static (b, v) => ((Box)b).X = v, end, duration).SetEase(Ease.Linear);

    private static ValueTween<float> TweenY(Box box, float end, float duration)
        => Tweens.To(box, static b => ((Box)b).Y, static (b, v) => ((Box)b).Y = v, end, duration).SetEase(Ease.Linear);

    private static ValueTween<float> TweenZ(Box box, float end, float duration)
        => Tweens.To(box, static b => ((Box)b).Z, static (b, v) => ((Box)b).Z = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_reads_its_start_when_it_runs_and_uses_out_quad_by_default()
    {
        float value = 3f;
        var tween = Tweens.To(() => value, v => value = v, 5f, 1f);
        value = 1f; // changed before the first frame: the tween starts from here
        Run(0.5f);
        // The start is read as 1, not the 3 held at creation. Out-quad at half time is 0.75, so
        // the value is 1 + 4 * 0.75 = 4.
        Assert.Equal(1f + 4f * 0.75f, value, 4);
        Assert.Equal(1f, tween.StartValue);
        Run(0.5f);
        Assert.Equal(5f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_sequence_follows_its_timeline()
    {
        var box = new Box();
        var events = new List<string>();
        var seq = Tweens.Sequence()
            .Append(TweenX(box, 1f, 1f))                    // x: 0..1 over [0, 1]
            .Join(TweenY(box, 2f, 0.5f))                     // y: 0..2 over [0, 0.5]
            .AppendInterval(0.5f)                            // pause to 1.5
            .AppendCallback(() => events.Add($"cb x={box.X}"))
            .Insert(0.25f, TweenZ(box, 1f, 0.5f))            // z: 0..1 over [0.25, 0.75]
            .Append(TweenX(box, 0f, 1f))                     // x: 1..0 over [1.5, 2.5]
            .OnComplete(() => events.Add("done"));
        // Append and AppendInterval extend the end: 1 + 0.5 + 1 = 2.5. Join starts with the tween
        // appended before it, and Insert uses an absolute time; both finish before the current
        // end, so neither adds length.
        Assert.Equal(2.5f, seq.Duration, 5);

        (float Time, float X, float Y, float Z)[] table =
        [
            (0.25f, 0.25f, 1f, 0f),
            (0.5f, 0.5f, 2f, 0.5f),
            (0.75f, 0.75f, 2f, 1f),
            (1.0f, 1f, 2f, 1f),
            (1.25f, 1f, 2f, 1f),
            (1.5f, 1f, 2f, 1f),
            (1.75f, 0.75f, 2f, 1f),
            (2.0f, 0.5f, 2f, 1f),
            (2.25f, 0.25f, 2f, 1f),
            (2.5f, 0f, 2f, 1f),
        ];
        foreach (var row in table)
        {
            Step(1, 0.25f);
            Assert.True(Math.Abs(row.X - box.X) < 1e-4f && Math.Abs(row.Y - box.Y) < 1e-4f && Math.Abs(row.Z - box.Z) < 1e-4f,
                $"at {row.Time}: expected ({row.X}, {row.Y}, {row.Z}), got ({box.X}, {box.Y}, {box.Z})");
            // The callback sits at 1.5 s, so it must not have run on any earlier row. Its text
            // must read x=1, which shows it runs before the second x tween has moved the value.
            if (row.Time < 1.5f)
            {
                Assert.Empty(events);
            }
        }

        Assert.Equal(["cb x=1", "done"], events);
        Assert.False(seq.IsActive);
        // Extra frames after the end must not fire the callbacks again.
        Step(2, 0.25f);
        Assert.Equal(["cb x=1", "done"], events);
    }

    /// <summary>
    /// One loop lasts 1 s: 0.5 s of tween, then 0.5 s of pause. Played backwards, the pause comes
    /// first, so at 1.25 s x is still 1 and at 1.75 s it is halfway, 0.5. A yo-yo touches time 0 at
    /// the start and at the turn at 2 s, and that turn counts once, giving 2 calls against 3 for
    /// restart.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 1f, 0.5f, 1f }, 3)]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 1f, 0.5f }, 2)]
    public void A_looping_sequence_replays_its_tweens_and_callbacks(LoopType type, float[] xAt, int callbacks)
    {
        var box = new Box();
        int calls = 0;
        var seq = Tweens.Sequence()
            .InsertCallback(0f, () => calls++)
            .Append(TweenX(box, 1f, 0.5f))
            .AppendInterval(0.5f)
            .SetLoops(3, type);
        // Samples at 0.25, 0.75, 1.25 and 1.75 seconds: loop one, loop two (backwards for a yo-yo).
        foreach (float x in xAt)
        {
            Run(0.25f);
            Assert.Equal(x, box.X, 4);
            Run(0.25f);
        }

        // The samples used up 2 s; this is the third and last loop.
        Run(1f);
        Assert.False(seq.IsActive);
        Assert.Equal(callbacks, calls);
    }

    [Fact]
    public void An_ease_on_a_sequence_shapes_the_whole_timeline()
    {
        var box = new Box();
        Tweens.Sequence().Append(TweenX(box, 1f, 0.5f)).Append(TweenX(box, 2f, 0.5f)).SetEase(Ease.OutQuad);
        Run(0.5f);
        // Of the 1 s timeline, 0.75 has been played: the first tween is done and the second is
        // halfway from 1 to 2.
        Assert.Equal(1.5f, box.X, 4); // out-quad at half time is 0.75 of the timeline
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Complete_jumps_to_the_end_with_or_without_callbacks(bool withCallbacks, bool callbacksRun)
    {
        var box = new Box();
        var events = new List<string>();
        var seq = Tweens.Sequence()
            .Append(TweenX(box, 1f, 1f))
            .AppendCallback(() => events.Add("inner"))
            .Append(TweenY(box, 1f, 1f).OnComplete(() => events.Add("y done")))
            .OnComplete(() => events.Add("done"));
        Step(1, 0.25f);
        // Only 0.25 s has run, so the y tween has not started, yet its end value must be written
        // too. With callbacks they run in timeline order, the sequence's own last; without them
        // even the nested tween's OnComplete stays silent.
        seq.Complete(withCallbacks);
        Assert.Equal((1f, 1f), (box.X, box.Y));
        Assert.Equal(callbacksRun ? ["inner", "y done", "done"] : Array.Empty<string>(), events);
        Assert.False(seq.IsActive);
        Step(2, 0.25f);
        Assert.Equal((1f, 1f), (box.X, box.Y));
    }

    /// <summary>
    /// A plain kill freezes x at the 0.25 reached after one frame and skips OnComplete. Killing
    /// with complete set writes the end value and runs it first.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, false)]
    [InlineData(true, 1f, true)]
    public void Kill_leaves_the_value_or_completes_first(bool complete, float expected, bool callbackRuns)
    {
        var box = new Box();
        bool done = false;
        var tween = TweenX(box, 1f, 1f).OnComplete(() => done = true);
        Step(1, 0.25f);
        tween.Kill(complete);
        Step(3, 0.25f);
        Assert.Equal(expected, box.X, 4);
        Assert.Equal(callbackRuns, done);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_and_complete_by_target_touch_only_that_targets_tweens()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        bool aDone = false;
        a.TweenLocalPosition(new Vector3(1f, 0f, 0f), 1f).OnComplete(() => aDone = true);
        a.TweenScale(2f, 1f);
        b.TweenLocalPosition(new Vector3(0f, 1f, 0f), 1f).SetEase(Ease.Linear);
        Run(0.5f);

        // Both calls return how many tweens they affected: a has its position and scale tweens, b
        // has one. Completing a must leave b running.
        Assert.Equal(2, a.CompleteTweens());
        Assert.True(aDone);
        Assert.Equal(new Vector3(1f, 0f, 0f), a.LocalPosition);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.True(Tweens.IsTweening(b));
        Assert.Equal(1, b.KillTweens());
        Assert.False(Tweens.IsTweening(b));
        Run(0.5f);
        // The kill came at half time. A tween still alive would have reached 1 during the second
        // half second.
        Assert.Equal(0.5f, b.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_stops_quietly()
    {
        var so = new SceneObject("gone");
        bool done = false;
        var tween = so.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => done = true);
        var box = new Box();
        var seq = Tweens.Sequence().Append(so.Transform.TweenScale(2f, 1f)).Append(TweenX(box, 1f, 1f));
        Step(1, 0.25f);
        EngineObject.Destroy(so);
        // Two more seconds finish the 2 s sequence, although the target of its first tween is
        // gone. The destroyed object's tween ends without OnComplete, since it never reached its
        // end value.
        Step(8, 0.25f);
        Assert.False(tween.IsActive);
        Assert.False(done);
        Assert.Equal(1f, box.X); // the sequence goes on with its other tweens
        Assert.False(seq.IsActive);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Incremental adds the whole change on each loop, so 1.5 s gives 1 + 0.5 and the end is 2.
    /// Yo-yo with two loops ends back at 0. Those two are finished by 2 s and must hold their value
    /// at 3 s, while restart still has its third loop to play.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 0.5f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 0.5f, 0f, 0f })]
    [InlineData(LoopType.Incremental, 2, new[] { 0.5f, 1.5f, 2f, 2f })]
    public void Loops_repeat_as_their_type_says(LoopType type, int loops, float[] atHalfSeconds)
    {
        var box = new Box();
        TweenX(box, 1f, 1f).SetLoops(loops, type);
        // Samples at 0.5, 1.5, 2.0 (end of loop two) and 3.0 seconds.
        float[] times = [0.5f, 1.5f, 2f, 3f];
        float now = 0f;
        for (int i = 0; i < times.Length; i++)
        {
            Run(times[i] - now);
            now = times[i];
            // At exactly 2 s a restart has two readings, the end of loop two or the start of loop
            // three. The start wins, so 0 is expected here in place of the array entry.
            if (type == LoopType.Restart && i == 2)
            {
                Assert.Equal(0f, box.X, 4); // loop three has just begun
                continue;
            }

            Assert.Equal(atHalfSeconds[i], box.X, 4);
        }
    }

    [Fact]
    public void Infinite_loops_keep_going_until_completed_at_the_end_of_the_current_loop()
    {
        var box = new Box();
        bool done = false;
        var tween = TweenX(box, 1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        Step(41, 0.25f); // 10.25 s: loop 10 (forward), a quarter in
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.25f, box.X, 3);
        tween.Complete();
        // Endless loops have no final end, so Complete goes to the end of the loop in progress.
        // Counting from 0, loop 10 runs forward, which makes that end 1.
        Assert.Equal(1f, box.X, 4);
        Assert.True(done);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delay_waits_and_real_time_ignores_the_time_scale()
    {
        var box = new Box();
        TweenX(box, 1f, 1f).SetDelay(0.5f);
        TweenY(box, 1f, 1f).SetRealTime();
        Step(2, 0.25f);
        // After 0.5 s the delay has just run out, so x is still at its start while y is halfway.
        Assert.Equal((0f, 0.5f), (box.X, box.Y));
        Time.TimeScale = 0f;
        Step(1, 0.25f);
        // With the time scale at 0 only the real-time tween advances, from 0.5 to 0.75. The scale
        // is then restored so that x can move again.
        Assert.Equal((0f, 0.75f), (box.X, box.Y));
        Time.TimeScale = 1f;
        Step(1, 0.25f);
        Assert.Equal(0.25f, box.X, 4);
    }

    [Fact]
    public void Pause_play_rewind_and_restart()
    {
        var box = new Box();
        // Without this the tween would be killed on completion, and the later Rewind and Restart
        // need it to be still active.
        var tween = TweenX(box, 1f, 1f).SetAutoKill(false);
        Step(1, 0.25f);
        tween.Pause();
        Step(2, 0.25f);
        Assert.Equal(0.25f, box.X, 4);
        tween.Play();
        Step(4, 0.25f);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        tween.Rewind();
        // Rewind writes the start value at once; no frame runs between the call and this check.
        Assert.Equal(0f, box.X);
        tween.Restart();
        Run(0.5f);
        Assert.Equal(0.5f, box.X, 4);
    }

    [Fact]
    public void A_spin_through_360_degrees_passes_half_a_turn()
    {
        var spinner = new SceneObject("spinner").Transform;
        // By the short way a turn from 0 to 360 degrees is no turn at all. This mode keeps the
        // full angle, so half time is 180.
        spinner.TweenLocalRotation(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.True(Quat.Angle(spinner.LocalRotation, Quat.Euler(0f, 180f, 0f)) < 0.1f);

        // Two halves in a sequence, the default way: to 180 and on to 360 (not back to 0).
        var two = new SceneObject("two").Transform;
        Tweens.Sequence()
            .Append(two.TweenLocalRotation(new Vector3(0f, 180f, 0f), 0.5f).SetEase(Ease.Linear))
            .Append(two.TweenLocalRotation(new Vector3(0f, 360f, 0f), 0.5f).SetEase(Ease.Linear));
        // The last entry is 0 because 360 and 0 degrees are the same rotation, and the check
        // compares rotations rather than Euler numbers.
        float[] expectedYaw = [90f, 180f, 270f, 0f];
        foreach (float yaw in expectedYaw)
        {
            Step(1, 0.25f);
            Assert.True(Quat.Angle(two.LocalRotation, Quat.Euler(0f, yaw, 0f)) < 0.1f, $"expected yaw {yaw}, got {two.LocalEulerAngles}");
        }
    }

    [Fact]
    public void Euler_tweens_take_the_short_way_by_default()
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0f, 350f, 0f);
        t.TweenLocalRotation(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        // From 350 to 10 the short way is 20 degrees through 0, so the midpoint is the identity.
        // The long way would be at 180.
        Assert.True(Quat.Angle(t.LocalRotation, Quaternion.Identity) < 0.1f);
    }

    [Fact]
    public void Scale_and_single_axis_tweens()
    {
        var t = new SceneObject("t").Transform;
        // The y-scale and x-position tweens share the first second because they write different
        // properties. The full scale tween is appended, not joined, so it starts from the (1, 3,
        // 1) they leave behind.
        Tweens.Sequence().Append(t.TweenScaleY(3f, 1f)).Join(t.TweenPositionX(2f, 1f)).Append(t.TweenScale(new Vector3(0f, 0f, 1f), 1f));
        Run(1.0f);
        Assert.Equal(new Vector3(1f, 3f, 1f), t.LocalScale);
        Assert.Equal(2f, t.Position.X, 4);
        Run(1.0f);
        Assert.Equal(new Vector3(0f, 0f, 1f), t.LocalScale);
    }

    [Fact]
    public void A_custom_ease_function_shapes_progress()
    {
        var box = new Box();
        TweenX(box, 10f, 1f).SetEase(static t => t < 0.5f ? 0f : 1f);
        Step(1, 0.25f);
        Assert.Equal(0f, box.X);
        Run(0.5f);
        // At 0.75 s the tween is still running, but the function already returns 1, so x is at its
        // end value early.
        Assert.Equal(10f, box.X);
    }

    [Fact]
    public void Recycling_reuses_killed_tween_objects_only_when_on()
    {
        var box = new Box();
        var first = TweenX(box, 1f, 0.1f);
        Step(1, 0.25f);
        // The first tween is finished and killed by now, but with recycling off a new request must
        // not hand out the same object.
        Assert.NotSame(first, TweenX(box, 1f, 0.1f));

        Tweens.Manager.RecycleTweens = true;
        var pooled = TweenX(box, 1f, 0.1f);
        Step(1, 0.25f);
        Assert.False(pooled.IsActive);
        var reused = TweenX(box, 2f, 0.1f);
        // With recycling on, a reference kept after the kill can come to mean a different tween,
        // as pooled does here. The last check shows that the reused object took the new end value,
        // 2.
        Assert.Same(pooled, reused);
        Step(1, 0.25f);
        Assert.Equal(2f, box.X);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_its_tween_killed()
    {
        var box = new Box();
        var bad = TweenX(box, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        var good = TweenY(box, 1f, 0.5f);
        // The exception is thrown inside the first of these frames. It must not escape Step or
        // stop the other tween, which needs the second frame to finish.
        Step(2, 0.25f);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, box.Y);
        Assert.Contains(Logged, e => e.Message.Contains("boom", StringComparison.Ordinal));
        Assert.False(good.IsActive);
    }
}
