/*
 * Serialized record of one level, exposed through read-only properties; LocationConfig hands these
 * out by index, and the lighting reference may be null.
 */
using Engine;
using Engine.Data;

namespace Data.Levels;

/// <summary>Stand-in until the level records land.</summary>
public sealed class LevelData : DataAsset
{
    [Serialized] private int _completionReward = 50;
    [Serialized] private string _sceneName = string.Empty;
    /// <summary>
    /// Defaults to 1, whereas WorldLogic.ChooseLevel takes a 0-based index.
    /// </summary>
    [Serialized] private int _worldLevelNumber = 1;
    [Serialized] private LightingConfig? _lightingConfig;
    [Serialized] private bool _isSpecial;

    public int CompletionReward => _completionReward;

    public string SceneName => _sceneName;

    public int WorldLevelNumber => _worldLevelNumber;

    public LightingConfig? LightingConfig => _lightingConfig;

    public bool IsSpecial => _isSpecial;
}
