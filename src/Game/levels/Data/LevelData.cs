using Engine;
using Engine.Data;

namespace Data.Levels;

/// <summary>One level: the world scene that holds it, its place in that world, its lighting and its reward.</summary>
public class LevelData : DataAsset
{
    public const string MenuPath = "Data/Levels/Level Data";
    public const string DefaultFileName = "levelDat_";

    [Serialized] private int _completionReward = 50;
    [Serialized] private string? _sceneName;
    [Serialized] private int _worldLevelNumber = 1;
    [Serialized] private LightingConfig? _lightingConfig;
    [Serialized] private bool _isSpecial;

    /// <summary>Soft currency given when the level is completed.</summary>
    public int CompletionReward => _completionReward;

    /// <summary>The world scene that holds the level.</summary>
    public string? SceneName => _sceneName;

    /// <summary>1-based position of the level in its world's level list.</summary>
    public int WorldLevelNumber => _worldLevelNumber;

    public LightingConfig? LightingConfig => _lightingConfig;

    /// <summary>A special (boss) level, offered before play.</summary>
    public bool IsSpecial => _isSpecial;

    protected override void Validate(List<string> errors)
    {
        if (string.IsNullOrWhiteSpace(_sceneName))
        {
            errors.Add("a level needs a \"_sceneName\"");
        }

        if (_worldLevelNumber < 1)
        {
            errors.Add($"_worldLevelNumber is 1-based, not {_worldLevelNumber}");
        }

        if (_completionReward < 0)
        {
            errors.Add($"_completionReward cannot be negative ({_completionReward})");
        }
    }
}
