/*
 * Adds the cloud expansion speed directly to HandConfig, so its only referenced element is the
 * hand's own.
 */
using Data.Elements;
using EditorExtensions.Attributes;
using Engine;

namespace Data.Hands.Specific;

public class ThunderCloudsHandConfig : HandConfig
{
    public new const string MenuPath = "Data/Hands/Specific/Thunder Clouds Config";
    public new const string DefaultFileName = "ThunderCloudsConfig";

    [Serialized] private float _cloudExpandSpeed = 0.5f;

    public float CloudExpandSpeed => _cloudExpandSpeed;
}
