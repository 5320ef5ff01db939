using Data.Skins;
using Engine;
using Profile;
using Skins;

namespace Data.ChestSystem;

/// <summary>A chest of weighted prizes; it always opens.</summary>
public class CommonChestConfig : ChestConfig
{
    public const string MenuPath = "Data/Loot/Common Chest";
    public const string DefaultFileName = "Common Chest";

    [Serialized] private List<LootData> _loot = new();

    public IReadOnlyList<LootData> Loot => _loot;

    public override bool CanBeOpened() => true;

    /// <summary>
    /// r is drawn from 0 to the total weight, both ends included; the first entry whose weight is above what is left
    /// of r wins, and r landing on the total gives the last entry.
    /// </summary>
    public override LootData Open()
    {
        if (_loot.Count == 0)
        {
            throw NothingToGive("no loot");
        }

        float total = 0f;
        foreach (var entry in _loot)
        {
            total += entry.Weight;
        }

        float r = Random.Range(0f, total);
        foreach (var entry in _loot)
        {
            if (r < entry.Weight)
            {
                return entry;
            }

            r -= entry.Weight;
        }

        return _loot[^1];
    }

    /// <summary>A common chest always opens, so it needs prizes, none with a negative weight, and some weight in all.</summary>
    protected override void Validate(List<string> errors)
    {
        if (_loot.Count == 0)
        {
            errors.Add("a common chest needs at least one entry in \"_loot\"");
            return;
        }

        float total = 0f;
        for (int i = 0; i < _loot.Count; i++)
        {
            var entry = _loot[i];
            if (entry.Weight < 0f || float.IsNaN(entry.Weight))
            {
                errors.Add($"_loot[{i}].Weight cannot be negative ({entry.Weight})");
            }
            else
            {
                total += entry.Weight;
            }

            if (entry.Type == LootType.Currency ? entry.Amount <= 0 : string.IsNullOrWhiteSpace(entry.Id))
            {
                errors.Add(entry.Type == LootType.Currency ? $"_loot[{i}] gives coins but no Amount" : $"_loot[{i}] gives a {entry.Type} but names no Id");
            }
        }

        if (total <= 0f)
        {
            errors.Add("the weights of \"_loot\" add up to nothing");
        }
    }
}
