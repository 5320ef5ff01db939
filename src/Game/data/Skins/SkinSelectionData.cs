using Engine;

namespace Data.Skins;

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
