using Data.Hands;
using Data.Skins;
using Engine;
using Engine.Data;
using Profile;
using Skins;

namespace Data.ChestSystem;

public enum LootType
{
    Currency = 0,
    Skin = 1,
    Hand = 2,
}

/// <summary>One prize: coins (an amount), a skin or a hand (an id), with its weight in a common chest's table.</summary>
[DataRecord]
public record struct LootData
{
    /// <summary>Relative chance in a common chest.</summary>
    public float Weight;
    public LootType Type;

    /// <summary>Hand or skin id; empty for coins.</summary>
    public string? Id;

    /// <summary>Number of coins.</summary>
    public int Amount;
}

/// <summary>
/// A chest: whether it can still give something, and one draw of its prize. Opening gives nothing by itself; the
/// chest screens hand out the prize, and only open a chest whose <see cref="CanBeOpened"/> is true. A chest with no
/// candidate left refuses to open rather than draw from nothing.
/// </summary>
public abstract class ChestConfig : DataAsset
{
    /// <summary>Where the chest draws; the engine's shared generator unless a test sets another.</summary>
    public IRandomDraws Random { get; set; } = EngineRandomDraws.Instance;

    public abstract bool CanBeOpened();

    /// <summary>Draws the prize. Throws <see cref="InvalidOperationException"/> when the chest has nothing to give.</summary>
    public abstract LootData Open();

    private protected InvalidOperationException NothingToGive(string what)
        => new($"{AssetPath}: the chest has {what} to give; check CanBeOpened before opening it.");
}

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

/// <summary>A chest that gives one of its hands the player does not own yet.</summary>
public class HandChestConfig : ChestConfig
{
    public const string MenuPath = "Data/Loot/Hand Chest";
    public const string DefaultFileName = "HandChest";

    [Serialized] private List<HandConfig> _hands = new();

    private readonly List<string> _candidates = new();

    public IReadOnlyList<HandConfig> Hands => _hands;

    public override bool CanBeOpened()
    {
        foreach (var hand in _hands)
        {
            if (hand?.Id is { } id && !HandsManager.IsUnlockedHand(id))
            {
                return true;
            }
        }

        return false;
    }

    public override LootData Open()
    {
        _candidates.Clear();
        foreach (var hand in _hands)
        {
            if (hand?.Id is { } id && !HandsManager.IsUnlockedHand(id))
            {
                _candidates.Add(id);
            }
        }

        if (_candidates.Count == 0)
        {
            throw NothingToGive("no hand the player lacks");
        }

        string pick = _candidates[Random.Range(0, _candidates.Count)];
        _candidates.Clear();
        return new LootData { Weight = 0f, Type = LootType.Hand, Id = pick, Amount = 0 };
    }

    protected override void Validate(List<string> errors) => NoEmptyEntries(_hands, "_hands", errors);

    internal static void NoEmptyEntries<T>(List<T> items, string field, List<string> errors)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is null)
            {
                errors.Add($"{field}[{i}] is empty");
            }
        }
    }
}

/// <summary>A chest that gives a locked skin of a hand the player owns.</summary>
public class SkinChestConfig : ChestConfig
{
    public const string MenuPath = "Data/Loot/Skin Chest";
    public const string DefaultFileName = "SkinChest";

    [Serialized] private List<SkinConfigList> _skinConfigLists = new();

    private readonly List<string> _candidates = new();

    public IReadOnlyList<SkinConfigList> SkinConfigLists => _skinConfigLists;

    /// <summary>Some owned hand has locked skins in the skins manager's lists (false without a skins manager).</summary>
    public override bool CanBeOpened()
    {
        var skins = SkinsManager.Instance;
        if (skins is null)
        {
            return false;
        }

        foreach (var handId in PlayerProfile.UnlockedHandIds)
        {
            if (skins.HasLockedSkins(handId))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One of the locked skins, of the chest's lists whose hand the player owns, drawn uniformly.</summary>
    public override LootData Open()
    {
        var skins = SkinsManager.Instance;
        _candidates.Clear();
        if (skins is not null)
        {
            foreach (var list in _skinConfigLists)
            {
                if (list is null || !HandsManager.IsUnlockedHand(list.EntityId))
                {
                    continue;
                }

                foreach (var skin in list.AllSkins)
                {
                    if (skin.Id is { } id && !skins.SkinIsUnlocked(id))
                    {
                        _candidates.Add(id);
                    }
                }
            }
        }

        if (_candidates.Count == 0)
        {
            throw NothingToGive("no locked skin of an owned hand");
        }

        string pick = _candidates[Random.Range(0, _candidates.Count)];
        _candidates.Clear();
        return new LootData { Weight = 0f, Type = LootType.Skin, Id = pick, Amount = 0 };
    }

    protected override void Validate(List<string> errors) => HandChestConfig.NoEmptyEntries(_skinConfigLists, "_skinConfigLists", errors);
}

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
