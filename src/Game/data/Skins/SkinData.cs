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
