using Data.Elements;
using Engine;

namespace Data.Contracts;

/// <summary>
/// Health of a whole thing (an enemy, the player, the pet). <see cref="IsAlive"/> means "has health left"; whether
/// the engine object itself still exists is <see cref="Engine.EngineObject.IsDestroyed"/>.
/// </summary>
public interface IHealth
{
    bool IsAlive { get; }

    float MaxHealth { get; }

    float CurrentHealth { get; }

    /// <summary>The scene object that stands for the whole thing.</summary>
    SceneObject Root { get; }
}
