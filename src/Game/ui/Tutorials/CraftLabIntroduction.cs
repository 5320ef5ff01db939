using System.Collections;
using Data;
using Data.Craft;
using Engine;
using Profile;
using R3;
using Settings;
using SignalsFramework;
using UI;
using UI.Screens;

namespace Tutorials;

/// <summary>
/// Points at the lobby's craft-lab button once the craft lab is open to the player and some recipe can be made:
/// the pointer shows until the craft lab is toggled. The lobby plays it each time it shows until the craft-lab
/// tutorial is passed.
/// </summary>
public class CraftLabIntroduction : Behaviour, ICraftLabIntroduction
{
    [Serialized] private HandsCraftConfig? _craftConfig;

    /// <summary>The craft-lab button: the pointer is put over it when it shows.</summary>
    [Serialized] private Transform? _craftLabBtnTrm;
    [Serialized] private TrackTargetUI? _buttonTrackUI;
    [Serialized] private SceneObject? _inputBlocker;

    private IDisposable? _disposable;
    private Routine? _routine;

    public bool CanBeShown
    {
        get
        {
            int level = SettingsManager.Instance is { IsDestroyed: false, GameSettings: { } settings } ? settings.LevelToUnlockCraftLab : int.MaxValue;
            return PlayerProfile.VisualLevelIndex + 1 >= level && _craftConfig is not null && _craftConfig.HasAvailableCombination();
        }
    }

    public void Play()
    {
        Stop();
        _inputBlocker?.SetActive(true);
        _buttonTrackUI?.Toggle(false);
        if (SceneObject.ActiveInHierarchy)
        {
            _routine = StartRoutine(PlayRoutine());
        }
        else
        {
            _inputBlocker?.SetActive(false);
        }
    }

    public void Hide()
    {
        Stop();
        _inputBlocker?.SetActive(false);
        _buttonTrackUI?.Toggle(false);
    }

    protected override void OnCreated()
    {
        _inputBlocker?.SetActive(false);
        _buttonTrackUI?.Toggle(false);
    }

    protected override void OnDisabled() => Hide();

    private IEnumerator PlayRoutine()
    {
        yield return TutorialWait.ForLayout();
        _disposable = Hub.ToggleCraftLab.Subscribe(_ => OnCraftLabToggled()).AddTo(this);
        _inputBlocker?.SetActive(false);
        _buttonTrackUI?.Toggle(true);
        if (_craftLabBtnTrm is { IsDestroyed: false } button)
        {
            _buttonTrackUI?.Follow(button);
        }

        _routine = null;
    }

    private void OnCraftLabToggled()
    {
        _buttonTrackUI?.Toggle(false);
        _disposable?.Dispose();
        _disposable = null;
    }

    private void Stop()
    {
        StopRoutine(_routine);
        _routine = null;
        _disposable?.Dispose();
        _disposable = null;
    }
}
