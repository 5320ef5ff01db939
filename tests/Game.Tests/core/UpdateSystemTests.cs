/*
 * Checks the update dispatcher: which callbacks run in a frame, in what order, and how
 * registrations made inside or between passes take effect. Counter, Ticking and SecondOnly are
 * recording subjects; a test registers them, advances frames with Step, then reads what they
 * noted. The remaining tests cover exceptions in callbacks, the scaled game clock and rate-limited
 * ticks.
 */
using Engine;
using UpdateSys;

namespace Game.Tests.core;

/// <summary>
/// Implements the four per-frame interfaces and writes each call to one shared journal, so the
/// order between passes can be read from a single list.
/// </summary>
public sealed class Counter : IUpdatable, ISecondUpdatable, IFixedUpdatable, ILateUpdatable
{
    public List<string> Journal { get; } = new();

    /// <summary>
    /// Lets a test act from inside the update pass. It is invoked after the journal entry is
    /// written, so a call whose hook throws is still recorded.
    /// </summary>
    public Action<Counter>? OnUpdate { get; set; }

    public string Name { get; init; } = "c";

    public void OnSystemUpdate(float deltaTime)
    {
        Journal.Add($"{Name}.update");
        OnUpdate?.Invoke(this);
    }

    public void OnSystemSecondUpdate(float deltaTime) => Journal.Add($"{Name}.second");

    public void OnSystemFixedUpdate(float deltaTime) => Journal.Add($"{Name}.fixed");

    public void OnSystemLateUpdate(float deltaTime) => Journal.Add($"{Name}.late");
}

public sealed class Ticking : ITickUpdatable
{
    public List<double> Ticks { get; } = new();

    public float TimeBeforeTickUpdate { get; set; }

    public float UpdateTickRate { get; init; } = 1f;

    /// <summary>
    /// Records the engine's elapsed time rather than dt, so the spacing of ticks is measured
    /// independently of what the dispatcher reports.
    /// </summary>
    public void OnSystemTickUpdate(float dt) => Ticks.Add(Time.ElapsedDouble);
}

