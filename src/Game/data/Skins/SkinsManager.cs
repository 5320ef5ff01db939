using Data;
using Data.Skins;
using Engine;
using Profile;
using SignalsFramework;

namespace Skins;

/// <summary>
/// The saved skin state: one unlock record per skin, one selection per hand and one skin-shop record per hand with
/// its random-unlock price. Each "get" creates and saves a missing record with its defaults; each "apply" replaces
/// the first record with the same key or appends it.
/// </summary>
/// <remarks>
/// Saved records of skins or hands that no list knows stay in the file untouched. A saved selection of a skin that
/// its hand's list does not hold is set back to the hand's default skin at start-up.
/// </remarks>
public class SkinsManager : Behaviour
{
    [Serialized] private List<SkinConfigList> _skinConfigLists = new();

    private readonly List<SkinConfig> _candidates = new();

    private static readonly SceneInstance<SkinsManager> s_instance = new();

    public static SkinsManager? Instance => s_instance.Value;

    public IReadOnlyList<SkinConfigList> SkinConfigLists => _skinConfigLists;

    /// <summary>Where a random unlock draws its skin; the engine's shared generator unless a test sets another.</summary>
    public IRandomDraws Random { get; set; } = EngineRandomDraws.Instance;

    public SkinData GetSkinData(string id)
    {
        var records = PlayerProfile.SkinDatas;
        foreach (var record in records)
        {
            if (string.Equals(record.Id, id, StringComparison.Ordinal))
            {
                return record;
            }
        }

        var created = new SkinData(id);
        records.Add(created);
        return created;
    }

    public void ApplySkinData(SkinData data)
    {
        var records = PlayerProfile.SkinDatas;
        for (int i = 0; i < records.Count; i++)
        {
            if (string.Equals(records[i].Id, data.Id, StringComparison.Ordinal))
            {
                records[i] = data;
                return;
            }
        }

        records.Add(data);
    }

    /// <summary>The hand's selection; a missing one is created with the hand's default skin (empty when the hand has no list).</summary>
    public SkinSelectionData GetSkinSelectionData(string entityId)
    {
        var records = PlayerProfile.SkinSelectionDatas;
        foreach (var record in records)
        {
            if (string.Equals(record.EntityId, entityId, StringComparison.Ordinal))
            {
                return record;
            }
        }

        var created = new SkinSelectionData(entityId, GetDefaultSkinConfig(entityId)?.Id ?? string.Empty);
        records.Add(created);
        return created;
    }

    public void ApplySkinSelectionData(SkinSelectionData data)
    {
        var records = PlayerProfile.SkinSelectionDatas;
        for (int i = 0; i < records.Count; i++)
        {
            if (string.Equals(records[i].EntityId, data.EntityId, StringComparison.Ordinal))
            {
                records[i] = data;
                return;
            }
        }

        records.Add(data);
    }

    /// <summary>The hand's shop record; a missing one is created with its list's start price (0 without a list).</summary>
    public SkinShopData GetSkinShopData(string entityId)
    {
        var records = PlayerProfile.SkinShopDatas;
        foreach (var record in records)
        {
            if (string.Equals(record.EntityId, entityId, StringComparison.Ordinal))
            {
                return record;
            }
        }

        var created = new SkinShopData(entityId, GetSkinConfigList(entityId)?.StartRandomUnlockPrice ?? 0);
        records.Add(created);
        return created;
    }

    public void ApplySkinShopData(SkinShopData data)
    {
        var records = PlayerProfile.SkinShopDatas;
        for (int i = 0; i < records.Count; i++)
        {
            if (string.Equals(records[i].EntityId, data.EntityId, StringComparison.Ordinal))
            {
                records[i] = data;
                return;
            }
        }

        records.Add(data);
    }

    /// <summary>Marks the skin unlocked, stores it, publishes <see cref="Hub.SkinUnlocked"/> and returns the record.</summary>
    public SkinData UnlockSkin(string id)
    {
        var data = GetSkinData(id);
        data.Unlocked = true;
        ApplySkinData(data);
        Hub.SkinUnlocked.Fire(data);
        return data;
    }

    /// <summary>The first saved record of the skin is unlocked; false without a record (none is created).</summary>
    public bool SkinIsUnlocked(string? id)
    {
        foreach (var record in PlayerProfile.SkinDatas)
        {
            if (string.Equals(record.Id, id, StringComparison.Ordinal))
            {
                return record.Unlocked;
            }
        }

        return false;
    }

    /// <summary>Selects the skin for the hand and publishes <see cref="Hub.SelectedSkinChanged"/>; nothing when it is selected already.</summary>
    public void SelectSkin(string entityId, string skinId)
    {
        if (string.Equals(GetSkinSelectionData(entityId).SkinId, skinId, StringComparison.Ordinal))
        {
            return;
        }

        var selection = new SkinSelectionData(entityId, skinId);
        ApplySkinSelectionData(selection);
        Hub.SelectedSkinChanged.Fire(selection);
    }

