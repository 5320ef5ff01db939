/*
 * Runs a chain beam that has two states, free and holding, told apart by _isEnemyGrabbed. Each
 * TakeAim call first updates a running hold (distance, joint position, damage) and then casts the
 * beam ray, which damages, pushes and, while free, may grab. Grab fills the shared target, bone
 * and distance fields and connects the joint; Release undoes this and is reached when aiming ends,
 * when the hand is disabled, or when Hold finds the enemy no longer holdable. Grab and Release
 * must stay paired, because they count holders on the enemy itself.
 */
using System.Numerics;
using Data.Contracts;
using Data.Hands;
using Enemies;
using Engine;
using Engine.Animation;
using Engine.Physics;
using FX;
using Hands.Modules;
using Sounds;
using Utility;

namespace Hands.Beam;

/// <summary>
/// An aimed hand with a chain beam. The chain damages what its ray hits each frame and grabs the first ordinary
/// enemy it damages with a physics joint; from then on it holds that enemy at the chain's end, drags it wherever the
/// player aims (never through the ground) and damages it every frame, until the player lets go or the enemy dies or
/// is switched off.
/// </summary>
public class WhipchainHand : AimHand
{
    private static readonly int IsAttacking = Animator.StringToHash("IsAttacking");
    private const float HoldProbeRadius = 0.5f;
    /// <summary>
    /// Vectors no longer than this count as having no direction, which keeps Direction from
    /// dividing by a length near zero.
    /// </summary>
    private const float DirectionEpsilon = 1e-5f;

    [Serialized] private BeamHandConfig? _config;
    [Serialized] private Transform? _rayOirign;
    [Serialized] private float _maxDistance = 25f;
    [Serialized] private LayerMask _layers;
    [Serialized] private Animator? _animator;
    [Serialized] private Joint? _joint;
    [Serialized] private Transform? _targetChain;
    [Serialized] private LayerMask _groundLayers;
    [Serialized] private bool _spawnHazards;
    [Serialized] private HazardSpawnModule? _hazardSpawnModule;
    [Serialized] private BeamFX? _beamFX;
    [Serialized] private LoopSoundPlayer? _soundPlayer;

    private bool _isEnemyGrabbed;
    private Enemy? _targetEnemy;
    private EnemyBone? _targetEnemtBone;
    private Vector3 _targetPos;
    /// <summary>
    /// Distance from the ray origin to the spine bone at the moment of the grab. It stays fixed
    /// during the hold and is the upper limit for _currentDistanceToTarget, which is worked out
    /// from it again on each call, so a chain shortened by ground gets its length back once the way
    /// is clear.
    /// </summary>
    private float _startDistanceToTarget;
    private float _currentDistanceToTarget;

    public override string? Id => _config?.Id;

    public override bool IsSyncCompatible => false;

    public BeamHandConfig? Config => _config;

    public bool IsEnemyGrabbed => _isEnemyGrabbed;

    /// <summary>The enemy on the chain's end, if any.</summary>
    public Enemy? TargetEnemy => _targetEnemy;

    /// <summary>How far from the ray origin the held enemy is kept.</summary>
    public float HoldDistance => _currentDistanceToTarget;

    private Vector3 Origin => (_rayOirign ?? Transform).Position;

    public override void ResetToInitialState()
    {
        base.ResetToInitialState();
        ToggleFX(false);
    }

    public override void StartAiming(Aim aim)
    {
        ToggleFX(true);
        _animator?.SetBool(IsAttacking, true);
        _soundPlayer?.Play(1f);
    }

    public override void EndAiming(Aim aim)
    {
        ToggleFX(false);
        _animator?.SetBool(IsAttacking, false);
        _soundPlayer?.SmoothPause();
        if (_isEnemyGrabbed)
        {
            Release();
        }
    }

    public override void TakeAim(Aim aim, float deltaTime)
    {
        if (_isEnemyGrabbed)
        {
            // Measured before Hold, which places the joint at this distance; the other way round
            // the enemy would follow the previous aim's ground limit.
            MeasureHoldDistance(aim.TargetPosition);
            Hold(aim.TargetPosition, deltaTime);
        }

        // Hold may have just released the enemy, in which case this ray already runs at full range
        // and can grab another one in the same call.
        MakeBeam(aim.TargetPosition, deltaTime);
    }

    public override void SimulateBeam(Aim aim, out Vector3 start, out Vector3 end)
        => throw new NotImplementedException("The whip chain is never joined with another beam.");

