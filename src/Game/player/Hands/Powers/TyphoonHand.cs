using System.Numerics;
using Data;
using Data.Hands;
using Engine;
using Engine.Animation;
using SignalsFramework;
using Sounds;

namespace Hands.Powers;

/// <summary>
/// The typhoon hand: while it is aimed it asks the level's typhoon controller for typhoons every frame; where it
/// points does not matter. It never joins a beam.
/// </summary>
public class TyphoonHand : AimHand
{
    private static readonly int IsAttacking = Animator.StringToHash("IsAttacking");

    [Serialized] private HandConfig? _config;
    [Serialized] private Animator? _animator;

    /// <summary>Shown while the hand is aimed.</summary>
    [Serialized] private SceneObject? _fx;

    // Audio
    [Serialized] private LoopSoundPlayer? _soundPlayer;

    public override string? Id => _config?.Id;

    public override bool IsSyncCompatible => false;

    public HandConfig? Config => _config;

    public SceneObject? FX => _fx;

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        _fx?.SetActive(false);
    }

    public override void StartAiming(Aim aim)
    {
        _fx?.SetActive(true);
        _animator?.SetBool(IsAttacking, true);
        _soundPlayer?.Play(1f);
    }

    public override void EndAiming(Aim aim)
    {
        _fx?.SetActive(false);
        _animator?.SetBool(IsAttacking, false);
        _soundPlayer?.SmoothPause();
    }

    public override void TakeAim(Aim aim, float deltaTime) => Hub.TrySpawnTyphoon.Fire();

    public override void SimulateBeam(Aim aim, out Vector3 start, out Vector3 end)
        => throw new NotImplementedException("A typhoon hand has no beam to simulate.");
}
