/*
 * Shows whether the pet shop can be entered yet and whether it holds something new. ReviseState
 * repaints the button on every enabling, and ReviseIndicationState alone also runs when a pet is
 * unlocked. Both go through IsShopUnlocked, which compares the player's level with the settings.
 */
using System.Globalization;
using Data;
using Engine;
using Engine.Ui;
using Profile;
using R3;
using Settings;
using SignalsFramework;

namespace UI.Pets;

/// <summary>The lobby's pet-shop button: locked until the level the game settings name, with a badge for new pets.</summary>
public sealed class PetShopButton : Behaviour
{
    /// <summary>When the game settings do not say.</summary>
    public const int DefaultLevelToUnlock = 5;

    [Serialized] private Button? _button;
    [Serialized] private Label? _levelToUnlcokText;
    [Serialized] private SceneObject? _onState;
    [Serialized] private SceneObject? _offState;
    [Serialized] private Indication? _indication;

    /// <summary>
    /// Falls back to the default when the manager, its settings or the value itself is null.
    /// </summary>
    private static int LevelToUnlock => SettingsManager.Instance?.GameSettings?.LevelToUnlockPetsShop ?? DefaultLevelToUnlock;

    /// <summary>
    /// The index counts from zero, hence the added one: with a required level of 5, index 3 is
    /// level 4 and still locked, index 4 unlocks.
    /// </summary>
    public static bool IsShopUnlocked() => PlayerProfile.VisualLevelIndex + 1 >= LevelToUnlock;

    public void ReviseState()
    {
        bool unlocked = IsShopUnlocked();
        if (_button is not null)
        {
            _button.Interactable = unlocked;
        }

        _onState?.SetActive(unlocked);
        _offState?.SetActive(!unlocked);
        ReviseIndicationState();
    }

    /// <summary>
    /// The badge stays off while the shop is locked, even if new pets exist, and also when the pets
    /// manager is absent or destroyed.
    /// </summary>
    public void ReviseIndicationState()
        => _indication?.ToggleIndication(IsShopUnlocked() && PetsManager.Instance is { IsDestroyed: false } pets && pets.HasNewPets());

    protected override void OnStarted()
    {
        if (_levelToUnlcokText is not null)
        {
            _levelToUnlcokText.Text = string.Format(CultureInfo.InvariantCulture, "lvl {0}", LevelToUnlock);
        }

        Hub.PetUnlocked.Subscribe(_ => ReviseIndicationState()).AddTo(this);
    }

    protected override void OnEnabled() => ReviseState();
}
