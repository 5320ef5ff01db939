/*
 * Runs the choice, merge and wearing of a crafted hand as a small state machine over a list of
 * tiles and a few clones that fill the slots. A tile click sends a clone flying; only on its
 * landing does the hand join the combination, and the second landing looks up the result. After
 * each landing or removal the tiles, panels and buttons are worked out anew from the combination,
 * the result and the merged flag. The merge and apply buttons then act on that result. Closing
 * keeps this state; the next opening resets it.
 */
using System.Numerics;
using Ads;
using Data;
using Data.Craft;
using Data.Hands;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Hands.Preview;
using Profile;
using R3;
using SignalsFramework;

namespace UI.CraftLabaratory;

/// <summary>
/// The craft lab: two owned hands chosen from a horizontal list fly into the combination slots and the hand the
/// recipes make of them shows on the preview stage. The first merge of a profile is free, a later new one costs a
/// rewarded video or a Skipit; merging or applying wears the result on both hands, closes the lab and starts the
/// level. Opened and closed through <see cref="Hub.ToggleCraftLab"/>.
/// </summary>
public class CraftLabUI : Behaviour
{
    [Serialized] private SceneObject? _root;
    [Serialized] private CanvasGroup? _canvasGroup;
    [Serialized] private HandsCraftConfig? _craftConfig;

    /// <summary>The first-time walkthrough; may be absent.</summary>
    [Serialized] private Tutorials.CraftLabTutorial? _tutorial;

    /// <summary>The preview stage the chooser stands on: on while the lab is open, its other hand hidden.</summary>
    [Serialized] private TwoHandsPreview? _preview;
    [Serialized] private PreviewHandChooser? _handChooser;
    [Serialized] private SceneObject? _elementsPanel;
    [Serialized] private Label? _handNameText;
    [Serialized] private Label? _chooseText;
    [Serialized] private RewardPlacement? _mergePlacement;
    [Serialized] private Button? _freeMergeBtn;
    [Serialized] private Button? _applyBtn;
    [Serialized] private Button? _closeBtn;
    [Serialized] private ScrollRect? _itemsScroll;
    [Serialized] private RectTransform? _scrollCenter;
    [Serialized] private RectTransform? _scrollContent;
    [Serialized] private List<CraftLabUIItem?> _items = new();
    /// <summary>
    /// The tiles' copies that sit in the combination slots. An active clone is a filled slot and an
    /// inactive one is free, so this list also limits how many hands can be chosen.
    /// </summary>
    [Serialized] private List<CraftLabUIItem?> _cloneItems = new();
    [Serialized] private float _flyDuration = 0.1f;

    public readonly Subject<string> ItemSelected = new();
    public readonly Subject<string> CombinationMerged = new();
    public readonly Subject<string> CombinationApplied = new();

    /// <summary>
    /// True from a tile's click until its clone lands; clicks on tiles and clones are ignored
    /// meanwhile.
    /// </summary>
    private bool _itemAnimationInProcess;
    /// <summary>
    /// Counts hands at the click, while the combination grows at the landing, so during a flight
    /// this is one ahead: 2 here against 1 there while the second hand flies.
    /// </summary>
    private int _selectedItemsCount;
    private readonly List<string> _combination = new();
    private bool _combinationMerged;
    /// <summary>
    /// Null until two hands with a recipe have landed, and again as soon as one is taken out;
    /// without it no merge or apply button shows.
    /// </summary>
    private HandConfig? _resultHand;
    private readonly ScriptedScroll _scroll = new();

    public bool IsOpen => _root is { IsDestroyed: false } root && root.ActiveSelf;

    public IReadOnlyList<string> Combination => _combination;

    /// <summary>The recipes the lab merges by.</summary>
    public HandsCraftConfig? CraftConfig => _craftConfig;

    public HandConfig? ResultHand => _resultHand;

    public bool ItemAnimationInProcess => _itemAnimationInProcess;

    public IReadOnlyList<CraftLabUIItem?> Items => _items;