    /// <summary>
    /// Switching off also hides the chain end, but switching on leaves it hidden, since only Grab
    /// shows it.
    /// </summary>
    public virtual void ToggleFX(bool state)
    {
        _beamFX?.SceneObject.SetActive(state);
        if (!state)
        {
            _targetChain?.SceneObject.SetActive(false);
        }
    }

    protected virtual void OnHitCollider(RaycastHit hit, Vector3 direction, float deltaTime)
    {
        if (_isEnemyGrabbed)
        {
            // With one enemy held, other targets in the ray are still damaged or healed, but no
            // second grab is tried.
            if (ReferencingUtility.GetPhysRef<IDamagable>(hit.Collider) is { } target)
            {
                DamageOrHeal(target, deltaTime);
            }
        }
        else if (DamageAndGrab(hit.Collider, deltaTime))
        {
            // The hit that grabs skips the push and the hazard spawn, so the newly joined enemy is
            // not knocked away from the joint.
            return;
        }

        Push(hit, direction);
        if (_spawnHazards)
        {
            _hazardSpawnModule?.TrySpawnHazard(hit);
        }
    }

    // A held enemy switched off mid-hold, or the hand switched off, would otherwise stay stunned for good.
    protected override void OnDisabled()
    {
        if (_isEnemyGrabbed)
        {
            Release();
        }
    }

    private void MeasureHoldDistance(Vector3 aimTarget)
    {
        var origin = Origin;
        var dir = Direction(origin, aimTarget);
        _currentDistanceToTarget = _startDistanceToTarget;
        // A zero direction cannot be cast along, so the distance from the grab is kept as it is.
        if (dir != Vector3.Zero
            && Physics.SphereCast(origin, HoldProbeRadius, dir, out var hit, _startDistanceToTarget, _groundLayers, QueryTriggerInteraction.Ignore))
        {
            // Ground shortens the hold: grabbed at 10 with ground touched 6 away, the enemy is
            // held at 6. The upper clamp matters because the sphere has a radius, so its contact
            // point can lie slightly farther than the cast distance.
            _currentDistanceToTarget = Math.Clamp(_startDistanceToTarget, 0f, Vector3.Distance(origin, hit.Point));
        }
    }

    private void Hold(Vector3 aimTarget, float deltaTime)
    {
        var enemy = _targetEnemy;
        // Checked before anything touches the enemy, as it may have died, been destroyed or been
        // switched off since the last call.
        if (enemy is null || enemy.IsDestroyed || !enemy.Root.ActiveInHierarchy || !enemy.IsAlive)
        {
            Release();
            return;
        }

        var origin = Origin;
        var dir = Direction(origin, aimTarget);
        // When the aim point coincides with the origin, dir is zero and the hold point becomes the
        // origin itself.
        _targetPos = origin + dir * _currentDistanceToTarget;
        if (_joint is not null)
        {
            // The held spine bone is connected to this joint, so moving the joint's transform is
            // what drags the enemy along.
            _joint.Transform.Position = _targetPos;
        }

        // The held enemy takes its damage here whether or not the ray touches it; MakeBeam leaves
        // it out so that it is not charged twice.
        Damage(enemy, deltaTime);
        var bonePosition = _targetEnemtBone is { IsDestroyed: false } bone ? bone.Position : _targetPos;
        SetBeam(origin, bonePosition);
        if (_targetChain is not null)
        {
            _targetChain.Position = bonePosition;
            // Without a usable direction the chain end keeps the facing it had.
            if (dir != Vector3.Zero)
            {
                _targetChain.Forward = dir;
            }
        }
    }

    private void MakeBeam(Vector3 aimTarget, float deltaTime)
    {
        var origin = Origin;
        var dir = Direction(origin, aimTarget);
        // During a hold the ray ends at the hold distance, so targets beyond the held enemy are
        // not hit.
        float length = _isEnemyGrabbed ? _currentDistanceToTarget : _maxDistance;
        if (dir != Vector3.Zero && Physics.Raycast(origin, dir, out var hit, length, _layers, QueryTriggerInteraction.Ignore))
        {
            // The comparison goes through HealthTarget because the collider struck may belong to a
            // body part, whose damagable is a different object from the enemy that owns the
            // health.
            bool onHeld = _isEnemyGrabbed && hit.Collider.SceneObject.GetComponent<IDamagable>() is { } own
                                          && ReferenceEquals(own.HealthTarget, _targetEnemy);
            if (!onHeld)
            {
                OnHitCollider(hit, (_rayOirign ?? Transform).Forward, deltaTime);
            }

            SetBeam(origin, hit.Point);
            return;
        }

        SetBeam(origin, origin + dir * length);
    }

