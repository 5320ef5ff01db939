using System.Numerics;
using Data;
using Engine;

namespace Enemies;

/// <summary>
/// What an <see cref="Enemy"/> asks of its jointed body: the model root it stands at, the ragdoll's limp and
/// alive states, the power effects, death, dissolving and crumbling, and the bones its flight moves and cracks.
/// </summary>
public interface IEnemyBody
{
    /// <summary>The animated model's root (the animator's transform).</summary>
    Transform ModelRoot { get; }

    bool IsFrozen { get; }

    /// <summary>The head bone is close to where the animation wants it.</summary>
    bool HasBalance { get; }

    /// <summary>A crumble effect is set.</summary>
    bool CanBeCrumbled { get; }

    IEnemyBone? MiddleSpine { get; }

    IReadOnlyList<IEnemyBone> AllBones { get; }

    /// <summary>The ragdoll goes limp.</summary>
    void Stun();

    /// <summary>The ragdoll follows its animation again.</summary>
    void BreakStun();

    void Teleport(Vector3 position, Quaternion rotation);

    void SetMetallicPower(float power);

    void SetGlassPower(float power);

    void SetIcePower(float power);

    void SetPumpPower(float power);

    void SetMeltPower(float power);

    void SetBlackHolePower(float power);

    void SetVinesPower(float power);

    void Dissolve();

    void Crumble();

    void ApplyDeadAppearance();

    void ToggleEffect(Symbol? element, bool state);

    void UpdateEffect(Symbol? element);

    void SetFreeze(bool state);

    void BreakShards(bool withForce);

    void BreakProtection();

    void ToggleGravity(bool state);
}
