/*
 * Keeps the tiles, the preview stage and the upgrade menu in step with the pet choice held by
 * PetsManager and PlayerProfile. OnCreated paints the tiles and connects their subjects to the
 * SelectItem methods, which update the views and save the choice. Opening through Toggle repaints
 * everything by ReviseState, while hub events for coins, Skipits and unlocked pets refresh only
 * the part they touch. The handlers share _selectedItem, the tile to be unmarked when another is
 * chosen.
 */
using System.Collections;
using Ads;
using Data;
using Data.Analytics;
using Data.Pets;
using Engine;
using Engine.Ui;
using Pets.Preview;
using Profile;
using R3;
using SignalsFramework;
using UI.Pets.Upgrades;

namespace UI.Pets;

/// <summary>
/// The pet shop: a tile per pet and one for no pet, the chosen pet on the preview stage with its upgrade panels.
/// An unlocked pet is chosen by a tap; a pet whose level has been reached is unlocked for a rewarded video or a
/// Skipit. Opened and closed through <see cref="Hub.TogglePetShop"/>.
/// </summary>
public sealed class PetShop : Behaviour
{
    [Serialized] private SceneObject? _root;
    [Serialized] private Button? _closeBtn;

    /// <summary>Shown instead of the pet's picture while no pet is chosen.</summary>
    [Serialized] private SceneObject? _noPetsImageGO;
    [Serialized] private NoPetsItem? _noPetsItem;
    [Serialized] private List<PetItem?> _items = new();
    [Serialized] private PetPreviewChooser? _previewChooser;
    [Serialized] private PetUpgradeMenu? _upgradeMenu;

    /// <summary>The preview stage the chooser stands on; switched on while the shop is open so the picture is drawn.</summary>
    [Serialized] private PetPreviewCamera? _previewCamera;

    /// <summary>
    /// Written at the end of Toggle; it tells a real closing from a repeated one and gates the coin
    /// refresh.
    /// </summary>
    private bool _isActive;
    /// <summary>
    /// The last tile chosen. It is not cleared when the player goes without a pet, so code asking
    /// whether a pet is in use must check NoPetsSelected as well.
    /// </summary>
    private PetItem? _selectedItem;
    private PetItem? _selectForAdItem;
    private SerialDisposable? _skipitsChagnedEventSub;

    // Bound to this component's life, so a world thrown away without callbacks still lets go of the hub.
    private SerialDisposable SkipitsEvents => _skipitsChagnedEventSub ??= new SerialDisposable().AddTo(this);

    public bool IsActive => _isActive;

    public IReadOnlyList<PetItem?> Items => _items;

    public NoPetsItem? NoPetsItem => _noPetsItem;

    public PetItem? SelectedItem => _selectedItem;

    public PetUpgradeMenu? UpgradeMenu => _upgradeMenu;

    public SceneObject? NoPetsImage => _noPetsImageGO;

    public static bool IsSelected(PetItem item) => PetsManager.IsSelected(item.PetConfig?.Id);

    public static bool IsAvailable(PetItem item) => PetsManager.IsUnlocked(item.PetConfig?.Id);

    public static bool IsAvailableForAd(PetItem item) => item.PetConfig is { } config && PetsManager.IsAvailableForAd(config);

    /// <summary>
    /// A narrower case of IsAvailableForAd: with 2 Skipits a reachable pet passes both tests, with
    /// 0 only the ad test.
    /// </summary>
    public static bool IsAvailableForSkipit(PetItem item) => IsAvailableForAd(item) && PlayerProfile.Skipits > 0;

    public static bool IsNew(PetItem item) => item.PetConfig is { } config && PetsManager.IsNew(config);

    public static bool NoPetSelected() => PetsManager.NoPetSelected();

