using Data;
using Data.Craft;
using Data.Hands;
using Engine;
using Engine.Ui;
using Profile;
using R3;
using Settings;
using SignalsFramework;

namespace UI.CraftLabaratory;

/// <summary>
/// The lobby's craft-lab button: locked, showing the level that unlocks it, until the player reaches that level;
/// then its badge shows while some recipe can make a hand the player has neither unlocked nor merged.
/// </summary>
public class CraftLabButton : Behaviour
{
    [Serialized] private HandsCraftConfig? _craftConfig;
    [Serialized] private Button? _button;
    [Serialized] private Label? _levelToUnlcokText;
    [Serialized] private SceneObject? _onState;
    [Serialized] private SceneObject? _offState;
    [Serialized] private Indication? _indication;

    private bool _started;

    public bool IsLocked { get; private set; }

    private static int LevelToUnlock =>
        SettingsManager.Instance is { IsDestroyed: false, GameSettings: { } settings } ? settings.LevelToUnlockCraftLab : 6;

    public void ReviseState()
    {
        IsLocked = PlayerProfile.VisualLevelIndex + 1 < LevelToUnlock;
        if (_button is not null)
        {
            _button.Interactable = !IsLocked;
        }

        _onState?.SetActive(!IsLocked);
        _offState?.SetActive(IsLocked);
        _indication?.ToggleIndication(!IsLocked && _craftConfig is not null && _craftConfig.HasLockedAvailableCombination());
    }

    protected override void OnStarted()
    {
        _started = true;
        if (_levelToUnlcokText is not null)
        {
            _levelToUnlcokText.Text = TextFormat.Invariant($"lvl {LevelToUnlock}");
        }

        Hub.HandMerged.Subscribe(_ => ReviseState()).AddTo(this);
        ReviseState();
    }

    protected override void OnEnabled()
    {
        if (_started)
        {
            ReviseState();
        }
    }
}
