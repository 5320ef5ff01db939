/*
 * Holds a level's sky material and fog settings as serialized values behind read-only properties,
 * while Validate adds an error for a bad fog density or reversed fog distances.
 */
using Engine;
using Engine.Data;
using Engine.Rendering;

namespace Data.Levels;

/// <summary>The sky and fog a level is played under.</summary>
public class LightingConfig : DataAsset
{
    public const string MenuPath = "Data/Lighting Config";
    public const string DefaultFileName = "LightingConfig";

    [Serialized] private Material? _skybox;
    [Serialized] private bool _fogEnabled;
    [Serialized] private Color _fogColor = new(0.6f, 0.66f, 0.72f);
    [Serialized] private FogMode _fogMode = FogMode.ExponentialSquared;
    [Serialized] private float _fogDensity = 0.01f;
    [Serialized] private float _fogStart;
    [Serialized] private float _fogEnd = 300f;

    public Material? SkyBox => _skybox;

    public bool FogEnabled => _fogEnabled;

    public Color FogColor => _fogColor;

    public FogMode FogMode => _fogMode;

    public float FogDensity => _fogDensity;

    public float FogStart => _fogStart;

    public float FogEnd => _fogEnd;

    protected override void Validate(List<string> errors)
    {
        // NaN needs its own test: comparisons with it are false, so the check for negative values
        // alone would let it through.
        if (_fogDensity < 0f || float.IsNaN(_fogDensity))
        {
            errors.Add($"_fogDensity cannot be negative ({_fogDensity})");
        }

        // Equal distances pass; only an end nearer than the start, such as 100 against 200, is
        // reported.
        if (_fogEnd < _fogStart)
        {
            errors.Add($"_fogEnd ({_fogEnd}) is before _fogStart ({_fogStart})");
        }
    }
}
