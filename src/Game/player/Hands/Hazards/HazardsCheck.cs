using Engine;
using Engine.Data;
using Hands.Modules;

namespace Hands.Hazards;

/// <summary>
/// Hazard templates of different kinds keep different type ids, and every hazard spawn module of a prefab names a
/// hazard template and the type id that template has (otherwise it would space its hazards against another kind).
/// </summary>
internal sealed class HazardsCheck : IAssetCheck
{
    public void Check(AssetCheckContext context)
    {
        var kinds = new Dictionary<int, string>();
        foreach (var path in AssetDatabase.AllFiles()
                     .Where(f => f.StartsWith("prefabs/", StringComparison.Ordinal) && f.EndsWith(".prefab.json", StringComparison.OrdinalIgnoreCase))
                     .OrderBy(f => f, StringComparer.Ordinal))
        {
            SceneObject root;
            try
            {
                root = AssetDatabase.Load<Prefab>(path).Root;
            }
            catch (DataException)
            {
                // The all-assets load reports files that do not build.
                continue;
            }

            if (root.GetComponent<Hazard>() is { } hazard)
            {
                if (kinds.TryGetValue(hazard.TypeId, out var other))
                {
                    context.Report($"{path}: hazard type id {hazard.TypeId} is already the id of {other}");
                }
                else
                {
                    kinds.Add(hazard.TypeId, path);
                }
            }

            foreach (var module in root.GetComponentsInChildren<HazardSpawnModule>(includeInactive: true))
            {
                var template = module.HazardTemplate?.GetComponent<Hazard>();
                if (template is null)
                {
                    context.Report($"{path}: the hazard spawn module on '{module.SceneObject.Name}' has no hazard template");
                }
                else if (template.TypeId != module.HazardTypeId)
                {
                    context.Report($"{path}: the hazard spawn module on '{module.SceneObject.Name}' has _hazardTypeId {module.HazardTypeId}, its template's _typeId is {template.TypeId}");
                }
            }
        }
    }
}