    /// <summary>The tile's state: selected, unlocked, for a Skipit, for a video, or locked (the first that holds).</summary>
    public static UIItemState StateOf(PetItem item)
    {
        if (IsSelected(item))
        {
            return UIItemState.Selected;
        }

        if (IsAvailable(item))
        {
            return UIItemState.Available;
        }

        // Has to be asked before the ad test, which also holds whenever this one does; in the
        // other order no tile would ever offer a Skipit.
        if (IsAvailableForSkipit(item))
        {
            return UIItemState.AvailableForSkipit;
        }

        return IsAvailableForAd(item) ? UIItemState.AvailableForAd : UIItemState.Locked;
    }

    /// <summary>
    /// Opens or closes the shop. It is safe to repeat: closing a shop that is already closed asks
    /// for no interstitial, because the earlier state is read before it is overwritten.
    /// </summary>
    public void Toggle(bool state)
    {
        bool wasActive = _isActive;
        _root?.SetActive(state);
        if (state)
        {
            _previewCamera?.Toggle(true);
            // Pets, coins and level may have changed while the shop was closed, so everything is
            // repainted on each opening.
            ReviseState();
        }
        else
        {
            _previewCamera?.Toggle(false);
            if (wasActive)
            {
                Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, null));
            }
        }

        _isActive = state;
    }

    /// <summary>
    /// Full repaint from saved data. The tiles go first because that pass finds _selectedItem, on
    /// which the menu and the picture below depend.
    /// </summary>
    public void ReviseState()
    {
        ReviseItemsState();
        // Both tests are needed: _selectedItem may still hold the previous pet after the player
        // chose none, and it is null until some tile has been found selected.
        if (PlayerProfile.NoPetsSelected || _selectedItem is null)
        {
            _upgradeMenu?.Hide();
        }
        else
        {
            _upgradeMenu?.Show();
            _upgradeMenu?.Setup(_selectedItem.PetConfig);
        }

        if (PlayerProfile.NoPetsSelected || _selectedItem is null)
        {
            _noPetsImageGO?.SetActive(true);
            _previewChooser?.DisableAll();
        }
        else
        {
            _noPetsImageGO?.SetActive(false);
            _previewChooser?.Choose(_selectedItem.PetConfig?.Id);
        }

        _noPetsItem?.SetState(PetsManager.NoPetSelected());
        ReviseIndicatorsStates();
    }

    /// <summary>
    /// Recomputes each tile's state and picks up the selected one. When no tile is selected,
    /// _selectedItem stays as it was.
    /// </summary>
    public void ReviseItemsState()
    {
        foreach (var item in _items)
        {
            if (item is null)
            {
                continue;
            }

            var state = StateOf(item);
            item.SetState(state);
            if (state == UIItemState.Selected)
            {
                _selectedItem = item;
            }
        }
    }

    public void ReviseIndicatorsStates()
    {
        foreach (var item in _items)
        {
            item?.ToggleIndicator(IsNew(item));
        }
    }

    /// <summary>
    /// Makes an unlocked pet the current one. The Skipit and video paths unlock the pet first and
    /// then end here too, so all three share the same view changes and the same save.
    /// </summary>
    public void SelectItem(PetItem item)
    {
        // Only a different tile is set back to Available; choosing the current tile again skips
        // this step.
        if (_selectedItem is not null && _selectedItem != item)
        {
            _selectedItem.SetState(UIItemState.Available);
        }

        _noPetsItem?.SetState(false);
        _selectedItem = item;
        item.SetState(UIItemState.Selected);
        _previewChooser?.Choose(item.PetConfig?.Id);
        _noPetsImageGO?.SetActive(false);
        _upgradeMenu?.Show();
        _upgradeMenu?.Setup(item.PetConfig);
        if (item.PetConfig?.Id is { } id)
        {
            PetsManager.SelectPet(id);
        }
    }

    /// <summary>
    /// Pays one Skipit for the pet, then unlocks and selects it.
    /// </summary>
    public void SelectItemForSkipit(PetItem item)
    {
        // Both conditions are checked before paying, so a press with 0 Skipits, or on a tile
        // without a pet id, costs nothing.
        if (PlayerProfile.Skipits <= 0 || item.PetConfig?.Id is not { } id)
        {
            return;
        }

        PlayerProfile.Skipits--;
        PetsManager.UnlockPet(id);
        SelectItem(item);
    }

    /// <summary>
    /// Only starts the request; nothing is unlocked until the reward callback in RequestVideo runs.
    /// </summary>
    public void SelectItemForAd(PetItem item)
    {
        _selectForAdItem = item;
        StartRoutine(RequestVideo(item));
    }

    public void SelectNoPetsItem()
    {
        // The old tile returns to Available rather than Locked, since a pet that was selected
        // stays unlocked.
        _selectedItem?.SetState(UIItemState.Available);
        _noPetsItem?.SetState(true);
        _previewChooser?.DisableAll();
        _noPetsImageGO?.SetActive(true);
        _upgradeMenu?.Hide();
        PetsManager.SelectNoPets();
    }

    protected override void OnCreated()
    {
        _root?.SetActive(false);
        _closeBtn?.OnClick.Subscribe(_ => Hub.TogglePetShop.Fire(false)).AddTo(this);
        foreach (var item in _items)
        {
            if (item is null)
            {
                continue;
            }

            // Tiles are painted here as well as on opening, so _selectedItem is already known
            // before the shop is first shown.
            item.SetState(StateOf(item));
            item.ToggleIndicator(IsNew(item));
            if (item.State == UIItemState.Selected)
            {
                _selectedItem = item;
            }

            item.Select.Subscribe(SelectItem).AddTo(this);
            item.GetForAd.Subscribe(SelectItemForAd).AddTo(this);
            item.GetForSkipit.Subscribe(SelectItemForSkipit).AddTo(this);
        }

        if (_noPetsItem is not null)
        {
            _noPetsItem.SetState(PetsManager.NoPetSelected());
            _noPetsItem.Select.Subscribe(_ => SelectNoPetsItem()).AddTo(this);
        }

        Hub.TogglePetShop.Subscribe(Toggle).AddTo(this);
        Hub.SoftCurrencyChanged.Subscribe(_ =>
        {
            // Coins also change while the shop is closed; those changes can be skipped because
            // opening runs Setup on the panels, which redraws them.
            if (_isActive)
            {
                _upgradeMenu?.UpdateView();
            }
        }).AddTo(this);
        // Unlocking a pet can change which tiles count as new, so the badges are recomputed for
        // all of them.
        Hub.PetUnlocked.Subscribe(_ => ReviseIndicatorsStates()).AddTo(this);
    }

    protected override void OnEnabled()
    {
        // Assigning to the serial disposable drops the subscription it held, so repeated enabling
        // leaves just one. A change in Skipits can switch tiles between the video and the Skipit
        // offer.
        SkipitsEvents.Disposable = Hub.SkipitsChanged.Subscribe(_ => ReviseItemsState());
    }

    protected override void OnDisabled()
    {
        // Null ends the current subscription but leaves the container usable for the next
        // OnEnabled.
        _skipitsChagnedEventSub?.Disposable = null;
    }

    /// <summary>
    /// Asks for the video a moment later; its reward unlocks and selects the pet of the tile that asked, whatever
    /// tile was tapped while it played.
    /// </summary>
    private IEnumerator RequestVideo(PetItem item)
    {
        yield return new WaitSeconds(RewardPlacement.AdRequestDelay);
        Hub.ShowRewardedVideo.Fire(new RewardedVideoAdRequest(RVShowReason.GetPet, null, () =>
        {
            // The reward arrives long after the tap, so the tile may be gone by then; in that case
            // nothing is unlocked.
            if (item.IsDestroyed || item.PetConfig?.Id is not { } id)
            {
                return;
            }

            PetsManager.UnlockPet(id);
            SelectItem(item);
        }, null, false, null));
    }
}
