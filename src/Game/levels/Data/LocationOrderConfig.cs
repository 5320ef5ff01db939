using Engine;
using Engine.Data;

namespace Data.Levels;

/// <summary>The play order of locations; after the last comes the first again.</summary>
public class LocationOrderConfig : DataAsset
{
    public const string MenuPath = "Data/Levels/Location Order Config";
    public const string DefaultFileName = "LocationOrderConfig";

    [Serialized] private List<LocationConfig> _locations = new();

    public int LocationsCount => _locations.Count;

    /// <summary>The location at <paramref name="index"/>, without wrapping; callers wrap.</summary>
    public LocationConfig GetLocation(int index) => _locations[index];

    protected override void Validate(List<string> errors)
    {
        for (int i = 0; i < _locations.Count; i++)
        {
            if (_locations[i] is null)
            {
                errors.Add($"_locations[{i}] is empty");
            }
        }
    }
}
