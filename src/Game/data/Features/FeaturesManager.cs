using Data;
using Data.Features;
using Engine;
using Player;
using Profile;

namespace Features;

/// <summary>
/// New hands earned by playing: the features of the list, each a pair of hands, fill up level by level; at 100
/// the pair unlocks and the next feature not yet owned begins. Progress and the unlock history live in the profile.
/// </summary>
/// <remarks>
/// A saved position outside the list (an older or edited save file) is corrected at start-up like any other
/// position: the unlocking feature becomes the first one not owned.
/// </remarks>
public class FeaturesManager : Behaviour
{
    public const int FullProgress = 100;

    [Serialized] private UnlockFeatureConfig? _featureConfig;

    private static readonly SceneInstance<FeaturesManager> s_instance = new();

    public static FeaturesManager? Instance => s_instance.Value;

    public UnlockFeatureConfig? FeatureConfig => _featureConfig;

    private IReadOnlyList<Feature> Features => _featureConfig?.AllFeatures ?? Array.Empty<Feature>();

    /// <summary>The unlocking feature is not finished, or it is not the last one.</summary>
    public bool HasLockedFeatures
    {
        get
        {
            var data = PlayerProfile.UnlockingFeatureData;
            return data.Progress < FullProgress || data.Index < Features.Count - 1;
        }
    }

    public Feature GetUnlockingFeature() => Features[PlayerProfile.UnlockingFeatureData.Index];

    /// <summary>What one level adds: ceil(100 / LevelsToUnlock).</summary>
    public static int GetProgressForLevel(Feature feature)
        => (int)MathF.Ceiling((float)FullProgress / Math.Max(1, feature.LevelsToUnlock));

    /// <summary>How many levels the feature takes: ceil(100 / share).</summary>
    public static int GetLevelsCount(Feature feature)
        => (int)MathF.Ceiling((float)FullProgress / GetProgressForLevel(feature));

    /// <summary>Adds one level's share to the unlocking feature; returns the amount added.</summary>
    public int AddProgressForLevel() => AddProgress(GetProgressForLevel(GetUnlockingFeature()));

    /// <summary>Finishes the unlocking feature at once; returns the amount added.</summary>
    public int CompleteProgress() => AddProgress(FullProgress);

    /// <summary>Fills <paramref name="levels"/> with the visual level index at which each feature of the history unlocked.</summary>
    public void GetPassedFeatureLevels(HashSet<int> levels)
    {
        levels.Clear();
        foreach (var record in PlayerProfile.UnlockedFeatureDatas)
        {
            levels.Add(record.UnlockingLevelIndex);
        }
    }

    /// <summary>Fills <paramref name="levels"/> with the visual level indices at which the coming features should unlock.</summary>
    public void GetNextFeatureLevels(HashSet<int> levels)
    {
        levels.Clear();
        var data = PlayerProfile.UnlockingFeatureData;
        if (data.Progress >= FullProgress)
        {
            return;
        }

        var features = Features;
        int share = GetProgressForLevel(features[data.Index]);
        int level = PlayerProfile.VisualLevelIndex + (int)MathF.Ceiling((float)(FullProgress - data.Progress) / share) - 1;
        levels.Add(level);
        for (int i = data.Index + 1; i < features.Count; i++)
        {
            level += GetLevelsCount(features[i]);
            levels.Add(level);
        }
    }

    /// <summary>
    /// Adds to the unlocking feature's progress, never past 100 and at least 1; at exactly 100 the feature's hands
    /// unlock and the next feature not owned begins. Returns the amount added. A finished feature (the last one,
    /// once everything is unlocked) takes nothing more and is not unlocked again.
    /// </summary>
    public int AddProgress(int addition)
    {
        var data = PlayerProfile.UnlockingFeatureData;
        if (data.Progress >= FullProgress)
        {
            return 0;
        }

        int amount = addition < 1 ? 1 : Math.Min(addition, FullProgress - data.Progress);
        data.Progress += amount;
        PlayerProfile.UnlockingFeatureData = data;
        if (data.Progress == FullProgress)
        {
            UnlockFeature();
            SwitchToNextFeature();
        }

        return amount;
    }

