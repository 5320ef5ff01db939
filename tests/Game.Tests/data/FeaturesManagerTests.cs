/*
 * Checks how finished levels add up to unlock features, each of which gives two hands, and how
 * saved progress is repaired at start-up. MakeManager writes a list of three features with chosen
 * lengths and creates the manager, which corrects the saved position at once. A test must
 * therefore set PlayerProfile before calling it. Progress runs from 0 to 100 for the feature being
 * unlocked; at 100 its hands are granted, a record goes into the history and the next feature with
 * missing hands begins. The manager keeps its state in the static profile, so most assertions read
 * it from there.
 */
using Data;
using Data.Features;
using Data.Levels;
using Engine;
using Engine.Data;
using Features;
using Player;
using Profile;
using static Game.Tests.data.ProgressionFixtures;
using SignalsFramework;

namespace Game.Tests.data;

public sealed class FeaturesManagerTests : GameTest
{
    private readonly TempAssets _assets;

    public FeaturesManagerTests()
    {
        _assets = UseTempAssets();
        PlayerProfile.Init();
        _assets.Asset("e/Fire.asset.json", "Symbol", "\"_id\":\"Fire\"");
        foreach (var id in new[] { "A", "B", "C", "D", "E", "F" })
        {
            _assets.Asset($"h/{id}.asset.json", "HandConfig", $"\"_id\":\"{id}Hand\",\"_element\":\"e/Fire.asset.json\"");
        }
    }

    /// <summary>Features A+B, C+D, E+F taking the given numbers of levels.</summary>
    private FeaturesManager MakeManager(int first = 3, int second = 1, int third = 2)
    {
        // Each pair of hands forms one feature, and a feature is owned once both its hands are.
        // The order in the list is the order of unlocking.
        _assets.Asset("f/Features.asset.json", "UnlockFeatureConfig", $$"""
            "_features":[
              {"FirstHand":"h/A.asset.json","SecondHand":"h/B.asset.json","LevelsToUnlock":{{first}}},
              {"FirstHand":"h/C.asset.json","SecondHand":"h/D.asset.json","LevelsToUnlock":{{second}}},
              {"FirstHand":"h/E.asset.json","SecondHand":"h/F.asset.json","LevelsToUnlock":{{third}}}]
            """);
        return Make<FeaturesManager>(("_featureConfig", _assets.Load<UnlockFeatureConfig>("f/Features.asset.json")));
    }

