/*
 * Checks the state a test finds when it begins, and how the stepping helpers turn seconds or a
 * condition into frames.
 */
namespace Engine.Tests.Core;

/// <summary>The shared test host: the world it boots and the ways it steps.</summary>
public sealed class HostTests : EngineTest
{
    [Fact]
    public void Every_test_starts_booted_with_both_load_stages_on_its_own_data_folder()
    {
        // Earlier boots leave entries in the static list, so only the last two belong to this
        // test. No first scene means an empty name.
        Assert.Equal(["before: 0 scenes", "after: "], BootHooks.Journal.TakeLast(2));
        Assert.Equal(Path.GetFullPath(DataFolder), Engine.Platform.Application.PersistentDataPath);
        Assert.Null(FirstScene);
        Assert.Empty(Logged);
    }

    [Theory]
    [InlineData(1.0, 0.1f, 10)]
    [InlineData(1.05, 0.1f, 11)]
    [InlineData(0.3, 0.25f, 2)]
    public void Stepping_by_seconds_passes_exactly_that_much_engine_time(double seconds, float dt, int frames)
    {
        // The last frame is shortened to fit: 1.05 s is ten frames of 0.1 and one of 0.05.
        StepSeconds(seconds, dt);
        Assert.Equal(seconds, Time.ElapsedDouble, 5);
        Assert.Equal(frames, Time.FrameCount);
    }

    [Fact]
    public void Stepping_until_a_condition_runs_frames_until_it_holds_and_fails_when_it_never_does()
    {
        StepUntil(() => Time.FrameCount >= 3);
        Assert.Equal(3, Time.FrameCount);

        Assert.Throws<TimeoutException>(() => StepUntil(() => false, TimeSpan.FromMilliseconds(30)));
    }
}
