/*
 * Holds the hand configurations as one asset and finds a hand by id with a linear scan.
 * HandsManager resolves saved and default hand ids through GetConfigById, while HandsCheck reads
 * AllConfigs to confirm that no hand asset is left out. Validate reports empty slots and repeated
 * ids, because lookup stops at the first match and would never reach a later duplicate.
 */
using Engine;
using Engine.Data;

namespace Data.Hands;

/// <summary>All hand configurations; lookups go by id, first match in list order.</summary>
public class HandConfigList : DataAsset
{
    public const string MenuPath = "Data/Hands/Hand Config List";
    public const string DefaultFileName = "_HandConfigList";

    [Serialized] private List<HandConfig> _allConfigs = new();

    public IReadOnlyList<HandConfig> AllConfigs => _allConfigs;

    /// <summary>The first configuration whose id is <paramref name="id"/> (ordinal), or null.</summary>
    public HandConfig? GetConfigById(string? id)
    {
        if (_allConfigs is null)
        {
            return null;
        }

        foreach (var config in _allConfigs)
        {
            // Empty slots are skipped, so a list with a hole in it can still be searched.
            if (config is not null && string.Equals(config.Id, id, StringComparison.Ordinal))
            {
                return config;
            }
        }

        return null;
    }

    protected override void Validate(List<string> errors)
    {
        if (_allConfigs is null)
        {
            return;
        }

        var seen = new Dictionary<string, HandConfig>(StringComparer.Ordinal);
        for (int i = 0; i < _allConfigs.Count; i++)
        {
            var config = _allConfigs[i];
            if (config is null)
            {
                errors.Add($"_allConfigs[{i}] is empty");
                continue;
            }

            // A null id cannot be a dictionary key, and HandConfig.Validate already reports it.
            if (config.Id is null)
            {
                continue;
            }

            // The first holder stays stored, so of three hands sharing an id the second and third
            // are each reported against the first.
            if (seen.TryGetValue(config.Id, out var first))
            {
                errors.Add($"hand id \"{config.Id}\" is used by both {first.AssetPath} and {config.AssetPath}");
            }
            else
            {
                seen[config.Id] = config;
            }
        }
    }
}
