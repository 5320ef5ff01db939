/*
 * Adds a reload duration, initially 1, to the area hand configuration and leaves the inherited
 * validation and element references unchanged.
 */
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

public class EarthquakeHandConfig : AreaHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Earthquake Hand Config";
    public new const string DefaultFileName = nameof(EarthquakeHandConfig);

    [Serialized] private float _reloadDuration = 1f;

    public float ReloadDuration => _reloadDuration;
}
