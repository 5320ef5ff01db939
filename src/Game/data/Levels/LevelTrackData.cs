using Engine;

namespace Data.Levels;

/// <summary>How often one level was passed; kept in the save file for older builds.</summary>
[DataRecord]
public record struct LevelTrackData
{
    public int Index;
    public int PassesCount;
}
