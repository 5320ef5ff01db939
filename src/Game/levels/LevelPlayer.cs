using Engine;

namespace Levels;

/// <summary>Finds the one player on the route among the loaded scenes.</summary>
public static class LevelPlayer
{
    /// <summary>The player component of the loaded scenes, or null when none is loaded.</summary>
    public static ILevelPlayer? Find() => SceneObject.FindFirst<ILevelPlayer>();
}
