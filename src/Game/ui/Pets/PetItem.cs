/*
 * Gives the shared state tile its pet-specific parts: the configuration, the level label, the
 * badge and a subject for each of the three pressable states. PetShop computes the state, sets it
 * on the tile and subscribes to the three subjects, so this class decides nothing about unlocking
 * or paying.
 */
using System.Globalization;
using Data.Pets;
using Engine;
using Engine.Ui;
using R3;

namespace UI.Pets;

/// <summary>One pet tile of the pet shop: its level, one look per state, and the new-pet badge.</summary>
public sealed class PetItem : ItemStateTile<PetItem>
{
    [Serialized] private PetConfig? _petConfig;
    [Serialized] private Label? _lvlText;
    [Serialized] private SceneObject? _indicator;

    public readonly Subject<PetItem> Select = new();
    public readonly Subject<PetItem> GetForAd = new();
    public readonly Subject<PetItem> GetForSkipit = new();

    public PetConfig? PetConfig => _petConfig;

    /// <summary>
    /// These three overrides only pair a pressable state with a subject; the handler PetShop
    /// attached to that subject does the work.
    /// </summary>
    protected override Subject<PetItem> PressedAvailable => Select;

    protected override Subject<PetItem> PressedForAd => GetForAd;

    protected override Subject<PetItem> PressedForSkipit => GetForSkipit;

    public void ToggleIndicator(bool shown) => _indicator?.SetActive(shown);

    protected override void OnCreated()
    {
        // The base set-up has to be kept when overriding. The label is then written once, so a
        // LevelToUnlock of 7 reads "LVL 7" for the tile's whole life.
        base.OnCreated();
        if (_lvlText is not null && _petConfig is not null)
        {
            _lvlText.Text = string.Format(CultureInfo.InvariantCulture, "LVL {0}", _petConfig.LevelToUnlock);
        }
    }
}
