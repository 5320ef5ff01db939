using System.Numerics;
using Data.Hands;
using Engine;
using Engine.Animation;
using Hands.Modules;
using R3;
using Sounds;

namespace Hands.Area;

/// <summary>
/// An aimed hand whose beam is a broad sweep: its area module acts on everything in front of the hand while the
/// player drags, and a second module carries the joined beam on from the meeting point.
/// </summary>
public class AreaHand : AimHand
{
    private static readonly int IsAttacking = Animator.StringToHash("IsAttacking");

    [Serialized] protected AreaHandConfig? _config;
    [Serialized] private Animator? _animator;
    [Serialized] protected AreaBeamModule? _mainBeamModule;
    [Serialized] private bool _isSyncCompatible;
    [Serialized] protected AreaBeamModule? _syncBeamModule;
    [Serialized] private bool _spawnHazards;
    [Serialized] private HazardSpawnModule? _hazardSpawnModule;
    [Serialized] private LoopSoundPlayer? _soundPlayer;

    public override string? Id => _config?.Id;

    public override bool IsSyncCompatible => _isSyncCompatible;

    public AreaHandConfig? Config => _config;

    public AreaBeamModule? MainBeamModule => _mainBeamModule;

    public AreaBeamModule? SyncBeamModule => _syncBeamModule;

    /// <summary>The frame time of the last aiming frame.</summary>
    public float DeltaTime { get; set; }

    protected override void OnCreated() => OnHandCreated();

    /// <summary>Sets the modules up from the configuration; the element hands add their powers here.</summary>
    protected virtual void OnHandCreated()
    {
        if (_mainBeamModule is not null)
        {
            SetupBeamModule(_mainBeamModule, false);
            if (_spawnHazards && _hazardSpawnModule is { } hazards)
            {
                _mainBeamModule.Hit.Subscribe(hazards.Process);
            }
        }

        if (_isSyncCompatible && _syncBeamModule is not null)
        {
            SetupBeamModule(_syncBeamModule, true);
            if (_spawnHazards && _hazardSpawnModule is { } hazards)
            {
                _syncBeamModule.Hit.Subscribe(hazards.Process);
            }
        }
    }

    /// <summary>Hands every enemy the main sweep, and the joined one when the hand can join, damages to <paramref name="onHitEnemy"/>.</summary>
    protected void SubscribeToHitEnemies(Action<Enemies.Enemy> onHitEnemy)
    {
        _mainBeamModule?.HitEnemy.Subscribe(onHitEnemy);
        if (_isSyncCompatible)
        {
            _syncBeamModule?.HitEnemy.Subscribe(onHitEnemy);
        }
    }

    /// <summary>Copies the configuration's damage, conditions and forces into <paramref name="module"/>.</summary>
    public void SetupBeamModule(AreaBeamModule module, bool isSynchronizationBeam)
    {
        if (_config is { } c)
        {
            module.CopySettings(c);
            module.PuppetFlyForce = c.PuppetFlyForce;
            module.CrackImpulse = c.CrackImpulse;
            module.FlyForce = c.FlyForce;
            module.Torque = c.Torque;
        }

        module.IsSynchronizationBeam = isSynchronizationBeam;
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

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        _mainBeamModule?.ToggleFX(false);
        if (_isSyncCompatible)
        {
            _syncBeamModule?.ToggleFX(false);
        }
    }

    public override void StartSynchronization()
    {
        IsSynchronized = true;
        _syncBeamModule?.ToggleFX(true);
    }

    public override void EndSynchronization()
    {
        IsSynchronized = false;
        _syncBeamModule?.ToggleFX(false);
    }

    /// <summary>
    /// The sweep follows the detector's forward, which turns with the hand; the aim point is not used. Joined, the
    /// main sweep stops at the meeting point and the joined one runs on from there for what is left of its reach.
    /// </summary>
    public override void TakeAim(Aim aim, float deltaTime)
    {
        DeltaTime = deltaTime;
        if (_mainBeamModule is not { } main)
        {
            return;
        }

        if (!IsSynchronized || _syncBeamModule is not { } sync)
        {
            main.SetMaxDistance(main.MaxDistance);
            main.Process(deltaTime);
            return;
        }

        float reached = Vector3.Distance(main.StartPosition, SyncPoint);
        main.SetMaxDistance(reached);
        main.Process(deltaTime);
        sync.Direct(SyncPoint, SyncDirection);
        sync.SetMaxDistance(MathF.Max(0f, main.MaxDistance - reached));
        sync.Process(Time.DeltaTime);
    }

    public override void SimulateBeam(Aim aim, out Vector3 start, out Vector3 end)
    {
        if (_mainBeamModule is not { } main)
        {
            start = end = Transform.Position;
            return;
        }

        start = main.StartPosition;
        end = start + main.Direction * main.MaxDistance;
    }
}
