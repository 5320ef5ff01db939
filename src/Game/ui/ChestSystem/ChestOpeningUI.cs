using Data;
using Data.ChestSystem;
using Engine;
using Profile;
using R3;
using SignalsFramework;
using Skins;

namespace UI.ChestSystem;

/// <summary>
/// The grid of closed chests: each tap spends a key on the next chest of the offer's list and shows its prize on the
/// tapped tile, so the prize does not depend on the tile. Tiles beyond the list's length are not shown.
/// </summary>
public sealed class ChestOpeningUI : Behaviour
{
    [Serialized] private ChestSystemConfig? _chestSystemConfig;
    [Serialized] private List<ChestItem?> _items = new();

    private readonly List<ChestConfig> _chestList = new();
    private int _currentChest;

    /// <summary>The coins the chests of this offer gave; the stage flies them to the counter.</summary>
    public int CollectedSoftCurrency { get; set; }

    public IReadOnlyList<ChestItem?> Items => _items;

    /// <summary>The chest lists the grid opens from.</summary>
    public ChestSystemConfig? ChestSystemConfig => _chestSystemConfig;

    /// <summary>Chests opened so far in this offer.</summary>
    public int OpenedCount => _currentChest;

    /// <summary>A chest is still closed: fewer opened than there are tiles and chests in the list.</summary>
    public bool HasChests => _currentChest < OpenableCount;

    private int OpenableCount => Math.Min(_items.Count, _chestList.Count);

    public void ResetToInitialState()
    {
        CollectedSoftCurrency = 0;
        foreach (var item in _items)
        {
            item?.Close();
        }

        _currentChest = 0;
        ReviseTiles(PlayerProfile.Keys);
    }

    public void ChooseChestList(int offersCount)
    {
        _chestList.Clear();
        _chestList.AddRange(ChestOpening.ChooseList(_chestSystemConfig, offersCount));
        for (int i = 0; i < _items.Count; i++)
        {
            _items[i]?.SceneObject.SetActive(i < _chestList.Count);
        }
    }

    protected override void OnCreated()
    {
        foreach (var item in _items)
        {
            item?.Clicked.Subscribe(OnItemClicked).AddTo(this);
        }

        Hub.KeysChanged.Subscribe(ReviseTiles).AddTo(this);
    }

    /// <summary>Closed chests take a tap only while a key is left.</summary>
    private void ReviseTiles(int keys)
    {
        foreach (var item in _items)
        {
            if (item is { IsOpened: false, Button: { } button })
            {
                button.Interactable = keys > 0;
            }
        }
    }

    private void OnItemClicked(ChestItem item)
    {
        if (PlayerProfile.Keys <= 0 || !HasChests || item.IsOpened || _chestSystemConfig is null)
        {
            return;
        }

        var chest = _chestList[_currentChest];
        _currentChest++;
        PlayerProfile.Keys--;
        var loot = ChestOpening.Open(_chestSystemConfig, chest);
        ChestOpening.Apply(loot);
        switch (loot.Type)
        {
            case LootType.Currency:
                CollectedSoftCurrency += loot.Amount;
                item.OpenCurrency(loot.Amount);
                break;
            case LootType.Skin:
                item.OpenSkin(SkinsManager.Instance?.GetSkinConfig(loot.Id) as Data.Skins.HandSkinConfig);
                break;
            case LootType.Hand:
                item.OpenHand(HandsManager.Instance?.GetHandConfig(loot.Id));
                break;
        }
    }
}
