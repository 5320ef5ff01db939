using System.Numerics;
using Animations;
using Audio;
using Audio.Events;
using Boulders;
using Data.Hands.Specific;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Pooling;
using R3;
using UpdateSys;

namespace Hands.Shooting;

/// <summary>
/// An aimed hand that throws a boulder: while the player drags, a line shows the throw from the hand to the aim
/// point; letting go plays the throw, and its release frame sends a pooled <see cref="Boulder"/> off along that
/// line. A new boulder shows in the hand once the reload time has passed. A release while reloading, or an aim
/// whose control was taken away, throws nothing.
/// </summary>
public class EarthHand : AimHand, IUpdateCallback
{
    private static readonly int IsAiming = Animator.StringToHash("IsAiming");
    private static readonly int Attack = Animator.StringToHash("Attack");

    [Serialized] private EarthHandConfig? _config;
    [Serialized] private Transform? _boulderOrigin;
    [Serialized] private Boulder? _boulderTemplate;
    [Serialized] private SceneObject? _fakeBoulder;
    [Serialized] private float _boulderStartScale = 0.25f;
    [Serialized] private float _boulderEndScale = 1f;
    [Serialized] private float _boulderScaleDuration = 0.5f;
    [Serialized] private Animator? _animator;
    [Serialized] private ShootAnimationEvents? _shootEvents;
    [Serialized] private LineRenderer? _aimLine;
    [Serialized] private AudioEvent? _boulderThrowSound;

    private readonly Vector3[] _linePoints = new Vector3[2];
    private bool _boulderReady;
    private bool _aiming;
    private bool _throwing;
    private bool _reloading;
    private float _reloadEndTime;
    private Vector3 _throwDirection;

    public override string? Id => _config?.Id;

    public EarthHandConfig? Config => _config;

    public override bool IsSyncCompatible => false;

    /// <summary>A boulder is in the hand: the next release throws it.</summary>
    public bool IsBoulderReady => _boulderReady;

    /// <summary>Between the release that started a throw and the throw's release frame.</summary>
    public bool IsThrowing => _throwing;

    /// <summary>The unit direction of the pending or last throw.</summary>
    public Vector3 ThrowDirection => _throwDirection;

    public bool IsAimLineShown => _aimLine is { Enabled: true };

    private Vector3 BoulderOrigin => (_boulderOrigin ?? Transform).Position;

    private float ReloadDuration => _config?.ReloadDuration ?? 0f;

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        _aiming = false;
        _throwing = false;
        _reloading = false;
        ShowFakeBoulder();
        _boulderReady = true;
        _animator?.SetBool(IsAiming, false);
    }

    public override void StartAiming(Aim aim)
    {
        _aiming = true;
        if (_aimLine is not null)
        {
            _aimLine.Enabled = true;
        }

        _animator?.SetBool(IsAiming, true);
    }

    public override void TakeAim(Aim aim, float deltaTime)
    {
        if (_aimLine is null)
        {
            return;
        }

        _linePoints[0] = BoulderOrigin;
        _linePoints[1] = aim.TargetPosition;
        _aimLine.SetPositions(_linePoints);
    }

    public override void EndAiming(Aim aim)
    {
        _aiming = false;
        HideAimLine();
        var toTarget = aim.TargetPosition - BoulderOrigin;
        _throwDirection = toTarget.LengthSquared() > 1e-10f ? Vector3.Normalize(toTarget) : Vector3.Zero;
        _animator?.SetBool(IsAiming, false);
        FinishReloadIfDue();
        if (!_boulderReady)
        {
            return;
        }

        _animator?.SetTrigger(Attack);
        _fakeBoulder?.Transform.TweenScale(_boulderEndScale, _boulderScaleDuration);
        _boulderReady = false;
        _throwing = true;
    }

    /// <summary>Control taken away mid-aim: the aim ends without a throw, and the hand stays unready until it is reset.</summary>
    public override void ResetControl(Aim aim)
    {
        // A reload due by now ends first, so that it cannot make the hand ready again in the middle of the release.
        FinishReloadIfDue();
        _boulderReady = false;
        EndAiming(aim);
    }

    public override void SimulateBeam(Aim aim, out Vector3 start, out Vector3 end)
        => throw new NotImplementedException("The earth hand throws boulders; it joins no beam.");

    public void OnUpdate() => FinishReloadIfDue();

    protected override void OnCreated()
    {
        _shootEvents?.ShootEvent.Subscribe(_ => Throw()).AddTo(this);
        if (_fakeBoulder is not null)
        {
            _fakeBoulder.Transform.LocalScale = new Vector3(_boulderStartScale);
        }

        _boulderReady = true;
    }

    /// <summary>
    /// Back from being switched away: a throw whose release frame never came is called off with the boulder back in
    /// the hand, and a reload that ran out meanwhile is over.
    /// </summary>
    protected override void OnEnabled()
    {
        if (_throwing)
        {
            _throwing = false;
            ShowFakeBoulder();
            _boulderReady = true;
        }

        FinishReloadIfDue();
    }

    /// <summary>The throw's release frame; one that comes after a reset belongs to a throw that was called off.</summary>
    private void Throw()
    {
        if (!_throwing)
        {
            return;
        }

        _throwing = false;
        if (_fakeBoulder is not null)
        {
            _fakeBoulder.Transform.KillTweens();
            _fakeBoulder.SetActive(false);
        }

        // A new aim started since the release keeps its line.
        if (!_aiming)
        {
            HideAimLine();
        }

        SpawnBoulder()?.Launch();
        _boulderThrowSound?.PoolPlay(BoulderOrigin);
        _reloading = true;
        _reloadEndTime = UpdateSystem.TimeTotal + ReloadDuration;
    }

    private Boulder? SpawnBoulder()
    {
        if (_config is null || _boulderTemplate is null)
        {
            return null;
        }

        var boulder = PoolingExt.Pool(_boulderTemplate);
        var rotation = _fakeBoulder?.Transform.Rotation ?? Transform.Rotation;
        boulder.Transform.SetPositionAndRotation(BoulderOrigin, rotation);
        boulder.Element = _config.Element;
        boulder.Direction = _throwDirection;
        boulder.MaxDamage = _config.MaxDamage;
        boulder.MaxPuppetPushForce = _config.MaxPuppetPushForce;
        boulder.MaxImpulse = _config.MaxImpulse;
        boulder.Speed = _config.Speed;
        boulder.MaxDistance = _config.MaxDistance;
        boulder.VelocityReduction = _config.VelocityReduction;
        if (boulder.Rigidbody is { } body)
        {
            body.Position = BoulderOrigin;
            body.Rotation = rotation;
            body.Mass = _config.Mass;
            body.AddTorque(_config.Torque, ForceMode.Impulse);
        }

        boulder.PetHealPower = _config.PetHealPower;
        boulder.DamageForCondition = _config.DamageForCondition;
        boulder.Condition = _config.Condition;
        return boulder;
    }

    private void FinishReloadIfDue()
    {
        if (_reloading && UpdateSystem.TimeTotal >= _reloadEndTime)
        {
            _reloading = false;
            ShowFakeBoulder();
            _boulderReady = true;
        }
    }

    private void ShowFakeBoulder()
    {
        if (_fakeBoulder is null)
        {
            return;
        }

        _fakeBoulder.Transform.KillTweens();
        _fakeBoulder.Transform.LocalScale = new Vector3(_boulderStartScale);
        _fakeBoulder.SetActive(true);
    }

    private void HideAimLine()
    {
        if (_aimLine is not null)
        {
            _aimLine.Enabled = false;
        }
    }
}
