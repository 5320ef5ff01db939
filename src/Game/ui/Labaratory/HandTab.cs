using System.Collections;
using System.Numerics;
using Ads;
using Data;
using Data.Analytics;
using Data.Hands;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;

namespace UI.Labaratory;

/// <summary>
/// One page of a lab menu: a vertical scroll list of hand tiles for one side. A tile is selected when its hand is
/// worn on that side, available when owned, and a merged hand not owned may be worn for one Skipit or a rewarded
/// video; anything else is locked.
/// </summary>
public class HandTab : Behaviour
{
    public const float AdRequestDelay = 0.05f;

    [Serialized] private HandTabButton? _button;
    [Serialized] private RectTransform? _scrollCenter;
    [Serialized] private RectTransform? _scrollContent;
    [Serialized] private ScrollRect? _scrollRect;
    [Serialized] private bool _screenSpaceIsOverlay = true;
    [Serialized] private List<HandItem?> _items = new();

    public readonly Subject<HandTab> Activated = new();

    private HandType _handType = HandType.Left;
    private HandItem? _selectedItem;
    private SerialDisposable? _skipitChangedEventSub;

    // Bound to this component's life, so a world thrown away without callbacks still lets go of the hub.
    private SerialDisposable SkipitsEvents => _skipitChangedEventSub ??= new SerialDisposable().AddTo(this);

    private readonly ScriptedScroll _scroll = new();

    public HandType HandType => _handType;

    public IReadOnlyList<HandItem?> Items => _items;

    public HandItem? SelectedItem => _selectedItem;

    public HandTabButton? Button => _button;

    private IEnumerable<HandItem> LiveItems => _items.Where(i => i is { IsDestroyed: false })!;

    public void SetHandType(HandType type)
    {
        if (type == _handType)
        {
            return;
        }

        _handType = type;
        foreach (var item in LiveItems)
        {
            item.SetHandType(type);
        }

        if (SceneObject.ActiveInHierarchy)
        {
            UpdateItemsState();
        }
    }

    /// <summary>Called once by the menu: wires the tab button and the tiles and gives every tile its state.</summary>
    public void Initialize()
    {
        _button?.Button?.OnClick.Subscribe(_ => Toggle(true)).AddTo(this);
        foreach (var item in LiveItems)
        {
            var state = StateOf(item);
            item.SetState(state);
            if (state == UIItemState.Selected)
            {
                _selectedItem = item;
            }

            item.Select.Subscribe(SelectItem).AddTo(this);
            item.SelectForAd.Subscribe(SelectItemForAd).AddTo(this);
            item.SelectForSkipit.Subscribe(SelectItemForSkipit).AddTo(this);
        }
    }

    public void Toggle(bool on)
    {
        SceneObject.SetActive(on);
        if (_button?.Button is { } button)
        {
            button.Interactable = !on;
        }

        _button?.ToggleState(on);
        if (!on)
        {
            return;
        }

        UpdateItemsState();
        if (_scrollContent is not null)
        {
            _scrollContent.AnchoredPosition = Vector2.Zero;
        }

        Activated.OnNext(this);
    }

    public void ReviseIndicatorsStates()
    {
        bool any = false;
        foreach (var item in LiveItems)
        {
            bool isNew = HandsManager.IsNewHand(item.HandId);
            item.ToggleIndicator(isNew);
            any |= isNew;
        }

        _button?.ToggleIndicator(any);
    }

    public void UpdateItemsState()
    {
        _selectedItem = null;
        foreach (var item in LiveItems)
        {
            var state = StateOf(item);
            item.SetState(state);
            if (state == UIItemState.Selected)
            {
                _selectedItem = item;
            }
        }
    }

    public void SelectItem(HandItem item)
    {
        _selectedItem?.SetState(UIItemState.Available);
        _selectedItem = item;
        item.SetState(UIItemState.Selected);
        if (item.HandId is not { } id)
        {
            return;
        }

        if (_handType == HandType.Right)
        {
            HandsManager.SelectRightHand(id);
        }
        else
        {
            HandsManager.SelectLeftHand(id);
        }
    }

    public void SelectItemForSkipit(HandItem item)
    {
        if (PlayerProfile.Skipits <= 0)
        {
            return;
        }

        PlayerProfile.Skipits--;
        SelectItem(item);
    }

    public void SelectItemForAd(HandItem item)
    {
        StartRoutine(RequestVideo(item));
    }

    /// <summary>Brings the tile of <paramref name="handId"/> to the scroll centre over <paramref name="duration"/>, then runs <paramref name="callback"/>.</summary>
    public void ScrollToItem(string? handId, float duration, Action? callback)
    {
        var item = GetItemById(handId);
        if (item?.RectTransform is not { } tile || _scrollContent is null || _scrollCenter is null
            || _scrollContent.Parent is not RectTransform parent)
        {
            _scroll.Run(_scrollRect, null, callback);
            return;
        }

        var camera = Camera.Main;
        var screen = _screenSpaceIsOverlay
            ? new Vector2(tile.Position.X, tile.Position.Y)
            : RectTransformUtility.WorldToScreenPoint(camera, tile.Position);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, _screenSpaceIsOverlay ? null : camera, out var local);
        // Along the list only: a list of two columns does not slide sideways to centre one of them.
        var target = _scrollContent.AnchoredPosition + (_scrollCenter.AnchoredPosition - local);
        target.X = _scrollContent.AnchoredPosition.X;
        _scroll.Run(_scrollRect, _scrollContent.TweenAnchoredPosition(target, duration), callback);
    }

    public void ToggleScrolling(bool on)
    {
        if (_scrollRect is not null)
        {
            _scrollRect.Vertical = on;
        }
    }

    public bool HasNewHands() => LiveItems.Any(i => HandsManager.IsNewHand(i.HandId));

    public HandItem? GetItemById(string? handId) => LiveItems.FirstOrDefault(i => i.HandId == handId);

    protected override void OnEnabled()
    {
        SkipitsEvents.Disposable = Hub.SkipitsChanged.Subscribe(_ => UpdateItemsState());
    }

    protected override void OnDisabled()
    {
        _skipitChangedEventSub?.Disposable = null;
    }

    protected override void OnDestroyed() => _scroll.Kill();

    /// <summary>The video's reward goes to the tile that asked for it, whatever was chosen while it played.</summary>
    private IEnumerator RequestVideo(HandItem item)
    {
        yield return new WaitSeconds(AdRequestDelay);
        Hub.ShowRewardedVideo.Fire(new RewardedVideoAdRequest(RVShowReason.UseSuperHand, null, () => SelectItem(item), null, false, null));
    }

    private UIItemState StateOf(HandItem item)
    {
        var id = item.HandId;
        var selected = _handType == HandType.Right ? PlayerProfile.SelectedRightHandId : PlayerProfile.SelectedLeftHandId;
        if (id is not null && id == selected)
        {
            return UIItemState.Selected;
        }

        if (HandsManager.IsUnlockedHand(id))
        {
            return UIItemState.Available;
        }

        if (HandsManager.IsMergedHand(id))
        {
            return PlayerProfile.Skipits > 0 ? UIItemState.AvailableForSkipit : UIItemState.AvailableForAd;
        }

        return UIItemState.Locked;
    }
}