    /// <summary>
    /// Opening starts from an empty combination; closing only hides things and stops the
    /// walkthrough, so the last result stays readable until the next opening.
    /// </summary>
    public void Toggle(bool state)
    {
        _root?.SetActive(state);
        _preview?.Toggle(state);
        if (!state)
        {
            // A walkthrough left half-way starts afresh at the next opening.
            Tutorial?.Toggle(false);
            return;
        }

        // A flag left over from an unfinished flight would block clicks on the tiles and clones.
        _itemAnimationInProcess = false;
        ResetCombination();
        _preview?.LeftHandChooser?.Choose(null);
        ReviseVisualState();
        ToggleInteractivity(true);
        // Comes last, so the walkthrough starts on a reset lab and its own changes are not
        // overwritten by the steps above.
        PlayTutorialIfNeeded();
    }

    public Tutorials.CraftLabTutorial? Tutorial => _tutorial is { IsDestroyed: false } t ? t : null;

    /// <summary>Plays the walkthrough while it has not been passed and some recipe can be made; its merge is the free one.</summary>
    public void PlayTutorialIfNeeded()
    {
        if (PlayerProfile.CraftLabTutorialPassed || Tutorial is not { CanBeShowed: true } tutorial)
        {
            return;
        }

        PlayerProfile.FreeCombinationUsed = false;
        // The choice between the free and the paid merge depends on the flag just cleared, so the
        // buttons must be worked out again.
        ReviseButtons();
        tutorial.Play();
    }

    /// <summary>Revises the tiles, the panels and the buttons.</summary>
    public void ReviseVisualState()
    {
        ReviseItems();
        RevisePanels();
        ReviseButtons();
    }

    public void ToggleInteractivity(bool state)
    {
        if (_canvasGroup is not null)
        {
            _canvasGroup.Interactable = state;
        }
    }

    public void ToggleScrolling(bool state)
    {
        if (_itemsScroll is not null)
        {
            _itemsScroll.Horizontal = state;
        }
    }

    public CraftLabUIItem? GetItemById(string? handId) => LiveItems.FirstOrDefault(i => i.HandId == handId);

    /// <summary>Brings the tile of <paramref name="handId"/> to the scroll centre over <paramref name="duration"/>, then runs <paramref name="callback"/>.</summary>
    public void ScrollToItem(string? handId, float duration, Action? callback)
    {
        var item = GetItemById(handId);
        if (item is null || _scrollContent is null || _scrollCenter is null)
        {
            // With no such tile there is nothing to move, but the callback is still handed on, so
            // a step waiting for the scroll is not dropped here.
            _scroll.Run(_itemsScroll, null, callback);
            return;
        }

        var from = _scrollContent.Position;
        // Shifts the content by the gap between the centre and the tile. With the content at x
        // 100, the centre at 400 and the tile at 650, the target is 100 + 400 - 650 = -150: the
        // content moves 250 left and carries the tile to 400. The height stays.
        var target = new Vector3(from.X + _scrollCenter.Position.X - item.Transform.Position.X, from.Y,
            from.Z + _scrollCenter.Position.Z - item.Transform.Position.Z);
        _scroll.Run(_itemsScroll, _scrollContent.TweenPosition(target, duration), callback);
    }

    protected override void OnCreated()
    {
        // Clicks are wired once, for the tiles and clones in the lists at this moment; one added
        // later would not be heard.
        foreach (var item in LiveItems)
        {
            item.Click.Subscribe(OnItemClicked).AddTo(this);
        }

        foreach (var clone in LiveClones)
        {
            clone.Click.Subscribe(OnCloneItemClicked).AddTo(this);
        }

        _freeMergeBtn?.OnClick.Subscribe(_ => OnFreeMerge()).AddTo(this);
        _applyBtn?.OnClick.Subscribe(_ => ApplyCombination()).AddTo(this);
        _closeBtn?.OnClick.Subscribe(_ => Close()).AddTo(this);
        _mergePlacement?.ReceiveReward.Subscribe(_ => OnRewardMerge()).AddTo(this);
        Hub.ToggleCraftLab.Subscribe(Toggle).AddTo(this);
        // The lab starts closed, whatever state the scene was saved in.
        Toggle(false);
    }

