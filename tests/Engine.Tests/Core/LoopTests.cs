/*
 * Checks the frame loop against a stepped clock: fixed steps, time scale, routines, R3 operators,
 * loop hooks, runtime reset and application events. Small behaviours count or journal what reaches
 * them, each in its own instance rather than in a static list. The tests start routines or
 * subscriptions, step a known number of frames of known length and compare the frame numbers or
 * counts. StartRoutine runs a routine up to its first yield at once, so many expected counts
 * include one entry from before the first frame.
 */
using System.Collections;
using R3;

namespace Engine.Tests.Core;

public sealed class Ticker : Behaviour, IFixedUpdateCallback
{
    public int FixedSteps { get; private set; }

    public void OnFixedUpdate() => FixedSteps++;
}

public sealed class RoutineHost : Behaviour
{
    public List<string> Journal { get; } = new();
}

/// <summary>Starts a routine that notes each step's frame from its update or its fixed step of the third frame.</summary>
public sealed class RoutineStarter : Behaviour, IUpdateCallback, IFixedUpdateCallback
{
    public bool FromFixedStep { get; set; }

    public List<string> Journal { get; } = new();

    public void OnUpdate()
    {
        // An update runs once a frame, so the frame number alone makes this start a single
        // routine.
        if (!FromFixedStep && Time.FrameCount == 3)
        {
            StartRoutine(Steps());
        }
    }

    public void OnFixedUpdate()
    {
        // A frame can hold several fixed steps. The first step of the routine runs inside
        // StartRoutine and fills the journal, which stops a second start.
        if (FromFixedStep && Time.FrameCount == 3 && Journal.Count == 0)
        {
            StartRoutine(Steps());
        }
    }

    private IEnumerator Steps()
    {
        while (true)
        {
            // The suffix tells a step taken inside the fixed step from one in the normal update of
            // the same frame.
            Journal.Add($"{Time.FrameCount}{(Time.InFixedStep ? " fixed" : "")}");
            yield return null;
        }
    }
}

public sealed class LoopTests : EngineTest
{
    private static RoutineHost Host() => new SceneObject("host").AddComponent<RoutineHost>();

