using Data.Skins;
using Engine;
using Profile;
using Skins;

namespace Data.ChestSystem;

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
