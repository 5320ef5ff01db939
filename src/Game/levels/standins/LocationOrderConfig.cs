/*
 * Ordered list of locations, read by position; valid indexes run from 0 to LocationsCount - 1.
 */
using Engine;
using Engine.Data;

namespace Data.Levels;

/// <summary>Stand-in until the level records land.</summary>
public sealed class LocationOrderConfig : DataAsset
{
    [Serialized] private List<LocationConfig> _locations = [];

    public int LocationsCount => _locations.Count;

    public LocationConfig GetLocation(int index) => _locations[index];
}
