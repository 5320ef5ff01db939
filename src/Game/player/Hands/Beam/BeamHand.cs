using System.Numerics;
using Sounds;
using Data.Hands;
using Engine;
using Engine.Animation;
using Hands.Modules;
using R3;

namespace Hands.Beam;

/// <summary>
/// An aimed hand that holds a continuous ray beam on what the player aims at while the player drags. When its two
/// sides' beams cross, the main beam stops at the meeting point and a second, joined beam carries on from there.
/// </summary>
public class BeamHand : AimHand
{
    private static readonly int IsAttacking = Animator.StringToHash("IsAttacking");

    [Serialized] private BeamHandConfig? _config;
    [Serialized] private Animator? _animator;
    [Serialized] private RayBeamModule? _mainBeamModule;
    [Serialized] private Transform? _rayOirign;
    [Serialized] private float _maxDistance = 25f;

    [Serialized] private bool _isSyncCompatible;
    [Serialized] private RayBeamModule? _syncBeamModule;

    [Serialized] private bool _spawnHazards;
    [Serialized] private HazardSpawnModule? _hazardSpawnModule;

    [Serialized] private LoopSoundPlayer? _soundPlayer;

    /// <summary>The frame time of the last <see cref="TakeAim"/>.</summary>
    public float DeltaTime { get; set; }

    public override string? Id => _config?.Id;

    public override bool IsSyncCompatible => _isSyncCompatible;

    public BeamHandConfig? Config => _config;

    public RayBeamModule? MainBeamModule => _mainBeamModule;

    public RayBeamModule? SyncBeamModule => _syncBeamModule;

    public float MaxDistance => _maxDistance;

    /// <summary>Where the beam leaves the hand.</summary>
    public Vector3 RayOrigin => (_rayOirign ?? Transform).Position;

    /// <summary>Copies the configuration into the module; the joined beam also applies the configuration's sync condition.</summary>
    public void SetupBeamModule(RayBeamModule module, bool isSynchronizationBeam)
    {
        if (_config is { } c)
        {
            module.CopySettings(c);
        }

        module.IsSynchronizationBeam = isSynchronizationBeam;
    }

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        _mainBeamModule?.ToggleFX(false);
        if (_isSyncCompatible)
        {
            _syncBeamModule?.ToggleFX(false);
        }
    }

    public override void StartAiming(Aim aim)
    {
        _mainBeamModule?.ToggleFX(true);
        _animator?.SetBool(IsAttacking, true);
        _soundPlayer?.Play(1f);
    }

    public override void EndAiming(Aim aim)
    {
        _mainBeamModule?.ToggleFX(false);
        _animator?.SetBool(IsAttacking, false);
        _soundPlayer?.SmoothPause();
    }

    /// <summary>
    /// Plain: the main beam runs toward the aim for the hand's reach. Joined: the main beam reaches only the
    /// meeting point and the joined beam leaves it along the joint direction for the rest of the reach.
    /// </summary>
    public override void TakeAim(Aim aim, float deltaTime)
    {
        DeltaTime = deltaTime;
        if (_mainBeamModule is null)
        {
            return;
        }

        var origin = RayOrigin;
        var target = aim.TargetPosition;
        if (!IsSynchronized || _syncBeamModule is null)
        {
            _mainBeamModule.Process(origin, target, _maxDistance, deltaTime);
            return;
        }

        var syncPoint = SyncPoint;
        float toSync = Vector3.Distance(origin, syncPoint);
        _mainBeamModule.Process(origin, target, toSync, deltaTime);
        float rest = _maxDistance - toSync;
        _syncBeamModule.Process(syncPoint, syncPoint + rest * SyncDirection, rest, Time.DeltaTime);
    }

    public override void StartSynchronization()
    {
        base.StartSynchronization();
        _syncBeamModule?.ToggleFX(true);
        _mainBeamModule?.ToggleFXEnd(false);
    }

    public override void EndSynchronization()
    {
        base.EndSynchronization();
        _syncBeamModule?.ToggleFX(false);
        _mainBeamModule?.ToggleFXEnd(true);
    }

    public override void SimulateBeam(Aim aim, out Vector3 start, out Vector3 end)
    {
        var origin = RayOrigin;
        var dir = RayBeamModule.DirectionOf(origin, aim.TargetPosition);
        if (_mainBeamModule is null)
        {
            start = origin;
            end = origin + dir * _maxDistance;
            return;
        }

        _mainBeamModule.Simulate(origin, origin + dir * _maxDistance, _maxDistance, out start, out end);
    }

    protected sealed override void OnCreated() => OnBeamHandCreated();

    /// <summary>
    /// Sets up the main module and, for a hand that can join beams, the second one; each module's hits may leave
    /// a hazard when the hand spawns them. The subclasses add their element power here.
    /// </summary>
    protected virtual void OnBeamHandCreated()
    {
        if (_mainBeamModule is not null)
        {
            SetupBeamModule(_mainBeamModule, false);
            SubscribeHazards(_mainBeamModule);
        }

        if (_isSyncCompatible && _syncBeamModule is not null)
        {
            SetupBeamModule(_syncBeamModule, true);
            SubscribeHazards(_syncBeamModule);
        }
    }

    /// <summary>Runs <paramref name="onHitEnemy"/> for every enemy the main beam and, when joined beams are possible, the second beam damage.</summary>
    protected void SubscribeHitEnemy(Action<Enemies.Enemy> onHitEnemy)
    {
        _mainBeamModule?.HitEnemy.Subscribe(onHitEnemy).AddTo(this);
        if (IsSyncCompatible)
        {
            _syncBeamModule?.HitEnemy.Subscribe(onHitEnemy).AddTo(this);
        }
    }

    private void SubscribeHazards(RayBeamModule module)
    {
        if (_spawnHazards && _hazardSpawnModule is { } hazards)
        {
            module.Hit.Subscribe(hazards.Process).AddTo(this);
        }
    }
}