    /// <summary>
    /// A share is 100 divided by the number of levels, rounded up, and the last one is cut to what
    /// is left. Three levels give 34, 34 and 32; six give five times 17, which is 85, and then 15.
    /// Rounding down would leave the feature unfinished after its last level.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 34, 34, 32 })]
    [InlineData(1, new[] { 100 })]
    [InlineData(2, new[] { 50, 50 })]
    [InlineData(6, new[] { 17, 17, 17, 17, 17, 15 })]
    public void Each_level_adds_its_share_until_the_feature_unlocks_its_two_hands(int levelsToUnlock, int[] shares)
    {
        var features = MakeManager(first: levelsToUnlock);
        var unlocked = new List<string>();
        using var _ = Record(Hub.HandUnlocked, unlocked);

        var added = new List<int>();
        for (int i = 0; i < shares.Length; i++)
        {
            // Checked before each step, so the hands cannot arrive earlier than the final share.
            Assert.Empty(unlocked);
            added.Add(features.AddProgressForLevel());
        }

        Assert.Equal(shares, added);
        Assert.Equal(["AHand", "BHand"], unlocked);
        // Once finished, the position moves to the next feature with no progress, and the finished
        // one enters the history at 100.
        Assert.Equal(new FeatureData { Index = 1, Progress = 0 }, PlayerProfile.UnlockingFeatureData);
        Assert.Equal([new FeatureData { Index = 0, Progress = 100, UnlockingLevelIndex = 0 }], PlayerProfile.UnlockedFeatureDatas);
        Assert.True(PlayerProfile.NewHandsIds.SetEquals(["AHand", "BHand"]));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Adding_nothing_or_less_still_adds_one(int addition)
    {
        var features = MakeManager();
        // The return value is what was really added, here the minimum of one.
        Assert.Equal(1, features.AddProgress(addition));
        Assert.Equal(1, PlayerProfile.UnlockingFeatureData.Progress);
    }

    [Fact]
    public void A_feature_whose_hands_are_owned_is_skipped_at_start_up_and_when_switching()
    {
        // The first and last features are owned, so start-up moves from feature 0 to feature 1.
        // The 60 points belonged to the skipped feature and are dropped, while the level index of
        // 7 is kept.
        PlayerProfile.UnlockedHandIds.UnionWith(["AHand", "BHand", "EHand", "FHand"]);
        PlayerProfile.UnlockingFeatureData = new FeatureData { Index = 0, Progress = 60, UnlockingLevelIndex = 7 };
        var features = MakeManager();

        Assert.Equal(new FeatureData { Index = 1, Progress = 0, UnlockingLevelIndex = 7 }, PlayerProfile.UnlockingFeatureData);
        // The second feature takes one level, so a single share is the full 100.
        Assert.Equal(100, features.AddProgressForLevel());

        // The last feature is owned already, so nothing is left to unlock.
        Assert.Equal(new FeatureData { Index = 2, Progress = 100 }, PlayerProfile.UnlockingFeatureData);
        Assert.False(features.HasLockedFeatures);
        // The 99 must be gone afterwards: the method clears the set it is given before filling it.
        var next = new HashSet<int> { 99 };
        features.GetNextFeatureLevels(next);
        Assert.Empty(next);
        Assert.Equal(0, features.CompleteProgress());
    }

    [Fact]
    public void With_every_feature_owned_start_up_parks_on_the_last_one_finished()
    {
        // With nothing left to unlock, the position rests on the last index, 2, at 100. That state
        // is how HasLockedFeatures comes to be false.
        PlayerProfile.UnlockedHandIds.UnionWith(["AHand", "BHand", "CHand", "DHand", "EHand", "FHand"]);
        PlayerProfile.UnlockingFeatureData = new FeatureData { Index = 1, Progress = 20, UnlockingLevelIndex = 4 };
        var features = MakeManager();

        Assert.Equal(new FeatureData { Index = 2, Progress = 100, UnlockingLevelIndex = 4 }, PlayerProfile.UnlockingFeatureData);
        Assert.False(features.HasLockedFeatures);
    }

    /// <summary>
    /// An index outside the list returns to the first feature and drops its progress. With a valid
    /// index, progress is held between 0 and 99: 150 becomes 99 and not 100, so the next level
    /// still completes the feature and grants its hands.
    /// </summary>
    [Theory]
    [InlineData(7, 50, 0, 0)]
    [InlineData(-1, 50, 0, 0)]
    [InlineData(0, 150, 0, 99)]
    [InlineData(0, -20, 0, 0)]
    public void A_saved_position_or_progress_out_of_range_is_brought_back_at_start_up(int index, int progress, int expectedIndex, int expectedProgress)
    {
        PlayerProfile.UnlockingFeatureData = new FeatureData { Index = index, Progress = progress };
        var features = MakeManager();

        Assert.Equal((expectedIndex, expectedProgress), (PlayerProfile.UnlockingFeatureData.Index, PlayerProfile.UnlockingFeatureData.Progress));
        Assert.True(features.AddProgressForLevel() > 0);
    }

    [Fact]
    public void A_missing_history_is_rebuilt_for_the_features_before_the_unlocking_one()
    {
        // The hands of the first two features are owned but the history is empty. The dates are
        // rebuilt from the feature lengths, with levels counted from zero: three levels end at
        // index 2, and one more ends at index 3.
        PlayerProfile.UnlockedHandIds.UnionWith(["AHand", "BHand", "CHand", "DHand"]);
        PlayerProfile.UnlockingFeatureData = new FeatureData { Index = 2, Progress = 50 };
        var features = MakeManager(first: 3, second: 1);

        Assert.Equal(
            [new FeatureData { Index = 0, Progress = 100, UnlockingLevelIndex = 2 }, new FeatureData { Index = 1, Progress = 100, UnlockingLevelIndex = 3 }],
            PlayerProfile.UnlockedFeatureDatas);
        var passed = new HashSet<int>();
        features.GetPassedFeatureLevels(passed);
        Assert.True(passed.SetEquals([2, 3]));
    }

    [Fact]
    public void The_next_feature_levels_count_the_rest_of_the_current_one_then_each_later_one()
    {
        // The result holds the level at which each feature will finish, starting from level 10.
        // Two more levels end at 11, one more at 12 and two more at 14.
        PlayerProfile.VisualLevelIndex = 10;
        var features = MakeManager(first: 3, second: 1, third: 2);
        features.AddProgressForLevel();

        var next = new HashSet<int>();
        features.GetNextFeatureLevels(next);

        // 66 left at 34 a level: two more levels (10 and 11); then one level, then two.
        Assert.True(next.SetEquals([11, 12, 14]), string.Join(",", next));
    }

    [Fact]
    public void A_debug_jump_adds_one_share_for_each_skipped_level_and_dates_the_unlock_by_the_passed_level()
    {
        // The profile says level 4 while the level reported as loaded and completed is 8. The two
        // differ so that the dates below show which one is used.
        PlayerProfile.VisualLevelIndex = 4;
        var features = MakeManager(first: 3, second: 2, third: 2);
        // The tracker is made before the level signals are fired, so that it is there to receive
        // them.
        Make<StatsTracker>();
        Data.Hub.LevelLoadingCompleted.Fire(new LevelMetaData { VisualLevelIndex = 8 });
        Data.Hub.LevelComplete.Fire();

        Data.Hub.ForceGoToLevel.Fire(10);

        // Five shares: 34, 34, 32 finish the first feature, then 50 and 50 the second.
        Assert.Equal(new FeatureData { Index = 2, Progress = 0 }, PlayerProfile.UnlockingFeatureData);
        // Both features finished within the same jump, so they carry the same date, the completed
        // level 8.
        Assert.Equal([8, 8], PlayerProfile.UnlockedFeatureDatas.Select(r => r.UnlockingLevelIndex));
        // A jump to level 5 skips nothing, so the third feature gains no share.
        Data.Hub.ForceGoToLevel.Fire(5);
        Assert.Equal(0, PlayerProfile.UnlockingFeatureData.Progress);
        Assert.Same(features, FeaturesManager.Instance);
    }

    /// <summary>
    /// An empty list, a length of zero and a missing hand are each refused at load. The list must
    /// not be empty because there has to be a current feature, and a length of zero would give no
    /// share to divide 100 into.
    /// </summary>
    [Theory]
    [InlineData("\"_features\":[]", "the feature list is empty")]
    [InlineData("\"_features\":[{\"FirstHand\":\"h/A.asset.json\",\"SecondHand\":\"h/B.asset.json\",\"LevelsToUnlock\":0}]", "_features[0].LevelsToUnlock must be at least 1")]
    [InlineData("\"_features\":[{\"FirstHand\":\"h/A.asset.json\",\"LevelsToUnlock\":2}]", "_features[0] needs both FirstHand and SecondHand")]
    public void A_feature_list_that_breaks_the_rules_is_refused(string fields, string message)
    {
        _assets.Asset("f/Bad.asset.json", "UnlockFeatureConfig", fields);
        var ex = Assert.Throws<DataException>(() => _assets.Load<UnlockFeatureConfig>("f/Bad.asset.json"));
        Assert.Contains("f/Bad.asset.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }
}
