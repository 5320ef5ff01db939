using Engine;
using Engine.Data;

namespace Data.Levels;

/// <summary>Stand-in until the level records land.</summary>
public sealed class LocationConfig : DataAsset
{
    [Serialized] private List<LevelData> _levels = [];

    public int LevelsCount => _levels.Count;

    public LevelData GetLevel(int index) => _levels[index];
}