    protected override void OnDestroyed() => _scroll.Kill();

    private IEnumerable<CraftLabUIItem> LiveItems => _items.Where(i => i is { IsDestroyed: false })!;

    private IEnumerable<CraftLabUIItem> LiveClones => _cloneItems.Where(i => i is { IsDestroyed: false })!;

    /// <summary>
    /// Changes the state, the slots and the preview hand only. The tiles and buttons follow at the
    /// next ReviseVisualState, which Toggle calls itself and a newly selected tile brings about on
    /// landing.
    /// </summary>
    private void ResetCombination()
    {
        _resultHand = null;
        _selectedItemsCount = 0;
        _combinationMerged = false;
        foreach (var clone in LiveClones)
        {
            clone.SceneObject.SetActive(false);
        }

        _combination.Clear();
        _handChooser?.ChooseEmptyHand();
    }

    private void ReviseItems()
    {
        foreach (var item in LiveItems)
        {
            var id = item.HandId;
            // A tile shows only for an unlocked hand that is not in the combination, so the same
            // hand cannot be picked twice.
            item.SceneObject.SetActive(HandsManager.IsUnlockedHand(id) && (id is null || !_combination.Contains(id)));
            item.ToggleVisual(true);
            // With one hand chosen, the tiles that have no recipe with it go dark; with two, all
            // of them do.
            bool dark = _combination.Count switch
            {
                0 => false,
                1 => _craftConfig is null || !_craftConfig.HasCombination(_combination[0], id),
                _ => true,
            };
            item.ToggleBlackout(dark);
        }
    }

    private void RevisePanels()
    {
        bool two = _combination.Count >= 2;
        _chooseText?.SceneObject.SetActive(!two);
        _handNameText?.SceneObject.SetActive(two);
        // The panel goes away only once the two hands are merged; a pair merely chosen keeps it.
        _elementsPanel?.SetActive(!two || !_combinationMerged);
    }

    private void ReviseButtons()
    {
        // At most one of the three buttons shows. A result already owned or just merged can be
        // applied; a new one is merged free while the free merge is unused, and through the
        // placement after that. Without a result all three stay hidden.
        bool apply = false, free = false, placement = false;
        if (_combination.Count >= 2 && _resultHand is not null)
        {
            if (_combinationMerged || HandsManager.IsUnlockedHand(_resultHand.Id))
            {
                apply = true;
            }
            else if (PlayerProfile.FreeCombinationUsed)
            {
                placement = true;
            }
            else
            {
                free = true;
            }
        }

        _applyBtn?.SceneObject.SetActive(apply);
        _freeMergeBtn?.SceneObject.SetActive(free);
        if (placement)
        {
            _mergePlacement?.Show();
        }
        else
        {
            _mergePlacement?.Hide();
        }
    }

    private void OnItemClicked(CraftLabUIItem item)
    {
        if (_selectedItemsCount >= 2 || _itemAnimationInProcess)
        {
            return;
        }

        if (_selectedItemsCount == 1)
        {
            // The one filled slot tells which hand was chosen first.
            var active = LiveClones.FirstOrDefault(c => c.SceneObject.ActiveSelf);
            if (_craftConfig is null || !_craftConfig.HasCombination(active?.HandId, item.HandId))
            {
                // A hand that does not go with the first one replaces it: the slots are emptied
                // and the clicked tile becomes the first choice of a new pair.
                ResetCombination();
            }
        }

        SelectItem(item);
    }

