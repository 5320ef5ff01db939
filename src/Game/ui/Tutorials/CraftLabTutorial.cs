/*
 * Runs the lesson as a chain in which each lab event starts the next delayed step. Play clears any
 * earlier run and starts PlayRoutine, which subscribes to the lab, picks a recipe and scrolls to
 * its first hand. Selecting a hand, merging and applying then lead through OnItemSelected,
 * OnMerged and OnApplied, and the last closes the tutorial. The routine and subscription lists
 * belong to one run and are emptied together, so a replay does not handle an event twice.
 */
using System.Collections;
using Data.Craft;
using Engine;
using Profile;
using R3;
using UI;
using UI.CraftLabaratory;

namespace Tutorials;

/// <summary>
/// Walks the player through the craft lab once: the list scrolls to the first hand of a recipe they can make and
/// a pointer shows over its tile, then over the second hand's tile, then over the free-merge button and the apply
/// button. Between steps the lab does not take touches; the list does not scroll by hand while the tutorial runs.
/// Passed at the first merge.
/// </summary>
public class CraftLabTutorial : Behaviour
{
    [Serialized] private TrackTargetUI? _itemTrackUI;
    [Serialized] private TrackTargetUI? _buttonTrackUI;
    [Serialized] private HandsCraftConfig? _craftConfig;
    [Serialized] private CraftLabUI? _labUI;
    [Serialized] private Transform? _mergeBtnTrm;
    [Serialized] private Transform? _applyBtnTrm;
    [Serialized] private float _scrollDuration = 0.35f;
    [Serialized] private float _secondScrollDelay = 0.5f;
    [Serialized] private float _trackButtonsDelay = 0.5f;

    /// <summary>
    /// Subscriptions of the current run, kept apart from the object's lifetime so that closing or
    /// replaying ends them.
    /// </summary>
    private readonly List<IDisposable> _disposalbes = new();
    private HandCraftRecipe _reciepe;
    private CraftLabUIItem? _firstItem;
    private CraftLabUIItem? _secondItem;
    private readonly List<Routine> _routines = new();

    /// <summary>The recipe being taught, once the tutorial has started.</summary>
    public HandCraftRecipe Recipe => _reciepe;

    public bool CanBeShowed => _craftConfig is not null && _craftConfig.HasAvailableCombination();

    public void Toggle(bool state)
    {
        if (!state)
        {
            StopRoutines();
            Dispose();
            _itemTrackUI?.Toggle(false);
            _buttonTrackUI?.Toggle(false);
            // Never leaves the lab without touches.
            _labUI?.ToggleInteractivity(true);
        }

        SceneObject.SetActive(state);
        _labUI?.ToggleScrolling(!state);
    }

    public void Play()
    {
        // Activation comes first because Run ignores routines while the object is inactive in the
        // hierarchy.
        Toggle(true);
        StopRoutines();
        Dispose();
        _labUI?.ToggleInteractivity(false);
        Run(PlayRoutine());
    }

    protected override void OnDisabled()
    {
        StopRoutines();
        Dispose();
    }

    private IEnumerator PlayRoutine()
    {
        yield return TutorialWait.ForLayout();
        if (_labUI is null || _craftConfig is null)
        {
            // Toggle also stops this very routine and turns the lab's touches, which Play switched
            // off, back on.
            Toggle(false);
            yield break;
        }

        _labUI.ItemSelected.Subscribe(OnItemSelected).AddTo(_disposalbes);
        _labUI.CombinationMerged.Subscribe(_ => OnMerged()).AddTo(_disposalbes);
        _labUI.CombinationApplied.Subscribe(_ => OnApplied()).AddTo(_disposalbes);

        // The cast to a nullable type makes "no available recipe" come out as null instead of a
        // default recipe that would look found.
        var recipe = _craftConfig.AllRecipes.Where(r => _craftConfig.IsAvailable(r)).Cast<HandCraftRecipe?>().FirstOrDefault();
        if (recipe is not { } found)
        {
            Toggle(false);
            yield break;
        }

        _reciepe = found;
        _firstItem = _labUI.GetItemById(found.FirstHand?.Id);
        _secondItem = _labUI.GetItemById(found.SecondHand?.Id);
        _itemTrackUI?.Toggle(false);
        _buttonTrackUI?.Toggle(false);
        _labUI.ScrollToItem(found.FirstHand?.Id, _scrollDuration, () => PointAtItem(_firstItem));
    }

    private void OnItemSelected(string handId)
    {
        if (handId == _reciepe.FirstHand?.Id)
        {
            // Touches stay off until PointAtItem restores them: by default a 0.5 s wait, then a
            // 0.35 s scroll.
            _itemTrackUI?.Toggle(false);
            _labUI?.ToggleInteractivity(false);
            Run(ScrollToSecond());
        }
        else if (handId == _reciepe.SecondHand?.Id)
        {
            // Cancels a ScrollToSecond still waiting, which would otherwise scroll and point at a
            // tile already chosen.
            StopRoutines();
            _itemTrackUI?.Toggle(false);
            _labUI?.ToggleInteractivity(false);
            Run(PointAtButton(_trackButtonsDelay, _mergeBtnTrm));
        }
    }

    private void OnMerged()
    {
        StopRoutines();
        // Set here rather than on apply, so a player who leaves after merging has still passed.
        PlayerProfile.CraftLabTutorialPassed = true;
        _labUI?.ToggleInteractivity(false);
        _buttonTrackUI?.Toggle(false);
        // This delay is fixed; _trackButtonsDelay changes only the wait before the merge button.
        Run(PointAtButton(0.5f, _applyBtnTrm));
    }

    private void OnApplied()
    {
        StopRoutines();
        PlayerProfile.CraftLabTutorialPassed = true;
        Toggle(false);
    }

    private IEnumerator ScrollToSecond()
    {
        yield return new WaitSeconds(_secondScrollDelay);
        _labUI?.ScrollToItem(_reciepe.SecondHand?.Id, _scrollDuration, () => PointAtItem(_secondItem));
    }

    private IEnumerator PointAtButton(float delay, Transform? button)
    {
        yield return new WaitSeconds(delay);
        _labUI?.ToggleInteractivity(true);
        Point(_buttonTrackUI, button);
    }

    private void PointAtItem(CraftLabUIItem? item)
    {
        // The scroll calls back later, when the tutorial may already be closed or destroyed; the
        // pointer must not reappear then.
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Point(_itemTrackUI, item is { IsDestroyed: false } ? item.Transform : null);
        _labUI?.ToggleInteractivity(true);
    }

    private static void Point(TrackTargetUI? pointer, Transform? target)
    {
        if (pointer is null)
        {
            return;
        }

        pointer.Toggle(true);
        pointer.Follow(target);
    }

    private void Run(IEnumerator routine)
    {
        // Starts nothing while inactive; started routines stay listed, even once finished, until
        // StopRoutines clears them.
        if (SceneObject.ActiveInHierarchy)
        {
            _routines.Add(StartRoutine(routine));
        }
    }

    private void StopRoutines()
    {
        foreach (var routine in _routines)
        {
            StopRoutine(routine);
        }

        _routines.Clear();
    }

    private void Dispose()
    {
        foreach (var d in _disposalbes)
        {
            d.Dispose();
        }

        _disposalbes.Clear();
    }
}
