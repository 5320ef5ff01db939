/*
 * Opens and closes the shop root and keeps one tab current. The buttons and the tabs' Activated
 * events are wired in OnCreated; opening then resets the choice to the first live tab, and later
 * activations come in through OnTabActivated, which releases the button of the tab being left.
 * Both paths share _currentTab.
 */
using System.Numerics;
using Ads;
using Data;
using Engine;
using Engine.Ui;
using R3;
using SignalsFramework;

namespace UI.Skins;

/// <summary>The skin shop: one tab per hand over the shared skin grid. Closing it asks for an interstitial.</summary>
public class ComplexSkinShop : Behaviour
{
    [Serialized] private SceneObject? _root;
    [Serialized] private Button? _openBtn;
    [Serialized] private Button? _closeBtn;
    [Serialized] private RectTransform? _tabButtonsScrollContent;
    [Serialized] private List<SkinTab?> _tabs = new();

    private SkinTab? _currentTab;

    public bool IsShown => _root is { IsDestroyed: false } root && root.ActiveSelf;

    public SkinTab? CurrentTab => _currentTab;

    public IReadOnlyList<SkinTab?> Tabs => _tabs;

    public void Toggle(bool state)
    {
        if (state)
        {
            _root?.SetActive(true);
            ActivateFirstTab();
            return;
        }

        _root?.SetActive(false);
        Hub.ShopClosed.Fire();
        Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, null));
    }

    public void ActivateFirstTab()
    {
        var tabs = _tabs.Where(t => t is { IsDestroyed: false }).ToList();
        if (tabs.Count == 0)
        {
            return;
        }

        // Set before the tab is toggled, so that an Activated event raised by that call would find
        // the tab already current and return early in OnTabActivated.
        _currentTab = tabs[0];
        tabs[0]!.Toggle(true);
        for (int i = 1; i < tabs.Count; i++)
        {
            tabs[i]!.ToggleButtonState(false);
        }

        if (_tabButtonsScrollContent is not null)
        {
            _tabButtonsScrollContent.AnchoredPosition = Vector2.Zero;
        }
    }

    public void OnTabActivated(SkinTab tab)
    {
        if (tab == _currentTab)
        {
            return;
        }

        _currentTab?.ToggleButtonState(false);
        _currentTab = tab;
    }

    protected override void OnCreated()
    {
        foreach (var tab in _tabs)
        {
            tab?.Activated.Subscribe(OnTabActivated).AddTo(this);
        }

        _openBtn?.OnClick.Subscribe(_ => Toggle(true)).AddTo(this);
        _closeBtn?.OnClick.Subscribe(_ => Toggle(false)).AddTo(this);
        // Hides the root directly instead of through Toggle(false), which would also announce a
        // closed shop and request an ad at creation.
        _root?.SetActive(false);
    }
}