    private void SelectItem(CraftLabUIItem item)
    {
        // Takes the first free slot. The checks come before any change, so a click that finds no
        // slot or no hand id leaves the count and the flag untouched.
        var clone = LiveClones.FirstOrDefault(c => !c.SceneObject.ActiveSelf);
        if (clone is null || item.HandId is not { } id)
        {
            return;
        }

        _selectedItemsCount++;
        ItemSelected.OnNext(id);
        clone.SceneObject.SetActive(true);
        clone.CopyItem(item);
        // Hides the tile's look while its clone flies; ReviseItems restores the look on landing,
        // when the tile itself is switched off instead.
        item.ToggleVisual(false);
        _itemAnimationInProcess = true;
        Tweens.Sequence()
            .Append(clone.Transform.TweenLocalPosition(Vector3.Zero, _flyDuration))
            .AppendCallback(() => OnArrived(clone))
            .SetTarget(clone);
    }

    private void OnArrived(CraftLabUIItem clone)
    {
        _itemAnimationInProcess = false;
        if (clone.HandId is { } id)
        {
            _combination.Add(id);
        }

        if (_combination.Count >= 2)
        {
            ShowResult();
        }

        ReviseVisualState();
    }

    /// <summary>The hand the two make; without a recipe for them the name line says so and nothing can be merged or paid.</summary>
    private void ShowResult()
    {
        // The recipe is checked first, so GetResultOf is asked only about a pair that has one.
        if (_craftConfig is null || !_craftConfig.HasCombination(_combination[0], _combination[1]))
        {
            _resultHand = null;
            _handChooser?.ChooseEmptyHand();
            SetHandName(HandsCraftConfig.NoRecipeMessage);
            return;
        }

        _resultHand = _craftConfig.GetResultOf(_combination[0], _combination[1]);
        _handChooser?.Choose(_resultHand.Id);
        SetHandName(_resultHand.Name);
    }

    private void OnCloneItemClicked(CraftLabUIItem clone)
    {
        if (_itemAnimationInProcess)
        {
            return;
        }

        // Frees one slot and keeps the other: taking the first hand out of a pair leaves the
        // second as the only entry, and the tiles are then darkened by that one. The next tile
        // picked flies to the freed slot.
        _selectedItemsCount--;
        if (clone.HandId is { } id)
        {
            _combination.Remove(id);
        }

        clone.SceneObject.SetActive(false);
        _resultHand = null;
        _handChooser?.ChooseEmptyHand();
        ReviseVisualState();
    }

    private void MergeCombination()
    {
        if (_resultHand?.Id is not { } id)
        {
            return;
        }

        HandsManager.MergeHand(id);
        SetHandName(_resultHand.Name);
        _handChooser?.Choose(id);
        // Set before the signal, so listeners already find the combination merged. ReviseButtons
        // reads it too, to offer the apply button.
        _combinationMerged = true;
        CombinationMerged.OnNext(id);
    }

    private void ApplyCombination()
    {
        if (_resultHand?.Id is not { } id)
        {
            return;
        }

        // Both hands are selected before the lab closes and the level is requested, so the level
        // start comes after the choice is made.
        HandsManager.SelectLeftHand(id);
        HandsManager.SelectRightHand(id);
        CombinationApplied.OnNext(id);
        Hub.ToggleCraftLab.Fire(false);
        Hub.RequestLevelStart.Fire();
    }

    /// <summary>
    /// Needs no revising of the panels in between, because applying closes the lab at once.
    /// </summary>
    private void OnFreeMerge()
    {
        MergeCombination();
        ApplyCombination();
    }

    private void OnRewardMerge()
    {
        // Merging and applying both do nothing without a result, so a reward that comes when no
        // pair is ready changes no hands and leaves the lab open.
        MergeCombination();
        RevisePanels();
        ReviseButtons();
        ApplyCombination();
    }

    private void Close()
    {
        // Goes through the hub instead of calling Toggle, so other listeners learn of the closing
        // too. The interstitial is requested only on this way out, not after applying a hand.
        Hub.ToggleCraftLab.Fire(false);
        Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, null));
    }

    private void SetHandName(string? text)
    {
        if (_handNameText is not null)
        {
            _handNameText.Text = text ?? string.Empty;
        }
    }
}
