/*
 * Feeds level signals to an AnalyticsTracker and checks what its back-ends are sent. Tracker
 * builds one with two RecordingBackend components, which keep each report, while ThrowingBackend
 * stands in where a failure is wanted. The signals must come in playing order: loading supplies
 * the level's data, the start sends the first report, progress is remembered, and completion or
 * failure sends the second.
 */
using Analytics;
using Data;
using Data.Levels;
using Engine;
using Game.Tests.data;
using Profile;
using SignalsFramework;

namespace Game.Tests.monetization;

public sealed class AnalyticsTrackerTests : SceneTestBase
{
    /// <summary>
    /// The visual index counts from zero, so index 6 is reported as level number 7.
    /// </summary>
    private static readonly LevelMetaData s_level = new()
    {
        LocationName = "Location_2", LocationIndex = 1, VisualLevelIndex = 6, Name = "Level_7", Reward = 100,
    };

    public AnalyticsTrackerTests() => PlayerProfile.Init();

    [Fact]
    public void A_start_counts_the_level_start_in_both_counters_before_it_is_reported_to_every_backend_in_order()
    {
        // Starts this counter at 4 while the total starts at 0. One level start must then give 5
        // and 1, which shows that each counter goes up by one from its own value.
        var rateUs = PlayerProfile.RateUsData;
        rateUs.RateUsSessionsPlayed = 4;
        PlayerProfile.RateUsData = rateUs;
        var (_, first, second) = Tracker();

        Hub.LevelLoadingCompleted.Fire(s_level);
        // Loading only supplies the data; nothing is reported until the level starts.
        Assert.Empty(first.Starts);
        Hub.LevelStarted.Fire();

        // The session count is already "1" here, so the counter has to be raised before the report
        // is built. A report built first would carry "0".
        var expected = new LevelAnalyticsData
        {
            LocationName = "Location_2", LevelNumber = 7, LevelName = "Level_7", IsSpecial = 0,
            TotalSessionsPlayed = "1", CompletionResult = null, Progress = 0,
        };
        Assert.Equal([expected], first.Starts);
        Assert.Equal([expected], second.Starts);
        Assert.Equal(["first", "second"], RecordingBackend.Order);
        Assert.Equal(1, PlayerProfile.TotalSessionsPlayed);
        Assert.Equal(5, PlayerProfile.RateUsData.RateUsSessionsPlayed);

        // A special level, started again: the count goes on.
        Hub.LevelLoadingCompleted.Fire(s_level with { IsSpecial = true });
        Hub.LevelStarted.Fire();
        Assert.Equal(expected with { IsSpecial = 1, TotalSessionsPlayed = "2" }, first.Starts[^1]);
    }

    [Theory]
    [InlineData(true, 0.333f, "win", 34)]
    [InlineData(false, 0.5f, "fail", 50)]
    [InlineData(true, 1f, "win", 100)]
    [InlineData(false, 0f, "fail", 0)]
    public void A_finish_reports_its_result_and_the_last_progress_in_whole_percent_rounded_up(bool won, float progress, string result, int percent)
    {
        var (_, first, _) = Tracker();
        Hub.LevelLoadingCompleted.Fire(s_level);
        Hub.LevelStarted.Fire();
        // Half the progress goes first to show that the last value counts, not the first or the
        // sum. For 0.333 those would give 17 and 50 instead of 34.
        Hub.LevelProgressChanged.Fire(progress / 2f);
        Hub.LevelProgressChanged.Fire(progress);
        (won ? Hub.LevelComplete : Hub.LevelFailed).Fire();

        var finish = Assert.Single(first.Finishes);
        Assert.Equal((result, percent, "Level_7", "1"), (finish.CompletionResult, finish.Progress, finish.LevelName, finish.TotalSessionsPlayed));
    }

    [Fact]
    public void The_progress_of_an_earlier_level_is_not_reported_for_the_next_one()
    {
        var (_, first, _) = Tracker();
        Hub.LevelLoadingCompleted.Fire(s_level);
        Hub.LevelStarted.Fire();
        Hub.LevelProgressChanged.Fire(1f);
        Hub.LevelComplete.Fire();

        // No progress signal follows this load, so the 100 percent of the level before would show
        // up in the second report if it were kept.
        Hub.LevelLoadingCompleted.Fire(s_level with { VisualLevelIndex = 7, Name = "Level_8" });
        Hub.LevelStarted.Fire();
        Hub.LevelFailed.Fire();

        Assert.Equal([100, 0], first.Finishes.Select(f => f.Progress));
    }

    [Fact]
    public void A_backend_that_throws_is_logged_and_the_backends_after_it_still_hear_the_start_and_the_finish()
    {
        var thrower = Make<ThrowingBackend>("thrower");
        var after = Make<RecordingBackend>("after");
        // The thrower stands first in the list, so the second back-end is reached only if each
        // failure is caught on its own.
        var tracker = Make<AnalyticsTracker>("Tracker", ("_analytics", new List<EventSenderAnalytics> { thrower, after }));

        Hub.LevelLoadingCompleted.Fire(s_level);
        Hub.LevelStarted.Fire();
        Hub.LevelComplete.Fire();

        Assert.Single(after.Starts);
        Assert.Single(after.Finishes);
        var errors = Logged.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Each error names the tracker, the step that failed, the back-end with its object name,
        // and the exception's message.
        Assert.Equal(
            [
                "AnalyticsTracker:: (Tracker):: Failed to SendLevelStart to ThrowingBackend:: (thrower). Error: no start",
                "AnalyticsTracker:: (Tracker):: Failed to SendLevelComplete to ThrowingBackend:: (thrower). Error: no finish",
            ],
            errors);
        Assert.False(tracker.IsDestroyed);
    }

    private (AnalyticsTracker Tracker, RecordingBackend First, RecordingBackend Second) Tracker()
    {
        // The list is static and outlives a test, so names left by an earlier one would break the
        // order check.
        RecordingBackend.Order.Clear();
        var first = Make<RecordingBackend>("first");
        var second = Make<RecordingBackend>("second");
        // The order of this list is the order in which the back-ends are told.
        var tracker = Make<AnalyticsTracker>("Tracker", ("_analytics", new List<EventSenderAnalytics> { first, second }));
        return (tracker, first, second);
    }
}

/// <summary>A level back-end that keeps what it was sent.</summary>
public sealed class RecordingBackend : EventSenderAnalytics
{
    /// <summary>
    /// Shared by all instances, because the order between two back-ends cannot be seen from their
    /// own lists. Only starts are entered.
    /// </summary>
    public static readonly List<string> Order = new();

    public List<LevelAnalyticsData> Starts { get; } = new();

    public List<LevelAnalyticsData> Finishes { get; } = new();

    public override void SendLevelStart(LevelAnalyticsData data)
    {
        Order.Add(Name);
        Starts.Add(data);
    }

    public override void SendLevelFinish(LevelAnalyticsData data) => Finishes.Add(data);
}

/// <summary>A level back-end that fails at every call.</summary>
public sealed class ThrowingBackend : EventSenderAnalytics
{
    public override void SendLevelStart(LevelAnalyticsData data) => throw new InvalidOperationException("no start");

    public override void SendLevelFinish(LevelAnalyticsData data) => throw new InvalidOperationException("no finish");
}
