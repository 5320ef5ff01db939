using Engine;

namespace Data.Skins;

/// <summary>The current random-unlock price of one hand's skins.</summary>
[DataRecord]
public record struct SkinShopData
{
    public string? EntityId;
    public int RandomUnlockPrice;

    public SkinShopData(string entityId, int randomUnlockPrice)
    {
        EntityId = entityId;
        RandomUnlockPrice = randomUnlockPrice;
    }
}
