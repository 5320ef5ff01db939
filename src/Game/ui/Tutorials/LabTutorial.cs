using System.Collections;
using Data;
using Data.Hands;
using Engine;
using Profile;
using R3;
using SignalsFramework;
using UI;
using UI.Labaratory;

namespace Tutorials;

/// <summary>
/// Walks the player through the hand lab once: the left menu scrolls to a target hand not worn yet and a pointer
/// shows over its tile; once a left hand is chosen the same for the right menu, with another target. Touches are
/// blocked while a menu scrolls, and the menus do not scroll by hand while the tutorial runs. Passed at the first
/// left-hand choice.
/// </summary>
public class LabTutorial : Behaviour
{
    [Serialized] private TrackTargetUI? _handItemTrackUI;
    [Serialized] private HandTab? _leftTab;
    [Serialized] private HandTab? _rightTab;
    [Serialized] private List<HandConfig?> _targetHands = new();
    [Serialized] private float _scrollDuration = 0.5f;
    [Serialized] private SceneObject? _inputBlocker;

    private readonly List<IDisposable> _disposalbes = new();
    private string? _leftTargetHandId;
    private string? _rightTargetHandId;
    private Routine? _routine;

    public string? LeftTargetHandId => _leftTargetHandId;

    public string? RightTargetHandId => _rightTargetHandId;

    /// <summary>Every target hand is unlocked.</summary>
    public bool CanBeShowed => _targetHands.All(h => h is null || HandsManager.IsUnlockedHand(h.Id));

    public void Toggle(bool state)
    {
        if (!state)
        {
            Stop();
            _handItemTrackUI?.Toggle(false);
            _inputBlocker?.SetActive(false);
        }

        SceneObject.SetActive(state);
        ToggleScrolling(!state);
    }

    public void ToggleScrolling(bool state)
    {
        _leftTab?.ToggleScrolling(state);
        _rightTab?.ToggleScrolling(state);
    }

    public void Play()
    {
        Stop();
        _leftTargetHandId = null;
        _rightTargetHandId = null;
        _handItemTrackUI?.Toggle(false);
        _inputBlocker?.SetActive(true);
        if (SceneObject.ActiveInHierarchy)
        {
            _routine = StartRoutine(PlayRoutine());
        }
        else
        {
            _inputBlocker?.SetActive(false);
        }
    }

    protected override void OnDisabled()
    {
        Stop();
        _inputBlocker?.SetActive(false);
    }

    private IEnumerator PlayRoutine()
    {
        yield return TutorialWait.ForLayout();
        _routine = null;
        Hub.LeftHandChanged.Subscribe(_ => OnLeftHandChanged()).AddTo(_disposalbes).AddTo(this);
        Hub.RightHandChanged.Subscribe(_ => OnRightHandChanged()).AddTo(_disposalbes).AddTo(this);
        Introduce(HandType.Left);
    }

    private void Introduce(HandType side)
    {
        _inputBlocker?.SetActive(true);
        var other = side == HandType.Left ? _rightTargetHandId : _leftTargetHandId;
        var target = _targetHands.FirstOrDefault(h => h?.Id is { } id && !HandsManager.IsSelectedHand(id) && id != other)?.Id;
        var tab = side == HandType.Left ? _leftTab : _rightTab;
        if (target is null || tab is null)
        {
            // Nothing left to point at: the lab is the player's again.
            Toggle(false);
            return;
        }

        if (side == HandType.Left)
        {
            _leftTargetHandId = target;
        }
        else
        {
            _rightTargetHandId = target;
        }

        tab.ScrollToItem(target, _scrollDuration, () => OnTileReached(tab, target));
    }

    private void OnTileReached(HandTab tab, string handId)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _inputBlocker?.SetActive(false);
        if (_handItemTrackUI is null)
        {
            return;
        }

        _handItemTrackUI.Toggle(true);
        if (tab.GetItemById(handId) is { IsDestroyed: false } item)
        {
            _handItemTrackUI.Follow(item.Transform);
        }
    }

    private void OnLeftHandChanged()
    {
        PlayerProfile.LabTutorialPassed = true;
        _handItemTrackUI?.Toggle(false);
        Introduce(HandType.Right);
    }

    private void OnRightHandChanged()
    {
        PlayerProfile.LabTutorialPassed = true;
        _handItemTrackUI?.Toggle(false);
        Toggle(false);
    }

    private void Stop()
    {
        StopRoutine(_routine);
        _routine = null;
        foreach (var d in _disposalbes)
        {
            d.Dispose();
        }

        _disposalbes.Clear();
    }
}
