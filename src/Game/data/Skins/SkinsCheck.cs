using Engine.Data;

namespace Data.Skins;

/// <summary>Skin ids are unique, each hand has at most one skin list, every list names an existing hand and a skin belongs to one list.</summary>
internal sealed class SkinsCheck : IAssetCheck
{
    public void Check(AssetCheckContext context)
    {
        context.CheckUnique(context.All<SkinConfig>(), s => s.Id, "skin id");
        var lists = context.CheckUnique(context.All<SkinConfigList>(), l => l.EntityId, "skin list of hand");
        var handIds = context.HandIds();
        var listOfSkin = new Dictionary<string, SkinConfigList>(StringComparer.Ordinal);
        foreach (var list in lists)
        {
            context.CheckHandId(list, list.EntityId, "_entityId", handIds);
            foreach (var id in list.AllSkins.Select(s => s?.Id).OfType<string>().Distinct(StringComparer.Ordinal))
            {
                if (!listOfSkin.TryAdd(id, list))
                {
                    context.Report(list, $"skin \"{id}\" is also in {listOfSkin[id].AssetPath}; a skin belongs to one hand");
                }
            }
        }
    }
}
