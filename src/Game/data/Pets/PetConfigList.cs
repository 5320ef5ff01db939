/*
 * Holds the pet configurations in one ordered list and finds them by id; PetsManager uses the
 * lookup to test a saved selection, and PetsCheck compares the list with the pet assets. Validate
 * reports empty slots and ids used twice.
 */
using EditorExtensions.Attributes;
using Engine;
using Engine.Data;

namespace Data.Pets;

/// <summary>All pet configurations; lookups go by id, first match in list order.</summary>
public class PetConfigList : DataAsset
{
    public const string MenuPath = "Data/Pets/Pet Config List";
    public const string DefaultFileName = "_PetConfigList";

    [Serialized] private List<PetConfig> _allConfigs = new();

    public IReadOnlyList<PetConfig> AllConfigs => _allConfigs;

    /// <summary>The first configuration whose id is <paramref name="id"/> (ordinal), or null.</summary>
    public PetConfig? GetConfigById(string? id)
    {
        foreach (var config in _allConfigs)
        {
            if (config is not null && string.Equals(config.Id, id, StringComparison.Ordinal))
            {
                return config;
            }
        }

        return null;
    }

    protected override void Validate(List<string> errors)
    {
        var seen = new Dictionary<string, PetConfig>(StringComparer.Ordinal);
        for (int i = 0; i < _allConfigs.Count; i++)
        {
            var config = _allConfigs[i];
            if (config is null)
            {
                errors.Add($"_allConfigs[{i}] is empty");
            }
            else if (config.Id is not null && !seen.TryAdd(config.Id, config))
            {
                // TryAdd keeps the first holder of an id, so with ids a, b, a the third entry
                // fails and seen["a"] still gives the first asset to name. Entries with a null id
                // are passed over here because PetConfig.Validate reports them.
                errors.Add($"pet id \"{config.Id}\" is used by both {seen[config.Id].AssetPath} and {config.AssetPath}");
            }
        }
    }
}
