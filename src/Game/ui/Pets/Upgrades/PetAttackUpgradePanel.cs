/*
 * Supplies the attack side of PetStatUpgradePanel, which handles buttons, payment and display.
 */
namespace UI.Pets.Upgrades;

/// <summary>The chosen pet's attack: the saved attack level over the attack table.</summary>
public sealed class PetAttackUpgradePanel : PetStatUpgradePanel
{
    /// <summary>
    /// Checks neither price nor maximum; the base does so before calling. The record is read afresh
    /// because it also carries the health level, which must be saved back unchanged.
    /// </summary>
    public override void UpgradeStat()
    {
        var record = ReadRecord();
        record.AttackLevel++;
        Data.PetsManager.ApplyPetUpgradesData(record);
    }

    public override int GetCurrentStatLevel() => ReadRecord().AttackLevel;

    /// <summary>
    /// At level 2 this is the cost of the step with level 3; without such a step it is 0, so the
    /// maximum is tested before buying.
    /// </summary>
    public override int GetUpgradeCost() => NextStep(PetConfig?.UpgradesConfig?.AttackUpgrades, GetCurrentStatLevel()).Cost;

    public override int GetAdCost() => AdCostOf(NextStep(PetConfig?.UpgradesConfig?.AttackUpgrades, GetCurrentStatLevel()));

    public override bool IsMaxStatLevel() => IsMax(PetConfig?.UpgradesConfig?.AttackUpgrades, GetCurrentStatLevel());
}
