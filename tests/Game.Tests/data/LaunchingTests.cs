/*
 * Checks the start-up sequence: LaunchingManager runs LaunchingStep objects one after another, and
 * one out-of-turn step beside them. A step runs its launchers, and the next step starts when the
 * launchers of the current one have reported back through their callback. The tests use
 * FakeLauncher, which notes each run in a shared list and reports at once or when Complete is
 * called, so the order can be followed without waiting. A manager starts its steps during Step(),
 * so launchers have to be prepared before that call.
 */
using Engine;
using Engine.Data;
using Launching;

namespace Game.Tests.data;

public sealed class LaunchingTests : GameTest
{
    private readonly List<string> _events = new();

    [Fact]
    public void Steps_run_one_after_another_and_the_out_of_turn_step_runs_beside_them()
    {
        var side = MakeLauncher("side");
        var a = MakeLauncher("a");
        var b = MakeLauncher("b");
        var c = MakeLauncher("c");
        // The first argument is the out-of-turn step; the rest form the sequence.
        var manager = MakeManager(new LaunchingStep(side), new LaunchingStep(a, b), new LaunchingStep(c));
        Step();

        Assert.Equal(["run side", "run a", "run b"], _events);

        // One of two launchers has reported, so "c" must wait. The report from "side" does not
        // help either, as that step is outside the sequence.
        a.Complete();
        Assert.Equal(3, _events.Count);
        side.Complete();
        Assert.Equal(3, _events.Count);
        // The last missing report starts the next step inside this very call, without another
        // Step().
        b.Complete();
        Assert.Equal("run c", _events[^1]);
        c.Complete();
        Assert.True(manager.StepsSequence.All(s => s.IsCompleted));
        Assert.True(manager.OutOfTurnStep.IsCompleted);
        Assert.Equal(4, _events.Count);
    }

    [Fact]
    public void A_launcher_that_reports_back_inside_run_completes_its_step_before_the_later_launchers_start()
    {
        var first = MakeLauncher("first", atOnce: true);
        var second = MakeLauncher("second");
        var next = MakeLauncher("next", atOnce: true);
        // The launcher that reports at once is listed first, so its report arrives while "second"
        // has not been started.
        var step = new LaunchingStep(first, second);
        var manager = MakeManager(new LaunchingStep(), step, new LaunchingStep(next));
        Step();

        // The step counted as complete when its first launcher reported back, so the next step ran before "second".
        Assert.Equal(["run first", "run next", "run second"], _events);
        Assert.True(step.IsCompleted);

        // Its later report changes nothing: the next step does not run again.
        second.Complete();
        Assert.Equal(3, _events.Count);
        Assert.True(manager.StepsSequence[1].IsCompleted);
    }

