/*
 * Displays a cost and one of two opposite looks. PetStatUpgradePanel sets both when the coins fall
 * short of the next level's price.
 */
using System.Globalization;
using Engine;
using Engine.Ui;

namespace UI.Pets.Upgrades;

/// <summary>The price tag beside a stat's get-coins offer.</summary>
public sealed class PetUpgradeTag : Behaviour
{
    [Serialized] private SceneObject? _onState;
    [Serialized] private SceneObject? _offState;
    [Serialized] private Label? _costText;

    /// <summary>
    /// Exactly one look is meant to be visible, so both objects are switched together.
    /// </summary>
    public void SetState(bool on)
    {
        _onState?.SetActive(on);
        _offState?.SetActive(!on);
    }

    public void SetCost(int cost)
    {
        if (_costText is not null)
        {
            _costText.Text = cost.ToString(CultureInfo.InvariantCulture);
        }
    }
}
