using System.Numerics;

namespace Levels;

/// <summary>
/// What a level needs of an enemy: its life, its controller's switches, its body's shards and protection, and where
/// its body is. A level reaches it through the <see cref="Enemies.Enemy"/> component that implements it.
/// </summary>
public interface ILevelEnemy
{
    bool IsAlive { get; }

    /// <summary>The enemy is a boss; a point without an assigned boss takes the first of these.</summary>
    bool IsBoss { get; }

    bool IsFlying { get; }

    bool IsInBlackHole { get; }

    /// <summary>A delayed kill is pending.</summary>
    bool IsDying { get; }

    float MaxHealth { get; }

    float CurrentHealth { get; }

    /// <summary>The body's shield is up.</summary>
    bool ShieldRaised { get; }

    /// <summary>The controller asks for the enemy to be killed when it leaves the camera's view or falls.</summary>
    bool KillOutsideView { get; }

    /// <summary>Where the body's model root is, in the world.</summary>
    Vector3 ModelRootPosition { get; }

    /// <summary>Where the body's middle spine bone is, in the world.</summary>
    Vector3 MiddleSpinePosition { get; }

    /// <summary>Deals the current health as damage through the ordinary damage path.</summary>
    void Kill();

    void ActivateController();

    void DeactivateController();

    void ReviveController();

    void EnableShardsAndProtection();

    void DisableShardsAndProtection();

    void RaiseShield();

    void LowerShield();
}
