/*
 * Collects the hands the context gives into a set, then walks the three hands of every recipe and
 * reports each one the set lacks.
 */
using Data.Hands;
using Engine.Data;

namespace Data.Craft;

/// <summary>Every hand a craft recipe names is one of the hand assets.</summary>
internal sealed class CraftCheck : IAssetCheck
{
    public void Check(AssetCheckContext context)
    {
        // By reference: a hand counts only if it is one of the objects the context returned.
        var known = new HashSet<HandConfig>(context.All<HandConfig>(), ReferenceEqualityComparer.Instance);
        foreach (var config in context.All<HandsCraftConfig>())
        {
            for (int i = 0; i < config.AllRecipes.Count; i++)
            {
                var recipe = config.AllRecipes[i];
                foreach (var (field, hand) in new[] { ("FirstHand", recipe.FirstHand), ("SecondHand", recipe.SecondHand), ("ResultHand", recipe.ResultHand) })
                {
                    // Null hands are left to HandsCraftConfig.Validate, which reports them.
                    if (hand is not null && !known.Contains(hand))
                    {
                        context.Report(config, $"_recipes[{i}].{field} refers to {hand.AssetPath}, which is not one of the hand assets under the configuration folder");
                    }
                }
            }
        }
    }
}