    /// <summary>A feature is owned when both its hands are unlocked.</summary>
    public static bool IsUnlocked(Feature feature)
        => HandsManager.IsUnlockedHand(feature.FirstHand?.Id) && HandsManager.IsUnlockedHand(feature.SecondHand?.Id);

    protected override void OnCreated()
    {
        if (!s_instance.Claim(this))
        {
            return;
        }

        if (Features.Count == 0)
        {
            Log.Error("FeaturesManager has no features to unlock.", this);
            return;
        }

        RecheckUnlockingFeature();
        RebuildMissingHistory();
        Hub.ForceGoToLevel.Subscribe(OnForceGoToLevel).AddTo(this);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    private void UnlockFeature()
    {
        var data = PlayerProfile.UnlockingFeatureData;
        var record = new FeatureData { Index = data.Index, Progress = data.Progress, UnlockingLevelIndex = PassedVisualLevelIndex() };
        var history = PlayerProfile.UnlockedFeatureDatas;
        int at = history.FindIndex(r => r.Index == record.Index);
        if (at >= 0)
        {
            history[at] = record;
        }
        else
        {
            history.Add(record);
        }

        var feature = Features[data.Index];
        if (feature.FirstHand?.Id is { } first)
        {
            HandsManager.UnlockHand(first);
        }

        if (feature.SecondHand?.Id is { } second)
        {
            HandsManager.UnlockHand(second);
        }
    }

    private void SwitchToNextFeature()
    {
        var features = Features;
        int last = features.Count - 1;
        int index = PlayerProfile.UnlockingFeatureData.Index;
        if (index >= last)
        {
            return;
        }

        for (int i = index + 1; i <= last; i++)
        {
            if (!IsUnlocked(features[i]))
            {
                PlayerProfile.UnlockingFeatureData = new FeatureData { Index = i, Progress = 0, UnlockingLevelIndex = 0 };
                return;
            }
        }

        PlayerProfile.UnlockingFeatureData = new FeatureData { Index = last, Progress = FullProgress, UnlockingLevelIndex = 0 };
    }

    private void RecheckUnlockingFeature()
    {
        var features = Features;
        var data = PlayerProfile.UnlockingFeatureData;
        int first = -1;
        for (int i = 0; i < features.Count; i++)
        {
            if (!IsUnlocked(features[i]))
            {
                first = i;
                break;
            }
        }

        if (first < 0)
        {
            PlayerProfile.UnlockingFeatureData = new FeatureData { Index = features.Count - 1, Progress = FullProgress, UnlockingLevelIndex = data.UnlockingLevelIndex };
        }
        else if (first != data.Index)
        {
            PlayerProfile.UnlockingFeatureData = new FeatureData { Index = first, Progress = 0, UnlockingLevelIndex = data.UnlockingLevelIndex };
        }
        else if (data.Progress is < 0 or >= FullProgress)
        {
            // An edited file: the feature is not owned, so it cannot be finished; its progress goes back in range.
            PlayerProfile.UnlockingFeatureData = data with { Progress = Math.Clamp(data.Progress, 0, FullProgress - 1) };
        }
    }

    private void RebuildMissingHistory()
    {
        var history = PlayerProfile.UnlockedFeatureDatas;
        if (history.Count > 0)
        {
            return;
        }

        var data = PlayerProfile.UnlockingFeatureData;
        int n = data.Progress < FullProgress ? data.Index - 1 : data.Index;
        int level = -1;
        var features = Features;
        for (int i = 0; i <= n && i < features.Count; i++)
        {
            level += GetLevelsCount(features[i]);
            history.Add(new FeatureData { Index = i, Progress = FullProgress, UnlockingLevelIndex = level });
        }
    }

    /// <summary>A debug jump ahead adds one level's progress for each level it skips.</summary>
    private void OnForceGoToLevel(int level)
    {
        int skipped = level - PlayerProfile.VisualLevelIndex - 1;
        if (IsDestroyed || skipped <= 0 || !HasLockedFeatures)
        {
            return;
        }

        for (int i = 0; i < skipped && HasLockedFeatures; i++)
        {
            AddProgressForLevel();
        }
    }

    /// <summary>The last passed level of the scene's statistics; 0 without them.</summary>
    private static int PassedVisualLevelIndex()
        => StatsTracker.Instance is { IsDestroyed: false } stats ? stats.PassedLevelMetaData.VisualLevelIndex : 0;
}