    [Theory]
    [InlineData(0.016f, 1, 0)]   // under one step: nothing yet
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 1, 2)]    // two steps, 0.01 carried
    [InlineData(0.05f, 2, 5)]
    [InlineData(0.2f, 1, 4)]     // ten due, capped at four; the rest is dropped
    [InlineData(1.0f, 1, 4)]     // a long frame advances at most the maximum delta
    public void Fixed_steps_catch_up_to_the_clock_with_a_cap(float dt, int frames, int expected)
    {
        // With fixed steps of 0.02 s, two frames of 0.05 give two steps with 0.01 left over, then
        // three from the 0.06 now due: five in all.
        var t = new SceneObject("t").AddComponent<Ticker>();
        Step(frames, dt);
        Assert.Equal(expected, t.FixedSteps);
    }

    [Fact]
    public void Time_scale_slows_the_scaled_clocks_only()
    {
        var t = new SceneObject("t").AddComponent<Ticker>();
        Time.TimeScale = 0.5f;
        Step(10, 0.04f);
        // Ten frames of 0.04 at half speed are 0.2 s of scaled time, which makes ten fixed steps,
        // while the unscaled clock reaches 0.4.
        Assert.Equal(10, t.FixedSteps);
        Assert.Equal(0.2f, Time.Elapsed, 4);
        Assert.Equal(0.4f, Time.UnscaledElapsed, 4);
        Time.TimeScale = 0f;
        Step(5, 0.04f);
        // At scale zero no fixed step falls due, but frames are still counted: ten and five make
        // fifteen.
        Assert.Equal(10, t.FixedSteps);
        Assert.Equal(15, Time.FrameCount);
    }

    private static IEnumerator Waits(RoutineHost h)
    {
        // Runs inside StartRoutine, before any frame, hence frame 0.
        h.Journal.Add($"start@{Time.FrameCount}");
        yield return null;
        h.Journal.Add($"frame@{Time.FrameCount}");
        // Three frames on from frame 1 is frame 4.
        yield return new WaitFrames(3);
        h.Journal.Add($"frames@{Time.FrameCount}");
        yield return new WaitSeconds(0.1f);
        h.Journal.Add($"seconds@{Time.FrameCount}");
        yield return new WaitRealSeconds(0.05f);
        h.Journal.Add($"real@{Time.FrameCount}");
        yield return WaitFixedStep.Instance;
        h.Journal.Add($"fixed@{Time.FrameCount}:{Time.InFixedStep}");
        // Resumes at the end of the same frame that held the fixed step, so both entries show 20.
        yield return WaitEndOfFrame.Instance;
        h.Journal.Add($"end@{Time.FrameCount}");
        // Yielding another enumerator runs it to its end first, and the outer routine goes on in
        // the frame in which it finishes.
        yield return Nested(h);
        h.Journal.Add($"after-nested@{Time.FrameCount}");
    }

    private static IEnumerator Nested(RoutineHost h)
    {
        yield return new WaitSeconds(0.02f);
        h.Journal.Add($"nested@{Time.FrameCount}");
    }

    [Fact]
    public void Routine_waits_against_a_stepped_clock()
    {
        var h = Host();
        h.StartRoutine(Waits(h));
        Step(30, 0.01f);

        // 0.01 s frames: 0.1 s scaled is ten frames after frame 5, real 0.05 s five more; a fixed step
        // (0.02 s) lands on the next even frame; the nested wait of 0.02 s two frames on.
        Assert.Equal(
            new[] { "start@0", "frame@1", "frames@4", "seconds@14", "real@19", "fixed@20:True", "end@20", "nested@22", "after-nested@22" },
            h.Journal);
    }

    // Started by an update callback, the routine's next step is the next frame's, not this frame's routine pass; from a
    // fixed step it is this frame's update, which comes after the fixed steps.
    [Theory]
    [InlineData(false, new[] { "3", "4", "5" })]
    [InlineData(true, new[] { "3 fixed", "3", "4", "5" })]
    public void A_routine_yielding_a_frame_steps_once_a_frame_from_where_it_was_started(bool fromFixedStep, string[] expected)
    {
        var starter = new SceneObject("starter").AddComponent<RoutineStarter>();
        starter.FromFixedStep = fromFixedStep;
        // Each frame of 0.02 s holds one fixed step, so a start from the fixed step of frame 3 is
        // followed by the update of that same frame.
        Step(5, 0.02f);
        Assert.Equal(expected, starter.Journal);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        var h = Host();
        h.StartRoutine(Sleep(h, new WaitSeconds(0.1f), "scaled"));
        h.StartRoutine(Sleep(h, new WaitRealSeconds(0.1f), "real"));
        Time.TimeScale = 0.5f;
        Step(11, 0.01f);
        // After 11 frames 0.11 s of real time have passed but only 0.055 s of scaled time. After
        // 21 frames the scaled clock is at 0.105 and the other wait is over too.
        Assert.Equal(new[] { "real" }, h.Journal);
        Step(10, 0.01f);
        Assert.Equal(new[] { "real", "scaled" }, h.Journal);
    }

    private static IEnumerator Sleep(RoutineHost h, object wait, string tag)
    {
        yield return wait;
        h.Journal.Add(tag);
    }

    private static IEnumerator Forever(RoutineHost h)
    {
        while (true)
        {
            h.Journal.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void Routines_stop_when_asked_and_when_their_object_is_deactivated()
    {
        var h = Host();
        var r = h.StartRoutine(Forever(h));
        Step(2);
        h.StopRoutine(r);
        Step(2);
        // One tick at the start and one for each of the two frames; the frames after the stop add
        // none.
        Assert.Equal(3, h.Journal.Count);
        Assert.True(r.IsDone);

        h.Journal.Clear();
        h.StartRoutine(Forever(h));
        h.StartRoutine(Forever(h));
        h.SceneObject.SetActive(false);
        Step(2);
        h.SceneObject.SetActive(true);
        Step(2);
        // The two ticks come from the two starts. Deactivating ended both routines, and activating
        // the object again does not revive them.
        Assert.Equal(2, h.Journal.Count);

        // Starting on an inactive object is refused with a warning, and the routine is done.
        h.SceneObject.SetActive(false);
        Assert.True(h.StartRoutine(Forever(h)).IsDone);
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("could not start"));

        // Disabling the behaviour alone does not stop them.
        h.SceneObject.SetActive(true);
        h.Journal.Clear();
        h.StartRoutine(Forever(h));
        h.Enabled = false;
        Step(2);
        // One tick at the start and two from the frames run while the behaviour was disabled.
        Assert.Equal(3, h.Journal.Count);
    }

    [Fact]
    public void R3_frame_operators_and_timers_run_on_the_loop()
    {
        var h = Host();
        int frames = 0;
        int fixedFrames = 0;
        bool timerFired = false;
        Observable.EveryUpdate().Subscribe(_ => frames++).AddTo(h);
        Observable.EveryUpdate(Reactive.EngineFrames.FixedUpdate).Subscribe(_ => fixedFrames++).AddTo(h);
        Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => timerFired = true).AddTo(h);

        Step(5, 0.02f);
        Assert.Equal(5, frames);
        // Frames of 0.02 s hold one fixed step each, so both counters agree here.
        Assert.Equal(5, fixedFrames);
        Assert.False(timerFired);
        Step(1, 0.02f);
        Assert.True(timerFired);

        // Subscriptions bound to the component end with it.
        EngineObject.Destroy(h.SceneObject);
        // Destroying takes effect at the end of a frame, so one has to pass before the count is
        // taken.
        Step(1);
        int before = frames;
        Step(3);
        Assert.Equal(before, frames);
    }

    [Fact]
    public void A_hook_that_unhooks_itself_does_not_make_the_phase_skip_the_next()
    {
        var ran = new List<string>();
        IDisposable? first = null;
        // The variable is declared apart from its assignment because the callback uses it; the
        // callback runs only in a later Step, when it is set.
        first = Loop.AddHook(LoopPhase.AfterUpdate, 0, () =>
        {
            ran.Add("first");
            first!.Dispose();
        });
        Loop.AddHook(LoopPhase.AfterUpdate, 1, () => ran.Add("second"));

        Step(2);

        // Frame one runs both hooks and frame two only the second. Had the removal shifted the
        // next hook out of the pass, "second" would appear once.
        Assert.Equal(new[] { "first", "second", "second" }, ran);
    }

    [Fact]
    public void A_runtime_reset_lets_go_of_what_its_objects_bound_to_their_lives()
    {
        using var stream = new Subject<int>();
        var h = Host();
        int heard = 0;
        stream.Subscribe(_ => heard++).AddTo(h);
        // Proves that the subscription is live, so the silence after the reset means something.
        stream.OnNext(1);

        EngineRuntime.Reset();
        stream.OnNext(2);

        Assert.Equal(1, heard);
        Assert.True(h.IsDestroyed);
        Assert.True(h.DestroyCancellationToken.IsCancellationRequested);
    }

    [Fact]
    public void Focus_pause_and_quit_reach_enabled_listeners_once_per_change()
    {
        var l = new SceneObject("l").AddComponent<AppListener>();
        Engine.Platform.Application.NotifyFocus(false);
        Engine.Platform.Application.NotifyFocus(false);
        Engine.Platform.Application.NotifyPause(true);
        Engine.Platform.Application.NotifyFocus(true);
        Engine.Platform.Application.NotifyQuit();
        // The repeated loss of focus is not reported. Quitting while focused reports the loss of
        // focus first, then the quit.
        Assert.Equal(new[] { "focus False", "pause True", "focus True", "focus False", "quit" }, l.Journal);
    }
}

public sealed class AppListener : Behaviour, IApplicationFocusHandler, IApplicationPauseHandler, IApplicationQuitHandler
{
    public List<string> Journal { get; } = new();

    public void OnApplicationFocus(bool hasFocus) => Journal.Add($"focus {hasFocus}");

    public void OnApplicationPause(bool paused) => Journal.Add($"pause {paused}");

    public void OnApplicationQuit() => Journal.Add("quit");
}
