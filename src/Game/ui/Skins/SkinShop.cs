/*
 * Fills a reusable list of tiles from a skin list and keeps their states in step with the skins
 * manager. Setup is the entry point: it stores the list, revises the unlock buttons, then binds
 * the tiles and scrolls to the selected one. Coin purchases and ad rewards meet in
 * UnlockRandomSkin, which refreshes the tiles and buttons from the manager, while a click on a
 * tile updates the view and then tells the manager. The cached _hasLockedSkins drives both unlock
 * buttons, and their visibility in turn decides the scroll area's size and its top limit.
 */
using System.Numerics;
using Data;
using Data.Skins;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;
using Skins;

namespace UI.Skins;

/// <summary>
/// The grid of one hand's skins: the selected skin marked, any unlocked one selectable, and a random locked skin
/// for coins (the price grows after each purchase) or through the reward placement. The skins manager keeps the
/// selection, the unlocks and the prices.
/// </summary>
public class SkinShop : Behaviour
{
    [Serialized] private Button? _unlockBtn;
    [Serialized] private Label? _unlcokPriceText;
    [Serialized] private RewardPlacement? _unlockPlacement;
    [Serialized] private RectTransform? _scrollContent;
    [Serialized] private RectTransform? _scrollRect;
    [Serialized] private RectTransform? _scrollCenter;
    [Serialized] private RectTransform? _topAnchor;
    [Serialized] private RectTransform? _topAnchorWithoutButtons;
    [Serialized] private RectTransform? _bottomAnchor;
    [Serialized] private float _scrollDuration = 0.15f;
    [Serialized] private Vector2 _rectNormalSize;
    [Serialized] private Vector2 _rectSizeWithoutButtons;
    [Serialized] private SkinItem? _itemTemplate;
    [Serialized] private Transform? _itemsParent;
    [Serialized] private List<SkinItem?> _items = new();

    private SkinConfigList? _skinList;
    private SkinItem? _selectedItem;
    private bool _hasLockedSkins;
    private Tween? _scroll;

    public string? EntityId => _skinList?.EntityId;

    public IReadOnlyList<SkinItem?> Items => _items;

    public SkinItem? SelectedItem => _selectedItem;

    public Button? UnlockButton => _unlockBtn;

    public RewardPlacement? UnlockPlacement => _unlockPlacement;

    /// <summary>
    /// A destroyed manager counts as none, so callers need only a null check.
    /// </summary>
    private static SkinsManager? Manager => SkinsManager.Instance is { IsDestroyed: false } manager ? manager : null;

    public void Setup(SkinConfigList list)
    {
        _skinList = list;
        _hasLockedSkins = Manager?.HasLockedSkins(list.EntityId) ?? false;
        // Comes before the tiles because SetupItems ends with a scroll, and the scroll picks its
        // top anchor by whether an unlock button is showing.
        ReviseButtonsStates();
        SetupItems();
    }

    /// <summary>
    /// Binds skin i to tile i, reusing live tiles and creating the missing ones. With 5 skins and 8
    /// tiles, tiles 0 to 4 are bound and 5 to 7 are switched off but kept for a longer list.
    /// </summary>
    public void SetupItems()
    {
        _selectedItem = null;
        var skins = _skinList?.AllSkins ?? [];
        for (int i = 0; i < skins.Count; i++)
        {
            SkinItem? item;
            if (i < _items.Count && _items[i] is { IsDestroyed: false } existing)
            {
                item = existing;
                item.SceneObject.SetActive(true);
            }
            else
            {
                item = AddItem();
                if (item is null)
                {
                    // Without a template no further tile can be made, so the remaining skins are
                    // left out.
                    break;
                }
            }

            item.SetConfig(skins[i]);
            SetItemState(item);
            if (item.State == UIItemState.Selected)
            {
                _selectedItem = item;
            }
        }

        for (int i = skins.Count; i < _items.Count; i++)
        {
            _items[i]?.SceneObject.SetActive(false);
        }

        ScrollToItem(_selectedItem, true);
    }

