/*
 * Passes each call on to the attack and health panels so that PetShop can treat them as one. Show
 * and Hide only switch the panels' objects; Setup hands over the pet and redraws, and UpdateView
 * redraws for the pet already given.
 */
using Data.Pets;
using Engine;

namespace UI.Pets.Upgrades;

/// <summary>The chosen pet's two upgrade panels, attack and health.</summary>
public sealed class PetUpgradeMenu : Behaviour
{
    [Serialized] private PetStatUpgradePanel? _attackPanel;
    [Serialized] private PetStatUpgradePanel? _healthPanel;

    public PetStatUpgradePanel? AttackPanel => _attackPanel;

    public PetStatUpgradePanel? HealthPanel => _healthPanel;

    /// <summary>
    /// One visible panel is enough to count as shown.
    /// </summary>
    public bool IsShown => _attackPanel is { SceneObject.ActiveSelf: true } || _healthPanel is { SceneObject.ActiveSelf: true };

    public void Setup(PetConfig? config)
    {
        _attackPanel?.Setup(config);
        _healthPanel?.Setup(config);
    }

    /// <summary>
    /// Before a pet has been set the panels return at once, so an early call changes nothing.
    /// </summary>
    public void UpdateView()
    {
        _attackPanel?.UpdateView();
        _healthPanel?.UpdateView();
    }

    public void Show()
    {
        _attackPanel?.SceneObject.SetActive(true);
        _healthPanel?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The panels keep their pet while hidden.
    /// </summary>
    public void Hide()
    {
        _attackPanel?.SceneObject.SetActive(false);
        _healthPanel?.SceneObject.SetActive(false);
    }
}