    [Fact]
    public void Empty_steps_complete_at_once_and_start_the_next_in_the_same_call()
    {
        var last = MakeLauncher("last");
        // One empty out-of-turn step and two empty sequence steps are passed through in a single
        // Step() until "last" runs.
        MakeManager(new LaunchingStep(), new LaunchingStep(), new LaunchingStep(), new LaunchingStep(last));
        Step();
        Assert.Equal(["run last"], _events);

        // Here the sequence itself is empty and only the out-of-turn step exists.
        var empty = MakeManager(new LaunchingStep());
        Step();
        Assert.True(empty.OutOfTurnStep.IsCompleted);
        Assert.DoesNotContain(Logged, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_step_completes_once_and_calls_its_callback_with_itself()
    {
        var a = MakeLauncher("a");
        var stray = MakeLauncher("stray");
        var step = new LaunchingStep(a);
        var seen = new List<LaunchingStep>();
        step.Run(seen.Add);

        // This launcher was never run, so it holds no callback and its report reaches nobody.
        stray.Complete();
        Assert.Empty(seen);
        a.Complete();
        // The repeated report is ignored; a second callback would start the following step twice.
        a.Complete();
        Assert.Equal([step], seen);
    }

    [Fact]
    public void A_launcher_that_throws_is_logged_and_does_not_hold_the_sequence()
    {
        var broken = MakeLauncher("broken");
        // The launcher notes its run and then throws without reporting. The step has to count it
        // as finished, or "next" would wait forever.
        broken.Throws = true;
        var next = MakeLauncher("next");
        MakeManager(new LaunchingStep(), new LaunchingStep(broken), new LaunchingStep(next));
        Step();

        Assert.Equal(["run broken", "run next"], _events);
        Assert.Contains(Logged, e => e.Level == LogLevel.Error && e.Message.Contains("'broken' failed to start", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a set-up name with the exact problem text. The names must match the switch in the test
    /// below, where "empty slot" is the one that takes the default arm.
    /// </summary>
    public static TheoryData<string, string> RefusedSetUps => new()
    {
        { "step twice", "step 2 of the sequence is listed twice (it is also step 0 of the sequence)" },
        { "out-of-turn step again", "step 0 of the sequence is listed twice (it is also the out-of-turn step)" },
        { "launcher in two steps", "launcher 0 of step 1 of the sequence (FakeLauncher 'a') is listed twice (it is also launcher 0 of step 0 of the sequence)" },
        { "empty slot", "launcher 1 of step 0 of the sequence is empty" },
    };

    [Theory]
    [MemberData(nameof(RefusedSetUps))]
    public void A_sequence_that_lists_something_twice_is_refused_at_start_and_starts_nothing(string setUp, string problem)
    {
        var a = MakeLauncher("a", atOnce: true);
        var b = MakeLauncher("b", atOnce: true);
        var shared = new LaunchingStep(a);
        var outOfTurn = new LaunchingStep(b);
        // In "step twice" the same step object stands at 0 and 2. In "launcher in two steps" the
        // step objects differ and only launcher "a" is repeated.
        LaunchingStep[] sequence = setUp switch
        {
            "step twice" => [shared, new LaunchingStep(), shared],
            "out-of-turn step again" => [outOfTurn],
            "launcher in two steps" => [shared, new LaunchingStep(a)],
            _ => [new LaunchingStep(a, null!)],
        };
        // For the out-of-turn case the same object must be passed in both places. The other cases
        // get a separate step, so the sequence holds the only problem.
        MakeManager(setUp == "out-of-turn step again" ? outOfTurn : new LaunchingStep(b), sequence);
        Step();

        // Even the sound out-of-turn step must not run, because the whole set-up is checked before
        // anything is started.
        Assert.Empty(_events);
        var error = Assert.Single(Logged, e => e.Level == LogLevel.Error);
        Assert.Equal($"[Launching] LaunchingManager 'Launching' refuses its steps: {problem}. No step is started.", error.Message);
    }

    [Fact]
    public void Steps_authored_in_a_scene_reach_their_launchers()
    {
        // The launchers are given as references to objects that come later in the file, so a
        // reference may point forward. Events is not set on them, and the fake skips its note in
        // that case.
        using var assets = new TempAssets().Write("scenes/launch.scene.json", """
            {"version":1,"objects":[
              {"name":"Launching","components":[{"$type":"LaunchingManager",
                "_outOfTurnStep":{"_launchers":[{"ref":"Side"}]},
                "_stepsSequence":[{"_launchers":[{"ref":"First"}]},{"_launchers":[]}]}]},
              {"name":"Side","components":[{"$type":"FakeLauncher","_reportAtOnce":true}]},
              {"name":"First","components":[{"$type":"FakeLauncher","_reportAtOnce":true}]}
            ]}
            """);
        SceneManager.LoadScene("scenes/launch.scene.json");
        var manager = SceneObject.FindFirst<LaunchingManager>()!;
        Step();

        // The names prove that each reference led to the intended object, since a launcher's Name
        // is that of its scene object.
        Assert.Equal(["Side", "First"], manager.OutOfTurnStep.Launchers.Concat(manager.StepsSequence[0].Launchers).Select(l => l.Name));
        Assert.True(manager.StepsSequence.All(s => s.IsCompleted));
    }

    private FakeLauncher MakeLauncher(string name, bool atOnce = false)
    {
        var launcher = new SceneObject(name).AddComponent<FakeLauncher>();
        launcher.Events = _events;
        launcher.ReportAtOnce = atOnce;
        return launcher;
    }

    private static LaunchingManager MakeManager(LaunchingStep outOfTurn, params LaunchingStep[] sequence)
    {
        var go = new SceneObject("Launching");
        // The object stays inactive until both private fields are filled, so that the manager does
        // not start with empty steps.
        go.SetActive(false);
        var manager = go.AddComponent<LaunchingManager>();
        manager.Set("_outOfTurnStep", outOfTurn).Set("_stepsSequence", sequence.ToList());
        go.SetActive(true);
        return manager;
    }
}

/// <summary>A launcher that records when it runs and reports back when told to, or at once.</summary>
public sealed class FakeLauncher : Launcher
{
    /// <summary>
    /// Serialized so that a scene file can set it; tests in code use the property.
    /// </summary>
    [Serialized] private bool _reportAtOnce;
    /// <summary>
    /// Null until the first run, and kept after a report so that a test can report twice.
    /// </summary>
    private Action<Launcher>? _callback;

    public List<string>? Events { get; set; }

    public bool ReportAtOnce
    {
        get => _reportAtOnce;
        set => _reportAtOnce = value;
    }

    public bool Throws { get; set; }

    /// <summary>
    /// The run is noted before a possible throw, so a failed start still shows in the list. The
    /// callback is stored before reporting, because Complete would otherwise find none and the
    /// report would be lost.
    /// </summary>
    public override void Run(Action<Launcher> completeCallback)
    {
        Events?.Add("run " + Name);
        _callback = completeCallback;
        if (Throws)
        {
            throw new InvalidOperationException("no service");
        }

        if (_reportAtOnce)
        {
            Complete();
        }
    }

    /// <summary>
    /// Passes itself, so the step can tell which launcher has reported. Before Run it does nothing.
    /// </summary>
    public void Complete() => _callback?.Invoke(this);
}
