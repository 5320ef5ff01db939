using Engine;
using Engine.Data;

namespace Data.Levels;

/// <summary>A plain list of levels, kept for authoring.</summary>
public class LevelList : DataAsset
{
    public const string MenuPath = "Data/Levels/Level List";
    public const string DefaultFileName = "levelLst_";

    [Serialized] private List<LevelData> _availableLevels = new();

    public IReadOnlyList<LevelData> AllLevels => _availableLevels;
}