    /// <summary>A new tile made from the template under the items' parent, wired to the shop.</summary>
    public SkinItem? AddItem()
    {
        if (_itemTemplate is null)
        {
            return null;
        }

        var item = SceneObject.Instantiate(_itemTemplate, _itemsParent);
        item.SceneObject.SetActive(true);
        item.Clicked.Subscribe(OnItemClicked).AddTo(this);
        // Takes the first empty or destroyed slot before growing the list, which keeps the tile at
        // the index SetupItems is filling.
        int free = _items.FindIndex(i => i is not { IsDestroyed: false });
        if (free >= 0)
        {
            _items[free] = item;
        }
        else
        {
            _items.Add(item);
        }

        return item;
    }

    public void SetItemState(SkinItem item)
    {
        var manager = Manager;
        var entity = EntityId;
        // With no manager, list or skin id there is nothing to look up, so the tile falls back to
        // locked and cannot be pressed.
        if (manager is null || entity is null || item.SkinId is not { } id)
        {
            item.SetState(UIItemState.Locked);
            return;
        }

        // Selection is tested before the unlock flag, so the skin in use shows as selected and not
        // merely available.
        if (manager.GetSkinSelectionData(entity).SkinId == id)
        {
            item.SetState(UIItemState.Selected);
        }
        else
        {
            item.SetState(manager.GetSkinData(id).Unlocked ? UIItemState.Available : UIItemState.Locked);
        }
    }

    /// <summary>
    /// Moves the list so that the tile comes to the centre, never past the anchors at the top and the bottom; when
    /// the list is too short to scroll at all (the bottom above the top) it stays at the bottom.
    /// </summary>
    public void ScrollToItem(SkinItem? item, bool instant)
    {
        if (_scrollContent is null)
        {
            return;
        }

        // Stops a scroll still running, which would otherwise keep moving the content against the
        // new target.
        _scroll?.Kill();
        if (item is null || _scrollCenter is null)
        {
            return;
        }

        var content = _scrollContent.Position;
        var centre = _scrollCenter.Position;
        var at = item.Transform.Position;
        var top = ButtonsIsActive() ? _topAnchor : _topAnchorWithoutButtons;
        // Shifts the content by the distance from the tile to the centre. With the centre at 300,
        // the tile at 120 and the content at 500, y is 680; a top anchor at 600 and a bottom one
        // at 400 then limit it to 600.
        float y = centre.Y - at.Y + content.Y;
        // A missing anchor is replaced by y itself, which leaves that side unlimited.
        y = ClampToMin(y, _bottomAnchor?.Position.Y ?? y, top?.Position.Y ?? y);
        var target = new Vector3(content.X, y, centre.Z - at.Z + content.Z);
        if (instant)
        {
            _scrollContent.Position = target;
        }
        else
        {
            _scroll = _scrollContent.TweenPosition(target, _scrollDuration);
        }
    }

    /// <summary>Clamps <paramref name="value"/> to [min, max]; a minimum above the maximum wins.</summary>
    public static float ClampToMin(float value, float min, float max) => MathF.Max(min, MathF.Min(value, max));

    public void ReviseButtonsStates()
    {
        ReviseUnlockByAdsBtnState();
        ReviseUnlockBtnState();
        if (_scrollRect is not null)
        {
            // Must follow both button updates, since the size depends on which of them are now
            // visible.
            _scrollRect.SizeDelta = ButtonsIsActive() ? _rectNormalSize : _rectSizeWithoutButtons;
        }
    }

    public void ReviseUnlockBtnState()
    {
        if (_unlockBtn is null)
        {
            return;
        }

        _unlockBtn.SceneObject.SetActive(_hasLockedSkins);
        if (!_hasLockedSkins)
        {
            return;
        }

        int price = Price;
        if (_unlcokPriceText is not null)
        {
            _unlcokPriceText.Text = TextFormat.N0(price);
        }

        _unlockBtn.Interactable = PlayerProfile.SoftCurrency >= price;
    }