    /// <summary>
    /// Unlocks and selects one of the hand's locked skins, drawn uniformly; with none locked, the default skin. The
    /// price is left to the shop. A hand without a skin list gets nothing (an empty record).
    /// </summary>
    public SkinData UnlockRandomSkin(string entityId)
    {
        var list = GetSkinConfigList(entityId);
        if (list is null)
        {
            Log.Warning($"SkinsManager: hand \"{entityId}\" has no skin list; no skin is unlocked.", this);
            return default;
        }

        _candidates.Clear();
        foreach (var skin in list.AllSkins)
        {
            if (!SkinIsUnlocked(skin.Id))
            {
                _candidates.Add(skin);
            }
        }

        var chosen = _candidates.Count > 0 ? _candidates[Random.Range(0, _candidates.Count)] : list.DefaultSkin!;
        _candidates.Clear();
        var data = UnlockSkin(chosen.Id!);
        SelectSkin(entityId, chosen.Id!);
        return data;
    }

    /// <summary>Some skin of the hand's list is not unlocked; false for a hand without a list.</summary>
    public bool HasLockedSkins(string? entityId)
    {
        var list = GetSkinConfigList(entityId);
        if (list is null)
        {
            return false;
        }

        foreach (var skin in list.AllSkins)
        {
            if (!SkinIsUnlocked(skin.Id))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The hand is owned, has locked skins, and the player has at least its random-unlock price.</summary>
    public bool CanBuyRandomSkin(string entityId)
        => HandsManager.IsUnlockedHand(entityId) && HasLockedSkins(entityId)
            && PlayerProfile.SoftCurrency >= GetSkinShopData(entityId).RandomUnlockPrice;

    /// <summary>A random skin can be bought for some hand that has a skin list.</summary>
    public bool CanBuyRandomSkin()
    {
        foreach (var list in _skinConfigLists)
        {
            if (list.EntityId is { } id && CanBuyRandomSkin(id))
            {
                return true;
            }
        }

        return false;
    }

    public SkinConfigList? GetSkinConfigList(string? entityId)
    {
        foreach (var list in _skinConfigLists)
        {
            if (list is not null && string.Equals(list.EntityId, entityId, StringComparison.Ordinal))
            {
                return list;
            }
        }

        return null;
    }

    /// <summary>The first skin with the id, walking the lists in order and each list's skins in order.</summary>
    public SkinConfig? GetSkinConfig(string? id)
    {
        foreach (var list in _skinConfigLists)
        {
            if (list is null)
            {
                continue;
            }

            foreach (var skin in list.AllSkins)
            {
                if (string.Equals(skin.Id, id, StringComparison.Ordinal))
                {
                    return skin;
                }
            }
        }

        return null;
    }

    public SkinConfig? GetDefaultSkinConfig(string? entityId) => GetSkinConfigList(entityId)?.DefaultSkin;

    /// <summary>None for a hand without a list; otherwise the selected skin, or the default when the list lacks it.</summary>
    public SkinConfig? GetSelectedSkinConfig(string entityId)
    {
        var list = GetSkinConfigList(entityId);
        return list?.GetById(GetSkinSelectionData(entityId).SkinId);
    }

    protected override void OnCreated()
    {
        if (s_instance.Value is { } other && other != this)
        {
            Destroy(SceneObject);
            return;
        }

        foreach (var list in _skinConfigLists)
        {
            if (list is null || list.EntityId is null || list.DefaultSkin?.Id is null)
            {
                continue;
            }

            VerifySavedData(list, list.EntityId, list.DefaultSkin.Id);
        }

        s_instance.Claim(this);
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    /// <summary>The default skin is owned (and then selected), the selection names a skin of the list, the price is at least the start price.</summary>
    private void VerifySavedData(SkinConfigList list, string handId, string defaultId)
    {
        var skin = GetSkinData(defaultId);
        if (!skin.Unlocked)
        {
            skin.Unlocked = true;
            ApplySkinData(skin);
            ApplySkinSelectionData(new SkinSelectionData(handId, defaultId));
        }
        else if (!list.Contains(GetSkinSelectionData(handId).SkinId))
        {
            ApplySkinSelectionData(new SkinSelectionData(handId, defaultId));
        }

        var shop = GetSkinShopData(handId);
        if (shop.RandomUnlockPrice < list.StartRandomUnlockPrice)
        {
            shop.RandomUnlockPrice = list.StartRandomUnlockPrice;
            ApplySkinShopData(shop);
        }
    }
}
