using System.Numerics;
using Data;
using Data.Hands.Specific;
using Engine;
using Engine.Animation;
using SignalsFramework;

namespace Hands.Powers;

/// <summary>
/// The thunder-cloud hand: while the player drags, it feeds the storm cloud in front of the player with power
/// (the configuration's expand speed per second of aiming); the cloud itself is the level's
/// <see cref="ThunderCloudController"/>'s. It never joins a beam with the other hand.
/// </summary>
public class ThunderCloudsHand : AimHand
{
    private static readonly int IsAttacking = Animator.StringToHash("IsAttacking");

    [Serialized] private ThunderCloudsHandConfig? _config;
    [Serialized] private Animator? _animator;
    [Serialized] private SceneObject? _fx;

    public ThunderCloudsHandConfig? Config => _config;

    public override string? Id => _config?.Id;

    public override bool IsSyncCompatible => false;

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        _fx?.SetActive(false);
    }

    public override void StartAiming(Aim aim)
    {
        _fx?.SetActive(true);
        _animator?.SetBool(IsAttacking, true);
    }

    public override void EndAiming(Aim aim)
    {
        _fx?.SetActive(false);
        _animator?.SetBool(IsAttacking, false);
    }

    /// <summary>Asks for this frame's share of cloud power, by the engine's frame time.</summary>
    public override void TakeAim(Aim aim, float deltaTime)
    {
        if (_config is { } config)
        {
            Hub.AddThunderCloudPower.Fire(config.CloudExpandSpeed * Time.DeltaTime);
        }
    }

    /// <summary>The hand has no beam to join.</summary>
    public override void SimulateBeam(Aim aim, out Vector3 start, out Vector3 end) =>
        throw new NotImplementedException("The thunder-cloud hand has no beam.");
}
