using Data.Skins;
using Engine;
using Engine.Data;
using Profile;

namespace Data.ChestSystem;

/// <summary>
/// The chest lists the chest offers choose from (the first offer, every third offer, the others) and the fallbacks
/// for a chest that cannot be opened.
/// </summary>
public class ChestSystemConfig : DataAsset
{
    public const string MenuPath = "Data/Loot/Chest System Config";
    public const string DefaultFileName = "ChestSystemConfig";

    /// <summary>
    /// The fewest chests an offer list may hold: the offer comes to a player with the most keys the profile allows,
    /// and each key opens the next chest of the list.
    /// </summary>
    public const int MinChestsPerOfferList = PlayerProfile.MaxKeys;

    [Serialized] private List<ChestConfig> _firstOfferChestList = new();
    [Serialized] private List<ChestConfig> _everyThirdOfferChestList = new();
    [Serialized] private List<ChestConfig> _defaultChestList = new();
    [Serialized] private ChestConfig? _fallbackChest;
    [Serialized] private List<ChestConfig> _fallbackChestList = new();

    public IReadOnlyList<ChestConfig> FirstOfferChestList => _firstOfferChestList;

    public IReadOnlyList<ChestConfig> EveryThirdOfferChestList => _everyThirdOfferChestList;

    public IReadOnlyList<ChestConfig> DefaultChestList => _defaultChestList;

    /// <summary>Opened when no chest of <see cref="FallbackChestList"/> can be; a common chest, so it always opens.</summary>
    public ChestConfig? FallbackChest => _fallbackChest;

    public IReadOnlyList<ChestConfig> FallbackChestList => _fallbackChestList;

    protected override void Validate(List<string> errors)
    {
        CheckOfferList(_firstOfferChestList, "_firstOfferChestList", errors);
        CheckOfferList(_everyThirdOfferChestList, "_everyThirdOfferChestList", errors);
        CheckOfferList(_defaultChestList, "_defaultChestList", errors);
        for (int i = 0; i < _fallbackChestList.Count; i++)
        {
            if (_fallbackChestList[i] is null)
            {
                errors.Add($"_fallbackChestList[{i}] is empty");
            }
        }

        if (_fallbackChest is null)
        {
            errors.Add("a chest system needs a \"_fallbackChest\"");
        }
        else if (_fallbackChest is not CommonChestConfig)
        {
            errors.Add($"_fallbackChest {_fallbackChest.AssetPath} must be a common chest, the only kind that always opens");
        }
    }

    private static void CheckOfferList(List<ChestConfig> list, string field, List<string> errors)
    {
        if (list.Count < MinChestsPerOfferList)
        {
            errors.Add($"{field} holds {list.Count} chests; an offer opens up to {MinChestsPerOfferList}, one per key");
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
            {
                errors.Add($"{field}[{i}] is empty");
            }
        }
    }
}
