using Engine;
using Engine.Data;

namespace Data.Features;

/// <summary>The features in the order they unlock: each a pair of hands earned over a number of levels.</summary>
public class UnlockFeatureConfig : DataAsset
{
    public const string MenuPath = "Data/Features/Unlock Featue Config";
    public const string DefaultFileName = "UnlockFeatureConfig";

    [Serialized] private List<Feature> _features = new();

    public IReadOnlyList<Feature> AllFeatures => _features;

    /// <summary>At least one feature; each with both hands and at least one level.</summary>
    protected override void Validate(List<string> errors)
    {
        if (_features.Count == 0)
        {
            errors.Add("the feature list is empty; it needs at least one feature");
        }

        for (int i = 0; i < _features.Count; i++)
        {
            var feature = _features[i];
            if (feature.FirstHand is null || feature.SecondHand is null)
            {
                errors.Add($"_features[{i}] needs both FirstHand and SecondHand");
            }

            if (feature.LevelsToUnlock < 1)
            {
                errors.Add($"_features[{i}].LevelsToUnlock must be at least 1, not {feature.LevelsToUnlock}");
            }
        }
    }
}
