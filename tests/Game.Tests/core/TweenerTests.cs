/*
 * Exercises the two-state tweeners, which travel between an A and a B state and publish AReached
 * or BReached on arrival. Tests configure components through Set, start them with DoA or DoB, and
 * advance time with Step, because the update dispatcher moves the values frame by frame. One
 * theory runs the same restart scenario over the listed tweener kinds; the others pin down fading,
 * forcing, looping, curves, delays, disabling, easing and chaining. Durations that are not set
 * come from the component defaults, and the step counts rely on them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Ui;
using R3;
using Tweening;
using UpdateSys;

namespace Game.Tests.core;

public sealed class TweenerTests : GameTest
{
    private static SceneObject Rect(string name) => new(name, typeof(RectTransform));

    /// <summary>Every kind of two-state tweener, set up to travel from A to B within a few seconds.</summary>
    public static TheoryData<string> Kinds => new()
    {
        nameof(ABScaler), nameof(ABRectTrmSizeTweener), nameof(ABCanvasFader), nameof(ABAnchoredMover), nameof(ABMover),
        nameof(ABLocalMover), nameof(ABAlphaSpriteTweener), nameof(ABColorTweener), nameof(ABOffsetTweener), nameof(ABCurveRotatorZ),
    };

    /// <summary>
    /// Builds a tweener with the companions it needs and with A and B far enough apart to animate.
    /// A kind added to Kinds needs a case here, otherwise the theory fails with the out-of-range
    /// exception.
    /// </summary>
    private static ABTweener Make(string kind)
    {
        switch (kind)
        {
            case nameof(ABScaler):
                return new SceneObject("s").AddComponent<ABScaler>();
            case nameof(ABRectTrmSizeTweener):
                return Rect("r").AddComponent<ABRectTrmSizeTweener>().Set("_tweenType", TweenType.Lerp);
            case nameof(ABCanvasFader):
            {
                var o = Rect("f");
                // The fader works on a CanvasGroup of the same object, so the group is added
                // first.
                o.AddComponent<CanvasGroup>();
                return o.AddComponent<ABCanvasFader>();
            }

            case nameof(ABAnchoredMover):
            {
                var m = Rect("m").AddComponent<ABAnchoredMover>();
                m.DestinationB = new Vector2(1f, 0f);
                return m;
            }

            case nameof(ABMover):
            {
                var a = new SceneObject("a");
                var b = new SceneObject("b");
                // Point A stays at the origin, so moving only B gives the mover a distance of 3 to
                // cover.
                b.Transform.Position = new Vector3(0, 0, 3);
                return new SceneObject("m").AddComponent<ABMover>().Set("_pointA", a.Transform).Set("_pointB", b.Transform);
            }

            case nameof(ABLocalMover):
            {
                var a = new SceneObject("a");
                var b = new SceneObject("b");
                b.Transform.LocalPosition = new Vector3(2, 0, 0);
                return new SceneObject("m").AddComponent<ABLocalMover>().Set("_pointA", a.Transform).Set("_pointB", b.Transform).Set("_tweenType", TweenType.Lerp);
            }

            case nameof(ABAlphaSpriteTweener):
                return new SceneObject("p").AddComponent<ABAlphaSpriteTweener>();
            case nameof(ABColorTweener):
            {
                var o = Rect("c");
                o.AddComponent<Image>();
                // Lerp is chosen explicitly because the colour tweener cannot run with every tween
                // type, as the unsupported type test shows.
                return o.AddComponent<ABColorTweener>().Set("_aColor", Color.Black).Set("_tweenType", TweenType.Lerp);
            }

            case nameof(ABOffsetTweener):
                return Rect("o").AddComponent<ABOffsetTweener>().Set("_BLeftTop", new Vector2(10, 10));
            case nameof(ABCurveRotatorZ):
                return new SceneObject("z").AddComponent<ABCurveRotatorZ>();
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tweener_restarted_from_its_reached_event_runs_the_new_animation(string kind)
    {
        var t = Make(kind);
        // Null means the event has not fired yet; the wait loop below depends on telling that
        // apart from false.
        bool? runningInEvent = null;
        ABState? stateInEvent = null;
        int aReached = 0;
        // Take(1) limits the restart to the first arrival at B, so the tweener cannot bounce
        // between its ends if B is reported again.
        t.BReached.Take(1).Subscribe(_ =>
        {
            runningInEvent = t.IsRunning;
            stateInEvent = t.CurrentState;
            // Restarting inside the event is the risky moment: if the tweener did its stopping
            // after publishing, it would cancel the animation begun here.
            t.DoA();
        });
        t.AReached.Subscribe(_ => aReached++);

        t.DoB();
        Assert.True(t.IsRunning);
        // The cap of 400 frames, 20 simulated seconds, turns a tweener that never arrives into a
        // failed assertion instead of an endless loop.
        for (int i = 0; i < 400 && runningInEvent is null; i++)
        {
            Step(1, 0.05f);
        }

        // Also fails on null, so it proves both that B was reached and that the tweener had
        // already stopped when it said so.
        Assert.False(runningInEvent);
        Assert.Equal(ABState.BState, stateInEvent);
        Assert.True(t.IsRunning, "the animation started from the event was cancelled");

        for (int i = 0; i < 400 && aReached == 0; i++)
        {
            Step(1, 0.05f);
        }

        // A single arrival shows that the restarted run finished normally and did not report its
        // end twice.
        Assert.Equal(1, aReached);
        Assert.False(t.IsRunning);
        Assert.Equal(ABState.AState, t.CurrentState);
    }

    [Fact]
    public void The_canvas_fader_with_defaults_fades_in_and_out_at_one_alpha_a_second()
    {
        var o = Rect("screen");
        var cg = o.AddComponent<CanvasGroup>();
        cg.BlocksRaycasts = false;
        var f = o.AddComponent<ABCanvasFader>();
        int b = 0, a = 0;
        f.BReached.Subscribe(_ => b++);
        f.AReached.Subscribe(_ => a++);

        // An alpha in mid-range shows that DoB begins from the A value: the next assertion expects
        // 0, not a continuation from 0.7.
        cg.Alpha = 0.7f;
        f.DoB();
        Assert.Equal(0f, cg.Alpha);
        // Raycasts are blocked as soon as the fade in starts and released as soon as the fade out
        // starts, not on arrival.
        Assert.True(cg.BlocksRaycasts);
        Step(5, 0.1f);
        Assert.Equal(0.5f, cg.Alpha, 4);
        // Nine steps of 0.1 s make 0.9, just short of the end, so the event must still be silent;
        // the tenth brings it.
        Step(4, 0.1f);
        Assert.Equal(0, b);
        Step(1, 0.1f);
        Assert.Equal(1, b);
        Assert.Equal(1f, cg.Alpha);
        Assert.Equal(ABState.BState, f.CurrentState);
        Assert.False(f.IsRunning);

        f.DoA();
        Assert.False(cg.BlocksRaycasts);
        Step(10, 0.1f);
        Assert.Equal(1, a);
        Assert.Equal(0f, cg.Alpha);
    }

    [Fact]
    public void Forcing_a_fader_is_silent_but_forcing_a_scaler_reports_arrival()
    {
        var o = Rect("screen");
        o.AddComponent<CanvasGroup>();
        var fader = o.AddComponent<ABCanvasFader>().Set("_disableGOOnA", true);
        var scaler = new SceneObject("s").AddComponent<ABScaler>().Set("_scaleA", new Vector3(2, 2, 2));
        int events = 0;
        fader.AReached.Subscribe(_ => events++);
        fader.BReached.Subscribe(_ => events++);
        int scalerA = 0;
        scaler.AReached.Subscribe(_ => scalerA++);

        // Starting a fade first gives ForceA something to cancel; had it survived, the three
        // seconds below would let it report B.
        fader.DoB();
        fader.ForceA();
        scaler.ForceA();
        Step(30, 0.1f);

        Assert.Equal(0, events);
        Assert.False(fader.IsRunning);
        // With _disableGOOnA set, being forced to A also switches off the fader's object, even
        // though no event is published.
        Assert.False(o.ActiveSelf);
        Assert.Equal(1, scalerA);
        Assert.Equal(new Vector3(2, 2, 2), scaler.Transform.LocalScale);
    }

    [Fact]
    public void A_looping_scaler_alternates_ends_and_stops_when_its_count_is_spent()
    {
        // A loop count of 2 allows two further trips after the first arrival, hence B, A, B and a
        // final rest at the B scale.
        var s = new SceneObject("s").AddComponent<ABScaler>().Set("_tweenType", TweenType.Lerp).Set("_loop", true).Set("_loopCount", 2);
        var arrivals = new List<string>();
        s.AReached.Subscribe(_ => arrivals.Add("A"));
        s.BReached.Subscribe(_ => arrivals.Add("B"));

        s.DoB();
        // Five seconds leave time for extra trips, so a loop that failed to stop would add
        // arrivals to the list.
        Step(100, 0.05f);

        Assert.Equal(["B", "A", "B"], arrivals);
        Assert.False(s.IsRunning);
        Assert.Equal(Vector3.One, s.Transform.LocalScale);
    }

    [Fact]
    public void A_custom_curve_gives_the_scale_itself_and_never_a_negative_one()
    {
        // The curve runs from -1 to 1, so its value is 2t - 1. Scales of 5 and 7 are far outside
        // that range and would show up at once if they were blended in.
        var s = new SceneObject("s").AddComponent<ABScaler>()
            .Set("_tweenType", TweenType.CustomCurve)
            .Set("_scaleA", new Vector3(5, 5, 5))
            .Set("_scaleB", new Vector3(7, 7, 7))
            .Set("_customCurve", AnimationCurve.Linear(0f, -1f, 1f, 1f));

        s.DoB();
        Step(5, 0.05f); // t = 0.25: the curve gives -0.5
        // The curve's -0.5 is held at zero, since a negative scale would mirror the object.
        Assert.Equal(Vector3.Zero, s.Transform.LocalScale);
        Step(10, 0.05f); // t = 0.75
        // Fifteen frames of 0.05 s reach t = 0.75, where 2 x 0.75 - 1 = 0.5 is applied unchanged.
        Assert.Equal(0.5f, s.Transform.LocalScale.X, 3);
        Assert.Equal(s.Transform.LocalScale.X, s.Transform.LocalScale.Z);
    }

    [Theory]
    [InlineData(true, 1f, 20, 30)]   // engine clock: the dispatcher's time scale does not apply
    [InlineData(false, 0.5f, 40, 60)] // game clock at half speed: twice as long
    public void A_delay_holds_the_value_on_the_chosen_clock_then_the_blend_runs(bool ignoreUpdateTimeScale, float dispatcherScale, int delayFrames, int halfwayFrames)
    {
        // Set before the tween starts; the first row leaves it at 1, and only the second slows the
        // game clock.
        UpdateSystem.TimeScale = dispatcherScale;
        var s = new SceneObject("s").AddComponent<ABScaler>()
            .Set("_tweenType", TweenType.Lerp)
            .Set("_scaleA", new Vector3(0, 0, 0))
            .Set("_scaleB", new Vector3(2, 2, 2))
            .Set("_delayBeforeA", 1f)
            .Set("_ignoreUpdateTimeScale", ignoreUpdateTimeScale);
        // A scale belonging to neither end makes it visible whether the delay leaves the value
        // alone.
        s.Transform.LocalScale = new Vector3(9, 9, 9);

        s.DoA();
        // Stops one frame short of the delay: 19 x 0.05 = 0.95 s in the first row, or 39 frames at
        // half speed, 0.975 s, in the second.
        Step(delayFrames - 1, 0.05f);
        Assert.Equal(new Vector3(9, 9, 9), s.Transform.LocalScale);
        // Brings the total to exactly halfwayFrames, 19 + 11 = 30 in the first row. That is half a
        // second into the blend from 2 to 0, so the scale is 1; a blend starting from 9 would give
        // 4.5.
        Step(halfwayFrames - delayFrames + 1, 0.05f);
        Assert.Equal(1f, s.Transform.LocalScale.X, 2);
        Assert.True(s.IsRunning);
    }

    [Fact]
    public void Disabling_a_tweener_stops_it_for_good()
    {
        var s = new SceneObject("s").AddComponent<ABScaler>().Set("_tweenType", TweenType.Lerp);
        int reached = 0;
        s.BReached.Subscribe(_ => reached++);
        s.DoB();
        Step(5, 0.05f);
        s.SceneObject.SetActive(false);
        Assert.False(s.IsRunning);
        // Enabling the object again must not resume the tween; two more seconds would be enough
        // for it to arrive.
        s.SceneObject.SetActive(true);
        Step(40, 0.05f);
        Assert.Equal(0, reached);
    }

    [Fact]
    public void An_unsupported_tween_type_is_logged_by_the_dispatcher_and_the_tweener_dropped()
    {
        var c = Rect("c");
        c.AddComponent<Image>();
        var t = c.AddComponent<ABColorTweener>().Set("_aColor", Color.Black).Set("_tweenType", TweenType.InOutBack);
        t.DoA();
        // Three frames with a single log entry show that the tweener was dropped after its first
        // failure, not retried each frame.
        Step(3);
        Assert.Single(Logged, e => e.Message.StartsWith("[Update] Unhandled ex:: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0f)]
    public void Back_ease_in_out_passes_the_middle_and_ends_on_the_end(float t, float expected)
        => Assert.Equal(expected, TweenExt.BackEaseInOut(0f, 1f, t), 5);

    [Fact]
    public void Back_ease_in_out_overshoots_before_the_end_and_floats_refuse_it()
    {
        // At t = 0.9 the value is already above the end value of 1 and has yet to settle back.
        Assert.InRange(TweenExt.BackEaseInOut(0f, 1f, 0.9f), 1.03f, 1.045f);
        // The float overload rejects this type while the Vector3 overload accepts it, so support
        // depends on the value type as well as on the tween type.
        Assert.Throws<NotImplementedException>(() => TweenExt.DoOperation(TweenType.InOutBack, 0f, 1f, 0.5f));
        Assert.Equal(new Vector3(1, 1, 1), TweenExt.DoOperation(TweenType.InOutBack, Vector3.Zero, Vector3.One, 1f));
    }

    [Fact]
    public void Tween_while_tweening_drives_its_tweeners_from_the_start_and_completion_of_another()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 0, 0);
        var mover = new SceneObject("m").AddComponent<ABMover>().Set("_pointA", a.Transform).Set("_pointB", b.Transform).Set("_duration", 1f);
        var scaler = new SceneObject("s").AddComponent<ABScaler>().Set("_tweenType", TweenType.Lerp).Set("_durationToB", 0.2f).Set("_durationToA", 0.2f);
        var holder = new SceneObject("h");
        // The holder stays inactive while the link is added and wired, so that it is first enabled
        // with both references already in place.
        holder.SetActive(false);
        var link = holder.AddComponent<TweenWhileTweening>().Set("_eventsTweener", mover).Set("_manipulatedTweeners", new List<ABTweener> { scaler });
        holder.SetActive(true);
        _ = link;

        mover.DoB();
        // Half a second in, the one-second mover is still under way, while the 0.2 s scaler
        // started by it has already reached B.
        Step(10, 0.05f);
        Assert.Equal(Vector3.One, scaler.Transform.LocalScale);
        Step(20, 0.05f);
        Assert.True(mover.IsReachedPreviously(ABState.BState));
        // The mover finished during the previous twenty frames; its completion sends the scaler
        // back to A, which these frames leave ample time for.
        Step(10, 0.05f);
        Assert.Equal(Vector3.Zero, scaler.Transform.LocalScale);
    }
}
