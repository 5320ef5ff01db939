/*
 * Checks when posted actions run: in a later frame, in posting order, after a real-time delay, and
 * despite an earlier one throwing.
 */
using Engine;

namespace Services.Tests;

public sealed class DispatcherTests : ServiceTest
{
    [Fact]
    public void Posts_run_in_a_later_frame_in_order_and_delays_count_real_time()
    {
        var d = Host.Dispatcher;
        // With game time stopped, the 0.5 s post can only come due on real time: 0.4 s of steps
        // leaves it waiting, a further 0.2 s runs it.
        Time.TimeScale = 0f;
        Step();
        d.Post(() => Hear("late"), 0.5);
        d.Post(() =>
        {
            Hear("first");
            d.Post(() => Hear("chained"));
        });
        d.Post(() => Hear("second"));
        Assert.Empty(Heard);

        Step();
        Assert.Equal(["first", "second"], Heard);
        Step();
        Assert.Equal(["first", "second", "chained"], Heard);
        StepSeconds(0.4);
        Assert.DoesNotContain("late", Heard);
        StepSeconds(0.2);
        Assert.Equal("late", Heard[^1]);

        d.Post(() => throw new InvalidOperationException("boom"));
        d.Post(() => Hear("after"));
        Step();
        Assert.Equal("after", Heard[^1]);
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
    }
}
