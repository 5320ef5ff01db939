using Data.Contracts;
using Enemies;
using Engine.Ui;
using Profile;
using SignalsFramework;

namespace Data.Debugging;

/// <summary>
/// What the debug options need of the loaded world: the active enemies of its current level. The world scene's
/// logic provides it; without one there is nothing to kill.
/// </summary>
public interface IActiveEnemiesSource
{
    /// <summary>Clears <paramref name="buffer"/> and fills it with the current level's active enemies.</summary>
    void GetActiveEnemies(List<Enemy> buffer);
}