    /// <summary>Damages (or, for a pet, heals) what the collider belongs to; true when that grabbed an enemy.</summary>
    private bool DamageAndGrab(Collider collider, float deltaTime)
    {
        var target = ReferencingUtility.GetPhysRef<IDamagable>(collider);
        // DamageOrHeal does its work inside this condition: a pet is healed and then leaves here,
        // so it can never be grabbed.
        if (target is null || !DamageOrHeal(target, deltaTime))
        {
            return false;
        }

        // A dying enemy is only damaged: the chain does not take up what it has just let go.
        if (target.HealthTarget is Enemy { IsBoss: false, IsAlive: true } enemy && enemy.Body?.MiddleSpine is { } spine)
        {
            Grab(enemy, spine);
            return true;
        }

        return false;
    }

    /// <summary>Heals a pet by the pet heal power over the frame, damages anything else; false for a pet.</summary>
    private bool DamageOrHeal(IDamagable target, float deltaTime)
    {
        if (target.Type == TargetType.Pet)
        {
            target.Heal((_config?.PetHealPower ?? 0f) * deltaTime);
            return false;
        }

        Damage(target, deltaTime);
        return true;
    }

    private void Damage(IDamagable target, float deltaTime)
    {
        if (_config is null)
        {
            return;
        }

        // The target's type selects one of the configured rates per second; at 30 and a deltaTime
        // of 0.02 the target takes 0.6.
        float perSecond = TargetDamage.For(target.Type, _config.CreatureDamage, _config.BossDamage, _config.ObstacleDamage,
            _config.ProtectionDamage);
        target.TakeDamage(perSecond * deltaTime, _config.Element);
        if (_config.Condition.IsSet)
        {
            target.ApplyCondition(_config.Condition);
        }
    }

    private void Push(RaycastHit hit, Vector3 direction)
    {
        // The damage dealt just before may have destroyed the collider, so it is checked again
        // before its components are read.
        if (_config is null || hit.Collider.IsDestroyed)
        {
            return;
        }

        // A puppet force of 0 turns off the muscle hit only; a bone that has a Rigidbody then
        // falls through to the ordinary push below.
        if (_config.PuppetPushForce != 0f && hit.Collider.SceneObject.TryGetComponent<EnemyBone>(out var bone))
        {
            bone.HitMuscle(direction * _config.PuppetPushForce, hit.Point, _config.Element);
        }
        else if (hit.Collider.SceneObject.GetComponent<Rigidbody>() is { } body)
        {
            body.AddForceAtPosition(direction * _config.PushForce, hit.Point);
        }
    }

    private void Grab(Enemy enemy, EnemyBone spine)
    {
        _targetEnemy = enemy;
        _isEnemyGrabbed = true;
        // The count lives on the enemy so that several chains can share it; each Grab adds one and
        // the matching Release takes one away.
        enemy.GrabCount++;
        enemy.Stun();
        _targetEnemtBone = spine;
        _targetPos = spine.Position;
        // Keeping the distance found at the grab holds the enemy where it was caught instead of
        // jerking it to a preset length.
        _startDistanceToTarget = Vector3.Distance(Origin, _targetPos);
        _currentDistanceToTarget = _startDistanceToTarget;
        if (_joint is not null)
        {
            // Moved onto the bone before connecting, so the joint does not start from where it was
            // last left.
            _joint.Transform.Position = _targetPos;
            _joint.ConnectedBody = spine.Rigidbody;
        }

        if (_targetChain is not null)
        {
            _targetChain.Position = _targetPos;
            _targetChain.SceneObject.SetActive(true);
        }
    }

    private void Release()
    {
        _isEnemyGrabbed = false;
        if (_joint is not null)
        {
            _joint.ConnectedBody = null;
        }

        // A destroyed enemy is left untouched, but the joint, the references and the chain end are
        // still cleared.
        if (_targetEnemy is { IsDestroyed: false } enemy)
        {
            // A second chain may hold the same enemy: it stays stunned until the last one lets go.
            enemy.GrabCount = Math.Max(0, enemy.GrabCount - 1);
            if (enemy.GrabCount == 0)
            {
                enemy.BreakStun();
            }
        }

        // Once this is null, a repeated Release cannot lower the enemy's count a second time.
        _targetEnemy = null;
        _targetEnemtBone = null;
        _targetChain?.SceneObject.SetActive(false);
    }

    private void SetBeam(Vector3 start, Vector3 end)
    {
        if (_beamFX is null)
        {
            return;
        }

        _beamFX.SetStart(start);
        _beamFX.SetEnd(end);
    }

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        // Gives a unit vector or exactly zero, which callers compare against to skip casts and
        // turns.
        return length > DirectionEpsilon ? d / length : Vector3.Zero;
    }
}
