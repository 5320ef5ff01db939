/*
 * Adds the pet, skin, feature and chest checks to the registry: CheckProgression is the last step
 * of Check and appends to the same _problems list. It goes through pets and skins first, building
 * the skin lookups, then walks the assets that refer to hands or skins by id. Nothing stops at the
 * first problem, so one run gathers them across all these assets.
 */
using Data.ChestSystem;
using Data.Features;
using Data.Pets;
using Data.Skins;

namespace Data;

/// <summary>The checks across the pet, skin, feature and chest assets.</summary>
public sealed partial class ConfigRegistry
{
    /// <summary>
    /// Pet ids and skin ids are unique, every pet is in the one pet list and has its upgrade steps, each hand has at
    /// most one skin list and every hand a list, feature or chest names exists.
    /// </summary>
    private void CheckProgression(HashSet<string> handIds)
    {
        var pets = All<PetConfig>().ToList();
        CheckUnique(pets, p => p.Id, "pet id");
        foreach (var pet in pets.Where(p => p.UpgradesConfig is null))
        {
            _problems.Add($"{pet.AssetPath}: pet \"{pet.Id}\" has no \"_upgradesConfig\"");
        }

        CheckOneListHoldsAll(pets, All<PetConfigList>().ToList(), l => l.AllConfigs, "pet", "PetConfigList");

        var skins = All<SkinConfig>().ToList();
        CheckUnique(skins, s => s.Id, "skin id");
        var skinLists = All<SkinConfigList>().ToList();
        CheckUnique(skinLists, l => l.EntityId, "skin list of hand");
        // Remembers the first list that held each skin id, so that the problem for a later list
        // can name the earlier one.
        var listOfSkin = new Dictionary<string, SkinConfigList>(StringComparer.Ordinal);
        foreach (var list in skinLists)
        {
            CheckHand(list, list.EntityId, "_entityId", handIds);
            // Distinct drops repeats within one list, so only a skin shared by two lists is
            // reported; null skins and null ids fall out in OfType.
            foreach (var id in list.AllSkins.Select(s => s?.Id).OfType<string>().Distinct(StringComparer.Ordinal))
            {
                // With "x" in lists A and B, in that order, A is stored and B gets the problem,
                // naming A.
                if (!listOfSkin.TryAdd(id, list))
                {
                    _problems.Add($"{list.AssetPath}: skin \"{id}\" is also in {listOfSkin[id].AssetPath}; a skin belongs to one hand");
                }
            }
        }

        // Taken from the skin assets, not from the lists, so this check accepts loot whose skin no
        // list holds.
        var skinIds = new HashSet<string>(skins.Select(s => s.Id).OfType<string>(), StringComparer.Ordinal);
        foreach (var config in All<UnlockFeatureConfig>())
        {
            for (int i = 0; i < config.AllFeatures.Count; i++)
            {
                CheckHand(config, config.AllFeatures[i].FirstHand?.Id, $"_features[{i}].FirstHand", handIds);
                CheckHand(config, config.AllFeatures[i].SecondHand?.Id, $"_features[{i}].SecondHand", handIds);
            }
        }

        foreach (var chest in All<HandChestConfig>())
        {
            for (int i = 0; i < chest.Hands.Count; i++)
            {
                CheckHand(chest, chest.Hands[i]?.Id, $"_hands[{i}]", handIds);
            }
        }

        foreach (var chest in All<CommonChestConfig>())
        {
            for (int i = 0; i < chest.Loot.Count; i++)
            {
                var loot = chest.Loot[i];
                if (loot.Type == LootType.Hand)
                {
                    CheckHand(chest, loot.Id, $"_loot[{i}]", handIds);
                }
                else if (loot.Type == LootType.Skin && !skinIds.Contains(loot.Id ?? string.Empty))
                {
                    _problems.Add($"{chest.AssetPath}: _loot[{i}] gives skin \"{loot.Id}\", which no skin configuration has");
                }
            }
        }
    }

    /// <summary>
    /// Passes over a null handId, so callers can pass the result of a ?. chain without testing it
    /// first.
    /// </summary>
    private void CheckHand(Engine.Data.DataAsset asset, string? handId, string field, HashSet<string> handIds)
    {
        if (handId is not null && !handIds.Contains(handId))
        {
            _problems.Add($"{asset.AssetPath}: {field} names hand \"{handId}\", which no hand configuration has");
        }
    }

    private void CheckOneListHoldsAll<T, TList>(List<T> items, List<TList> lists, Func<TList, IEnumerable<T>> entries, string what, string listType)
        where T : Engine.Data.DataAsset
        where TList : Engine.Data.DataAsset
    {
        // Having no list is a problem only when there is something to list; the return also keeps
        // lists[0] below valid.
        if (lists.Count == 0)
        {
            if (items.Count > 0)
            {
                _problems.Add($"no {listType} lists the {items.Count} {what} configurations (first: {items[0].AssetPath})");
            }

            return;
        }

        if (lists.Count > 1)
        {
            _problems.Add($"there must be one {listType}, found {lists.Count}: {string.Join(", ", lists.Select(l => l.AssetPath))}");
        }

        // Compares by reference, so an equal copy does not count as listed. With several lists
        // their entries are pooled: an item in any of them passes, even though the message below
        // names the first.
        var listed = new HashSet<T>(lists.SelectMany(entries).Where(c => c is not null), ReferenceEqualityComparer.Instance);
        foreach (var item in items.Where(i => !listed.Contains(i)))
        {
            _problems.Add($"{item.AssetPath}: {what} is not in {lists[0].AssetPath}");
        }
    }
}
