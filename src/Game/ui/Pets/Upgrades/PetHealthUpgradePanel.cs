/*
 * Supplies the health side of PetStatUpgradePanel, which handles buttons, payment and display.
 */
namespace UI.Pets.Upgrades;

/// <summary>The chosen pet's health: the saved health level over the health table.</summary>
public sealed class PetHealthUpgradePanel : PetStatUpgradePanel
{
    /// <summary>
    /// Raises the level without charging, as the base has already taken the coins. The attack level
    /// sits in the same record, so the whole record is read, changed and applied.
    /// </summary>
    public override void UpgradeStat()
    {
        var record = ReadRecord();
        record.HealthLevel++;
        Data.PetsManager.ApplyPetUpgradesData(record);
    }

    public override int GetCurrentStatLevel() => ReadRecord().HealthLevel;

    public override int GetUpgradeCost() => NextStep(PetConfig?.UpgradesConfig?.HealthUpgrades, GetCurrentStatLevel()).Cost;

    /// <summary>
    /// A next step costing 200 with a share of 0.25 gives 50 coins.
    /// </summary>
    public override int GetAdCost() => AdCostOf(NextStep(PetConfig?.UpgradesConfig?.HealthUpgrades, GetCurrentStatLevel()));

    public override bool IsMaxStatLevel() => IsMax(PetConfig?.UpgradesConfig?.HealthUpgrades, GetCurrentStatLevel());
}
