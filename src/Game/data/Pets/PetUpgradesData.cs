using Engine;

namespace Data.Pets;

/// <summary>The upgrade levels of one pet.</summary>
[DataRecord]
public record struct PetUpgradesData
{
    public string? PetId;
    public int AttackLevel;
    public int HealthLevel;
}
