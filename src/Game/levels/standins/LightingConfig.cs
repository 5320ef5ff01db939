/*
 * Serialized skybox and fog settings that a LevelData can point to; it stores the values and
 * applies none of them to the scene itself.
 */
using Engine;
using Engine.Data;
using Engine.Rendering;

namespace Data.Levels;

/// <summary>Stand-in until the level records land.</summary>
public sealed class LightingConfig : DataAsset
{
    /// <summary>
    /// Can be null, so readers must handle a config with no skybox.
    /// </summary>
    [Serialized] private Material? _skybox;
    [Serialized] private bool _fogEnabled;
    [Serialized] private Color _fogColor;
    [Serialized] private FogMode _fogMode;
    [Serialized] private float _fogDensity;
    [Serialized] private float _fogStart;
    [Serialized] private float _fogEnd;

    public Material? SkyBox => _skybox;

    public bool FogEnabled => _fogEnabled;

    public Color FogColor => _fogColor;

    public FogMode FogMode => _fogMode;

    public float FogDensity => _fogDensity;

    public float FogStart => _fogStart;

    public float FogEnd => _fogEnd;
}