    public void ReviseUnlockByAdsBtnState()
    {
        if (_hasLockedSkins)
        {
            _unlockPlacement?.Show();
        }
        else
        {
            _unlockPlacement?.Hide();
        }
    }

    /// <summary>
    /// True when at least one of the two ways to unlock is on screen; the coin button counts even
    /// while it is too expensive to press.
    /// </summary>
    public bool ButtonsIsActive()
        => (_unlockBtn is { IsDestroyed: false } button && button.SceneObject.ActiveSelf) || _unlockPlacement is { IsShown: true };

    public void OnUnlockBtnClicked()
    {
        var manager = Manager;
        if (manager is null || EntityId is not { } entity || !_hasLockedSkins)
        {
            return;
        }

        // Read once up front, so the check, the charge and the next price all use the same figure.
        int price = Price;
        if (PlayerProfile.SoftCurrency < price)
        {
            return;
        }

        PlayerProfile.SoftCurrency -= price;
        Hub.ForceRefreshSoftCurrency.Fire();
        float multiplier = _skinList?.RandomUnlockPriceIncreaseMultiplier ?? 1f;
        // The new price is rounded to a whole number, with halves going to the even one: 25 at a
        // multiplier of 1.5 gives 37.5 and becomes 38, while 35 gives 52.5 and becomes 52.
        int next = (int)MathF.Round(multiplier * price, MidpointRounding.ToEven);
        manager.ApplySkinShopData(new SkinShopData(entity, next));
        UnlockRandomSkin();
    }

    /// <summary>
    /// Charges nothing itself: the coin path has paid before calling it, and the reward placement
    /// calls it directly.
    /// </summary>
    public void UnlockRandomSkin()
    {
        var manager = Manager;
        if (manager is null || EntityId is not { } entity)
        {
            return;
        }

        manager.UnlockRandomSkin(entity);
        _selectedItem = null;
        foreach (var item in _items)
        {
            // Switched-off tiles are leftovers from a longer list and may still hold another
            // list's skin, so they are passed over.
            if (item is not { IsDestroyed: false } || !item.SceneObject.ActiveSelf)
            {
                continue;
            }

            SetItemState(item);
            if (item.State == UIItemState.Selected)
            {
                _selectedItem = item;
                break;
            }
        }

        // Asked again after the unlock because the last locked skin may just have gone; the
        // buttons are revised from it, and the scroll then depends on the buttons.
        _hasLockedSkins = manager.HasLockedSkins(entity);
        ReviseButtonsStates();
        ScrollToItem(_selectedItem, false);
    }

    protected override void OnCreated()
    {
        foreach (var item in _items)
        {
            item?.Clicked.Subscribe(OnItemClicked).AddTo(this);
        }

        _unlockBtn?.OnClick.Subscribe(_ => OnUnlockBtnClicked()).AddTo(this);
        _unlockPlacement?.ReceiveReward.Subscribe(_ => UnlockRandomSkin()).AddTo(this);
        Hub.SoftCurrencyChanged.Subscribe(_ =>
        {
            // A hidden grid ignores balance changes; Setup revises the buttons when a list is next
            // bound.
            if (SceneObject.ActiveInHierarchy)
            {
                ReviseButtonsStates();
            }
        }).AddTo(this);
    }

    protected override void OnDestroyed() => _scroll?.Kill();

    /// <summary>
    /// Falls to 0 without a list or a manager; OnUnlockBtnClicked rules out both cases before it
    /// charges.
    /// </summary>
    private int Price => EntityId is { } entity && Manager is { } manager ? manager.GetSkinShopData(entity).RandomUnlockPrice : 0;

    private void OnItemClicked(SkinItem item)
    {
        if (item.State != UIItemState.Available || EntityId is not { } entity || item.SkinId is not { } id)
        {
            return;
        }

        // The previous tile goes back to available without asking the manager, as a selected skin
        // is taken to be unlocked.
        _selectedItem?.SetState(UIItemState.Available);
        item.SetState(UIItemState.Selected);
        _selectedItem = item;
        Manager?.SelectSkin(entity, id);
    }
}
