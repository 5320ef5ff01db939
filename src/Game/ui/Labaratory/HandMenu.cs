/*
 * Keeps one side's lab tabs exclusive and their new-hand badges current. OnCreated gives each live
 * tab its side, initializes it and listens to its Activated signal. A tab that switches itself on
 * raises that signal, and the menu answers by switching the previous tab off. Hub signals about
 * hands rerun the badge pass over the tabs.
 */
using Data;
using Engine;
using R3;
using SignalsFramework;

namespace UI.Labaratory;

/// <summary>The tabs of one side of the lab. Opening the lab always shows the first tab; the badges follow every change of the hands.</summary>
public class HandMenu : Behaviour
{
    [Serialized] private HandType _type;
    [Serialized] private List<HandTab?> _tabs = new();

    private HandTab? _currentTab;

    public HandType Type => _type;

    public IReadOnlyList<HandTab?> Tabs => _tabs;

    public HandTab? CurrentTab => _currentTab;

    private IEnumerable<HandTab> LiveTabs => _tabs.Where(t => t is { IsDestroyed: false })!;

    public void ReviseIndicatorsStates()
    {
        foreach (var tab in LiveTabs)
        {
            tab.ReviseIndicatorsStates();
        }
    }

    protected override void OnCreated()
    {
        foreach (var tab in LiveTabs)
        {
            // The side must be set before Initialize, which works out each tile's state from the
            // hand worn on that side.
            tab.SetHandType(_type);
            tab.Initialize();
            tab.Activated.Subscribe(OnTabActivated).AddTo(this);
        }

        Hub.LeftHandChanged.Subscribe(_ => ReviseIndicatorsStates()).AddTo(this);
        Hub.RightHandChanged.Subscribe(_ => ReviseIndicatorsStates()).AddTo(this);
        Hub.HandUnlocked.Subscribe(_ => ReviseIndicatorsStates()).AddTo(this);
        Hub.HandMerged.Subscribe(_ => ReviseIndicatorsStates()).AddTo(this);
        Hub.MergedHandsLocked.Subscribe(_ => ReviseIndicatorsStates()).AddTo(this);
        ReviseIndicatorsStates();
    }

    protected override void OnEnabled()
    {
        ActivateFirstTab();
        ReviseIndicatorsStates();
    }

    private void ActivateFirstTab()
    {
        var tabs = LiveTabs.ToList();
        if (tabs.Count == 0)
        {
            return;
        }

        // Set before Toggle(true), which raises Activated: OnTabActivated then finds the tab
        // already current and returns.
        _currentTab = tabs[0];
        tabs[0].Toggle(true);
        for (int i = 1; i < tabs.Count; i++)
        {
            tabs[i].Toggle(false);
        }
    }

    private void OnTabActivated(HandTab tab)
    {
        if (tab == _currentTab)
        {
            return;
        }

        // Toggle(false) returns before raising Activated, so this does not re-enter the handler.
        _currentTab?.Toggle(false);
        _currentTab = tab;
    }
}
