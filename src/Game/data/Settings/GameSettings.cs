using EditorExtensions.Attributes;
using Engine;
using Data;
using Engine.Data;

namespace Settings;

/// <summary>Tuning numbers authored with the game.</summary>
public class GameSettings : DataAsset
{
    public const string MenuPath = "Data/Settings/Game Settings";
    public const string DefaultFileName = "GameSettingsConfig";

    [Serialized, MinMaxSingleInt(0, 60)] private int _targetFPS = 60;

    /// <summary>First levels, where enemies are standing still.</summary>
    [Serialized] private int _passiveLevelsCount = 2;
    [Serialized] private int _levelToUnlockCraftLab = 6;
    [Serialized] private int _levelToUnlockPetsShop = 5;

    /// <summary>Frame rate asked of the engine at start.</summary>
    public int TargetFPS => _targetFPS;

    /// <summary>Levels whose visual index is below this play with standing enemies.</summary>
    public int PassiveLevelsCount => _passiveLevelsCount;

    public int LevelToUnlockCraftLab => _levelToUnlockCraftLab;

    public int LevelToUnlockPetsShop => _levelToUnlockPetsShop;

    protected override void Validate(List<string> errors)
    {
        if (_targetFPS is < 0 or > 60)
        {
            errors.Add($"_targetFPS must be 0 to 60, not {_targetFPS}");
        }

        if (_passiveLevelsCount < 0 || _levelToUnlockCraftLab < 0 || _levelToUnlockPetsShop < 0)
        {
            errors.Add("level counts cannot be negative");
        }
    }
}
