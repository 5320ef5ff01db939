using Engine.Data;

namespace Data.Hands;

/// <summary>Hand ids are unique, every element a hand refers to is one of the element assets, and the one hand list holds every hand.</summary>
internal sealed class HandsCheck : IAssetCheck
{
    public void Check(AssetCheckContext context)
    {
        var hands = context.CheckUnique(context.All<HandConfig>(), h => h.Id, "hand id");
        var known = new HashSet<Symbol>(context.All<Symbol>(), ReferenceEqualityComparer.Instance);
        foreach (var hand in hands)
        {
            foreach (var (field, element) in hand.ReferencedElements)
            {
                if (element is not null && !known.Contains(element))
                {
                    context.Report(hand, $"{field} refers to {Describe(element)}, which is not one of the element assets under the configuration folder");
                }
            }
        }

        context.CheckOneListHoldsAll<HandConfig, HandConfigList>(l => l.AllConfigs, "hand", h => $"hand \"{h.Id}\"");
    }

    private static string Describe(Symbol s) => string.IsNullOrEmpty(s.AssetPath) ? $"element \"{s.Id}\"" : s.AssetPath;
}
