/*
 * Extends the area hand configuration with a reload duration that starts at 1 and is exposed
 * read-only to consumers.
 */
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

public class ForceHandConfig : AreaHandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Force Hand Config";
    public new const string DefaultFileName = nameof(ForceHandConfig);

    [Serialized] private float _reloadDuration = 1f;

    public float ReloadDuration => _reloadDuration;
}
