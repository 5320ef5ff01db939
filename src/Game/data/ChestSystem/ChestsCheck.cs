/*
 * Cross-checks the ids in hand chests and common chests against the hand and skin configurations
 * the check sees, and reports the chest and list index of each id without a match.
 */
using Data.Skins;
using Engine.Data;

namespace Data.ChestSystem;

/// <summary>Every hand and skin a chest can give exists.</summary>
internal sealed class ChestsCheck : IAssetCheck
{
    public void Check(AssetCheckContext context)
    {
        var handIds = context.HandIds();
        foreach (var chest in context.All<HandChestConfig>())
        {
            for (int i = 0; i < chest.Hands.Count; i++)
            {
                // An empty slot or a hand without an id passes null, which CheckHandId ignores;
                // HandChestConfig.Validate reports the empty slots.
                context.CheckHandId(chest, chest.Hands[i]?.Id, $"_hands[{i}]", handIds);
            }
        }

        // Built once before the loop, so each skin prize costs one case-sensitive lookup.
        var skinIds = new HashSet<string>(context.All<SkinConfig>().Select(s => s.Id).OfType<string>(), StringComparer.Ordinal);
        foreach (var chest in context.All<CommonChestConfig>())
        {
            for (int i = 0; i < chest.Loot.Count; i++)
            {
                var loot = chest.Loot[i];
                // Currency entries match neither branch, as they carry an amount instead of an id.
                if (loot.Type == LootType.Hand)
                {
                    context.CheckHandId(chest, loot.Id, $"_loot[{i}]", handIds);
                }
                else if (loot.Type == LootType.Skin && !skinIds.Contains(loot.Id ?? string.Empty))
                {
                    context.Report(chest, $"_loot[{i}] gives skin \"{loot.Id}\", which no skin configuration has");
                }
            }
        }
    }
}
