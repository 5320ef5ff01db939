using Data.Skins;
using Engine;
using Profile;
using Skins;

namespace Data.ChestSystem;

/// <summary>One prize: coins (an amount), a skin or a hand (an id), with its weight in a common chest's table.</summary>
[DataRecord]
public record struct LootData
{
    /// <summary>Relative chance in a common chest.</summary>
    public float Weight;
    public LootType Type;

    /// <summary>Hand or skin id; empty for coins.</summary>
    public string? Id;

    /// <summary>Number of coins.</summary>
    public int Amount;
}
