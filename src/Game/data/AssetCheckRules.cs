using Data.Hands;
using Engine.Data;

namespace Data;

/// <summary>The rules the game's data checks share: unique ids, one list holding every entry, hands named by id.</summary>
internal static class AssetCheckRules
{
    /// <summary>
    /// Reports every asset whose id another asset of the kind already uses (assets without an id are left alone);
    /// returns the assets checked.
    /// </summary>
    public static List<T> CheckUnique<T>(this AssetCheckContext context, IEnumerable<T> assets, Func<T, string?> id, string what) where T : DataAsset
    {
        var list = assets.ToList();
        var first = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var asset in list)
        {
            var key = id(asset);
            if (key is null)
            {
                continue;
            }

            if (first.TryGetValue(key, out var earlier))
            {
                context.Report(asset, $"{what} \"{key}\" is already used by {earlier.AssetPath}");
            }
            else
            {
                first[key] = asset;
            }
        }

        return list;
    }

    /// <summary>
    /// There is exactly one list of the kind and it holds every item; <paramref name="describe"/> names an item that
    /// is missing from it.
    /// </summary>
    public static void CheckOneListHoldsAll<T, TList>(this AssetCheckContext context, Func<TList, IEnumerable<T?>> entries, string what, Func<T, string> describe)
        where T : DataAsset
        where TList : DataAsset
    {
        var items = context.All<T>().ToList();
        var lists = context.All<TList>().ToList();
        string listType = typeof(TList).Name;
        if (lists.Count == 0)
        {
            if (items.Count > 0)
            {
                context.Report($"no {listType} lists the {items.Count} {what} configurations (first: {items[0].AssetPath})");
            }

            return;
        }

        if (lists.Count > 1)
        {
            context.Report($"there must be one {listType}, found {lists.Count}: {string.Join(", ", lists.Select(l => l.AssetPath))}");
        }

        var listed = new HashSet<T>(lists.SelectMany(entries).OfType<T>(), ReferenceEqualityComparer.Instance);
        foreach (var item in items.Where(i => !listed.Contains(i)))
        {
            context.Report(item, $"{describe(item)} is not in {lists[0].AssetPath}");
        }
    }

    /// <summary>The ids of every hand configuration the check sees.</summary>
    public static HashSet<string> HandIds(this AssetCheckContext context)
    {
        return new HashSet<string>(context.All<HandConfig>().Select(h => h.Id).OfType<string>(), StringComparer.Ordinal);
    }

    /// <summary>Reports <paramref name="field"/> of <paramref name="asset"/> when it names a hand no configuration has.</summary>
    public static void CheckHandId(this AssetCheckContext context, DataAsset asset, string? handId, string field, HashSet<string> handIds)
    {
        if (handId is not null && !handIds.Contains(handId))
        {
            context.Report(asset, $"{field} names hand \"{handId}\", which no hand configuration has");
        }
    }
}
