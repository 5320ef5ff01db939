using Engine;

namespace Data.Skins;

/// <summary>The saved state of one skin.</summary>
[DataRecord]
public record struct SkinData
{
    public string Id;
    public bool Unlocked;
    public int AdsWatched;

    public SkinData(string id)
    {
        Id = id;
        Unlocked = false;
        AdsWatched = 0;
    }
}

/// <summary>The skin selected for one hand.</summary>
[DataRecord]
public record struct SkinSelectionData
{
    public string EntityId;
    public string SkinId;

    public SkinSelectionData(string entityId, string skinId)
    {
        EntityId = entityId;
        SkinId = skinId;
    }
}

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
