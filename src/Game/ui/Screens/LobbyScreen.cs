/*
 * Shows and hides the lobby by reacting to hub signals, with Toggle as the one place where the
 * visible state changes after creation. A loaded level refreshes the number and shows the screen;
 * a load start, a start request or an opening meta screen hides it, and a closing meta screen
 * shows it again. The buttons only fire signals, and the same subscriptions that serve other
 * senders then hide the lobby. A "try hand" that arrives while the lobby is hidden is remembered
 * and opens the lab at the next showing.
 */
using Data;
using Engine;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;

namespace UI.Screens;

/// <summary>
/// The screen between levels: the level number, the play button and the buttons of the lab, the craft lab and the
/// pet shop. Shown when a level has loaded, hidden when the level starts, while a meta screen is open and when the
/// next load begins.
/// </summary>
public sealed class LobbyScreen : Behaviour
{
    [Serialized] private SceneObject? _root;
    [Serialized] private Label? _levelText;
    [Serialized] private Button? _playBtn;
    [Serialized] private Button? _labBtn;
    [Serialized] private Button? _craftLabBtn;
    [Serialized] private Button? _petShopBtn;

    /// <summary>The craft-lab introduction (an <see cref="ICraftLabIntroduction"/>); may be absent.</summary>
    [Serialized] private Behaviour? _craftLabIntroduction;

    private bool _isActive;
    /// <summary>
    /// Set by OnTryHand while the lobby is hidden and cleared by the next showing, so one request
    /// opens the lab once.
    /// </summary>
    private bool _needToOpenLab;

    public bool IsShown => _isActive;

    /// <summary>The button that starts the level.</summary>
    public Button? PlayButton => _playBtn;

    /// <summary>
    /// Gives null when the behaviour is unset, destroyed or does not implement the interface, so
    /// callers need only a null check.
    /// </summary>
    private ICraftLabIntroduction? CraftLabIntroduction =>
        _craftLabIntroduction is { IsDestroyed: false } intro ? intro as ICraftLabIntroduction : null;

    public void Toggle(bool state)
    {
        // Repeated signals stop here, so a second show neither refreshes the counters nor plays
        // the introduction again.
        if (state == _isActive)
        {
            return;
        }

        _root?.SetActive(state);
        // Set before the signals below, because ToggleLab comes back to this method and its hide
        // would be dropped if the lobby still counted as hidden.
        _isActive = state;
        if (!state)
        {
            return;
        }

        Hub.ForceRefreshSoftCurrency.Fire();
        Hub.ForceRefreshSkipits.Fire();
        _playBtn?.SceneObject.SetActive(true);
        if (_needToOpenLab)
        {
            // Cleared before firing, so that closing the lab, which shows the lobby again, does
            // not reopen it.
            _needToOpenLab = false;
            Hub.ToggleLab.Fire(true);
        }
        else if (PlayerProfile.CraftLabTutorialPassed || CraftLabIntroduction is not { CanBeShown: true })
        {
            CraftLabIntroduction?.Hide();
        }
        else
        {
            CraftLabIntroduction.Play();
        }
    }

    protected override void OnCreated()
    {
        _playBtn?.OnClick.Subscribe(_ => OnPlay()).AddTo(this);
        _labBtn?.OnClick.Subscribe(_ => Hub.ToggleLab.Fire(true)).AddTo(this);
        _craftLabBtn?.OnClick.Subscribe(_ => Hub.ToggleCraftLab.Fire(true)).AddTo(this);
        _petShopBtn?.OnClick.Subscribe(_ => Hub.TogglePetShop.Fire(true)).AddTo(this);

        Hub.LevelLoadingStarted.Subscribe(_ => Toggle(false)).AddTo(this);
        Hub.LevelLoadingCompleted.Subscribe(_ => OnLevelLoaded()).AddTo(this);
        Hub.RequestLevelStart.Subscribe(_ => Toggle(false)).AddTo(this);
        // The value is inverted: opening (true) hides the lobby and closing (false) shows it.
        Hub.ToggleLab.Subscribe(v => Toggle(!v)).AddTo(this);
        Hub.ToggleCraftLab.Subscribe(v => Toggle(!v)).AddTo(this);
        Hub.TogglePetShop.Subscribe(v => Toggle(!v)).AddTo(this);
        Hub.TryHand.Subscribe(_ => OnTryHand()).AddTo(this);
        Hub.RateUsScreenShown.Subscribe(_ => _playBtn?.SceneObject.SetActive(false)).AddTo(this);
        Hub.RateUsScreenClosed.Subscribe(_ => _playBtn?.SceneObject.SetActive(true)).AddTo(this);

        _playBtn?.SceneObject.SetActive(true);
        // Set directly, since Toggle(false) would return early while _isActive is still false.
        _root?.SetActive(false);
    }

    private void OnPlay()
    {
        if (_isActive)
        {
            Hub.RequestLevelStart.Fire();
        }
    }

    private void OnLevelLoaded()
    {
        if (_levelText is not null)
        {
            // The index is zero-based, so index 0 reads "LEVEL 1".
            _levelText.Text = TextFormat.Invariant($"LEVEL {PlayerProfile.VisualLevelIndex + 1}");
        }

        Toggle(true);
    }

    private void OnTryHand()
    {
        if (_isActive)
        {
            Hub.ToggleLab.Fire(true);
        }
        else
        {
            _needToOpenLab = true;
        }
    }
}
