using EditorExtensions.Attributes;
using Engine;
using Engine.Ui;

namespace Data.Pets;

/// <summary>One upgrade step of a pet's stat: what it gives, its price in coins, and the share of the price a video stands for.</summary>
[DataRecord]
public record struct StatUpgradeData
{
    public int Level;
    public float Value;
    public int Cost;

    /// <summary>0 to 1.</summary>
    public float PercentageCostForAd;
}
