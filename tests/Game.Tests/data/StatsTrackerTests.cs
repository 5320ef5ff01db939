/*
 * Tests how StatsTracker follows a level through the Hub signals: which level counts as passed,
 * the change in coins and the kills. Play announces a level and starts it, and LevelComplete or
 * LevelFailed ends it. The tracker is made before the signals fire, since it learns of the level
 * from them.
 */
using Data;
using Data.Levels;
using Player;
using Profile;
using SignalsFramework;

namespace Game.Tests.data;

public sealed class StatsTrackerTests : SceneTestBase
{
    private static readonly LevelMetaData s_ordinary = new() { LocationName = "Location_1", VisualLevelIndex = 3, Name = "Level_4", Reward = 100 };
    private static readonly LevelMetaData s_special = new() { LocationName = "Location_1", VisualLevelIndex = 4, Name = "Level_5", Reward = 300, IsSpecial = true };

    public StatsTrackerTests() => PlayerProfile.Init();

    [Fact]
    public void Nothing_is_passed_before_a_level_is_won_and_a_won_level_is_passed()
    {
        var tracker = Make<StatsTracker>("Stats");
        Assert.Same(tracker, StatsTracker.Instance);
        Assert.Equal(default, tracker.PassedLevelMetaData);

        Play(s_ordinary);
        Hub.LevelComplete.Fire();
        Assert.Equal(s_ordinary, tracker.PassedLevelMetaData);

        Assert.True(Make<StatsTracker>("Second").IsDestroyed);
    }

    /// <summary>
    /// The columns are special, skipped and passed. A lost bonus level counts as passed unless its
    /// index is among the skipped ones.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_lost_level_counts_as_passed_only_when_it_is_a_bonus_level(bool special, bool skipped, bool passed)
    {
        var tracker = Make<StatsTracker>("Stats");
        Play(s_ordinary);
        Hub.LevelComplete.Fire();

        // The new index and name set the lost level apart from the one won before, which stays the
        // answer when the loss does not count.
        var lost = (special ? s_special : s_ordinary) with { VisualLevelIndex = 7, Name = "Level_8" };
        if (skipped)
        {
            PlayerProfile.SkippedLevelIndices.Add(7);
        }

        Play(lost);
        Hub.LevelFailed.Fire();

        Assert.Equal(passed ? lost : s_ordinary, tracker.PassedLevelMetaData);
    }

    [Fact]
    public void Coins_are_counted_from_the_level_start_until_it_ends()
    {
        PlayerProfile.SoftCurrency = 500;
        var tracker = Make<StatsTracker>("Stats");

        // Coins gained before a level starts are not counted; they only move the baseline to 600.
        PlayerProfile.SoftCurrency = 600;
        Assert.Equal(0, tracker.CollectedSoftCurrency);

        Play(s_ordinary);
        PlayerProfile.SoftCurrency = 650;
        Assert.Equal(50, tracker.CollectedSoftCurrency);
        // 550 - 600 = -50: spending below the baseline gives a negative result.
        PlayerProfile.SoftCurrency = 550;
        Assert.Equal(-50, tracker.CollectedSoftCurrency);

        Hub.LevelFailed.Fire();
        // The result is frozen once the level ends, so 900 changes nothing until the next start
        // makes it the new baseline.
        PlayerProfile.SoftCurrency = 900;
        Assert.Equal(-50, tracker.CollectedSoftCurrency);

        Play(s_ordinary);
        Assert.Equal(0, tracker.CollectedSoftCurrency);
    }

    [Fact]
    public void Every_kill_raises_the_profile_count_in_a_level_or_not()
    {
        PlayerProfile.Killings = 10;
        var tracker = Make<StatsTracker>("Stats");
        Assert.Equal(10, tracker.KillingsBeforeLevel);

        // The count depends on the signal alone, so null can stand in for the enemy.
        Hub.EnemyDied.Fire(null!);
        Assert.Equal(11, PlayerProfile.Killings);

        Play(s_ordinary);
        Hub.EnemyDied.Fire(null!);
        Hub.EnemyDied.Fire(null!);
        // The kill outside a level makes 11, which the level start records; two more give 13.
        Assert.Equal((11, 13), (tracker.KillingsBeforeLevel, PlayerProfile.Killings));
    }

    private static void Play(in LevelMetaData level)
    {
        Hub.LevelLoadingCompleted.Fire(level);
        Hub.LevelStarted.Fire();
    }
}
