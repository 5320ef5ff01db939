using Engine;
using Engine.Data;
using Engine.Rendering;

namespace Data.Levels;

/// <summary>A location: its picture and its levels in play order.</summary>
public class LocationConfig : DataAsset
{
    public const string MenuPath = "Data/Levels/Location Config";
    public const string DefaultFileName = "LocationConfig";

    [Serialized] private Texture? _icon;
    [Serialized] private List<LevelData> _levels = new();

    public Texture? Icon => _icon;

    public int LevelsCount => _levels.Count;

    /// <summary>The level at <paramref name="index"/>; callers keep the index in range.</summary>
    public LevelData GetLevel(int index) => _levels[index];

    public bool IsSpecialLevel(int index) => _levels[index].IsSpecial;

    protected override void Validate(List<string> errors)
    {
        for (int i = 0; i < _levels.Count; i++)
        {
            if (_levels[i] is null)
            {
                errors.Add($"_levels[{i}] is empty");
            }
        }
    }
}
