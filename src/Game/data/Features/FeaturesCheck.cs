/*
 * Checks, for each loaded UnlockFeatureConfig, both hand ids of its features against one set of
 * known hand ids, gathered once before the loop.
 */
using Engine.Data;

namespace Data.Features;

/// <summary>Every hand a feature unlocks exists.</summary>
internal sealed class FeaturesCheck : IAssetCheck
{
    public void Check(AssetCheckContext context)
    {
        var handIds = context.HandIds();
        foreach (var config in context.All<UnlockFeatureConfig>())
        {
            for (int i = 0; i < config.AllFeatures.Count; i++)
            {
                // A missing hand passes a null id instead of throwing; the index i names the list
                // entry.
                context.CheckHandId(config, config.AllFeatures[i].FirstHand?.Id, $"_features[{i}].FirstHand", handIds);
                context.CheckHandId(config, config.AllFeatures[i].SecondHand?.Id, $"_features[{i}].SecondHand", handIds);
            }
        }
    }
}