public sealed class UpdateSystemTests : GameTest
{
    /// <summary>
    /// Each row holds a label, the calls made before the first frame, and the updates expected over
    /// two frames: 2 when registered, 0 when not.
    /// </summary>
    public static TheoryData<string, Action<Counter>, int> Orders => new()
    {
        { "start then stop before the pass: not called", c => { c.StartUpdate(); c.StopUpdate(); }, 0 },
        { "stop then start: called", c => { c.StopUpdate(); c.StartUpdate(); }, 2 },
        { "start twice: called once a frame", c => { c.StartUpdate(); c.StartUpdate(); }, 2 },
        { "stop what never started: harmless", c => c.StopUpdate(), 0 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Start_and_stop_within_a_frame(string name, Action<Counter> act, int updatesInTwoFrames)
    {
        _ = name;
        var c = new Counter();
        act(c);
        Step(2);
        Assert.Equal(updatesInTwoFrames, c.Journal.Count(e => e == "c.update"));
    }

    [Fact]
    public void Passes_run_update_then_second_then_late_and_fixed_per_physics_step()
    {
        var c = new Counter();
        ((IAnyUpdatable)c).StartAllUpdates();
        // The 0.02 s frame yields one physics step, so a single fixed call comes ahead of the
        // others.
        Step(1, 0.02f);
        Assert.Equal(new[] { "c.fixed", "c.update", "c.second", "c.late" }, c.Journal);
    }

    [Fact]
    public void Registration_inside_a_callback_takes_effect_at_the_right_pass()
    {
        var self = new Counter { Name = "self" };
        var other = new Counter { Name = "other" };
        var second = new Counter { Name = "second" };
        // Changes registrations from within the update pass, when the dispatcher is in the middle
        // of walking its subscribers.
        self.OnUpdate = c =>
        {
            c.StopUpdate();
            other.StartUpdate();
            ((ISecondUpdatable)second).StartSecondUpdate();
        };
        self.StartUpdate();

        Step(1);
        // The self-stopper ran once; the other waits for the next update pass; the second-pass newcomer runs now.
        Assert.Equal(new[] { "self.update" }, self.Journal);
        Assert.Empty(other.Journal);
        Assert.Equal(new[] { "second.second" }, second.Journal);

        // The second frame shows that the self-stopper stays out and that the one added during the
        // last update pass now gets its turn.
        Step(1);
        Assert.Single(self.Journal);
        Assert.Equal(new[] { "other.update" }, other.Journal);
    }

    [Fact]
    public void A_thrower_is_logged_with_its_prefix_and_dropped_while_the_pass_goes_on()
    {
        var bad = new Counter { Name = "bad", OnUpdate = _ => throw new InvalidOperationException("boom") };
        var good = new Counter { Name = "good" };
        bad.StartUpdate();
        good.StartUpdate();

        // Over three frames the thrower is called once and its neighbour three times, so one
        // failure neither repeats nor starves the rest.
        Step(3);

        Assert.Single(bad.Journal);
        Assert.Equal(3, good.Journal.Count);
        var error = Assert.Single(Logged, l => l.Level == LogLevel.Error);
        Assert.StartsWith("[Update] Unhandled ex:: boom Stack: ", error.Message, StringComparison.Ordinal);
        Assert.Equal("boom", Assert.IsType<InvalidOperationException>(error.Exception).Message);
    }

    [Fact]
    public void The_game_clock_is_the_sum_of_the_scaled_frame_deltas()
    {
        // Very uneven deltas, down to 0.0001 s, are summed in double as a reference to expose
        // drift over 2000 frames.
        var deltas = new[] { 0.016f, 0.033f, 0.02f, 0.1f, 0.0001f };
        double sum = 0;
        for (int i = 0; i < 2000; i++)
        {
            Step(1, deltas[i % deltas.Length]);
            sum += deltas[i % deltas.Length];
        }

        Assert.Equal(sum, UpdateSystem.TimeTotal, 3);

        UpdateSystem.TimeScale = 0.5f;
        float before = UpdateSystem.TimeTotal;
        Step(10, 0.02f);
        // Ten frames of 0.02 s at half speed add 10 x 0.02 x 0.5 = 0.1.
        Assert.Equal(before + 0.1f, UpdateSystem.TimeTotal, 4);
    }

    [Fact]
    public void The_plain_component_overload_leaves_out_the_second_update()
    {
        var obj = new SceneObject("o").AddComponent<SecondOnly>();
        ((Component)obj).StartAllUpdates();
        Step(1);
        // The overload is picked by static type: called through Component it skips the second
        // update, while the IAnyUpdatable cast below includes it.
        Assert.Equal(0, obj.Calls);
        ((IAnyUpdatable)obj).StartAllUpdates();
        Step(1);
        Assert.Equal(1, obj.Calls);
    }

    [Fact]
    public void Ticks_come_at_their_rate_with_a_small_spread()
    {
        var t = new Ticking { UpdateTickRate = 1f };
        t.StartTickUpdate();
        Step(60 * 20, 1f / 60f);

        // Twenty seconds at one tick a second give about twenty ticks, with one either way for the
        // spread.
        Assert.InRange(t.Ticks.Count, 19, 21);
        Assert.Equal(1.0 / 60, t.Ticks[0], 5); // ticks on its first pass
        for (int i = 1; i < t.Ticks.Count; i++)
        {
            // An interval may vary by 0.02 s around the rate, and a tick can only fall on a frame,
            // which adds up to 1/60 s at the upper end; 1e-4 absorbs rounding.
            Assert.InRange(t.Ticks[i] - t.Ticks[i - 1], 0.98 - 1e-4, 1.02 + 1.0 / 60 + 1e-4);
        }

        Assert.True(t.Ticks.Zip(t.Ticks.Skip(1), (a, b) => b - a).Distinct().Count() > 1, "the spread should vary the intervals");
    }
}

/// <summary>
/// Takes part in the second update alone, so its call count shows directly whether a
/// StartAllUpdates overload registered that pass.
/// </summary>
public sealed class SecondOnly : Behaviour, ISecondUpdatable
{
    public int Calls { get; private set; }

    public void OnSystemSecondUpdate(float deltaTime) => Calls++;
}
