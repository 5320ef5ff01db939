/*
 * Turns an enemy's element powers into slowed, frozen, squashed or broken states of its model and
 * ragdoll. Each power setter stores its value, drives its effect, and the metal, glass, ice and
 * melt setters then have the freeze state worked out again from all four values. Being frozen
 * stops the animator, makes the ragdoll kinematic, blocks shield changes and, together with death,
 * leads to a pooled statue that replaces the enemy. Armour and shard calls fan out to the bones,
 * which keep their own broken state. Creation prepares lists, scales and the death subscription;
 * the shield and head muscle are looked up at start.
 */
using System.Collections;
using System.Numerics;
using Audio.Events;
using Data;
using Enemies.FX;
using Enemies.Protection;
using FX.EnemyFX;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Pooling;
using R3;

namespace Enemies;

/// <summary>
/// The physical and visual side of an enemy: the animated model and its animator, the ragdoll that follows it,
/// the bones with their shards and armour, the condition and power effects, the frozen statues and the numbers
/// the bones crack by. The enemy forwards its element powers here; the body slows, freezes, flattens and breaks.
/// </summary>
public class EnemyBody : Behaviour, IEnemyBody, IUpdateCallback
{
    /// <summary>
    /// These names are passed to the animator as bools, so they must match the parameters in the
    /// controllers exactly.
    /// </summary>
    private const string _meltAnimParameter = "IsMelting";
    private const string _blackHoleAnimParameter = "IsBlackHole";
    private const string _vinesAnimParameter = "IsVines";

    /// <summary>
    /// The four freezing thresholds are compared with powers clamped to 0..1, so a value above 1
    /// would mean that power can never freeze the body.
    /// </summary>
    [Serialized] private float _freezingMetallicPower = 0.95f;
    [Serialized] private float _freezingGlassPower = 0.95f;
    [Serialized] private float _freezingIcePower = 0.95f;
    [Serialized] private float _freezingMeltPower = 0.95f;
    /// <summary>
    /// Reaching these powers breaks armour and shards long before a freeze: with the defaults, melt
    /// breaks them at 0.2 and freezes at 0.95.
    /// </summary>
    [Serialized] private float _breakingPumpPower = 0.3f;
    [Serialized] private float _breakingMeltPower = 0.2f;
    [Serialized] private Enemy? _self;
    [Serialized] private bool _raiseShieldOnStart = true;
    /// <summary>
    /// Ties the enemy's invulnerability to the raised state: set when the shield goes up, cleared
    /// when it comes down.
    /// </summary>
    [Serialized] private bool _invulnerableWithShield;

    [Serialized] private bool _isCrackable = true;
    /// <summary>
    /// The bones turn an impulse into damage linearly between these two: with 85, 250 and a maximum
    /// damage of 100, an impulse of 167.5 deals 100 * 82.5 / 165 = 50. Their difference is the
    /// divisor, so the two must not be equal.
    /// </summary>
    [Serialized] private float _minCrackImpulse = 85f;
    [Serialized] private float _maxCrackImpulse = 250f;
    [Serialized] private float _maxCrackDamage = 100f;
    /// <summary>
    /// Minimum time between cracks that don't come from collisions; the next field is the same for
    /// collisions. Both are measured from the one crack time shared by the whole body, so a crack
    /// on one bone also holds back the others.
    /// </summary>
    [Serialized] private float _crackInterval = 0.8f;
    [Serialized] private float _collisionCrackInterval = 0.3f;
    [Serialized] private SceneObject? _crackBlood;
    [Serialized] private AudioEvent? _crackSound;
    [Serialized] private float _crackSoundInterval = 2f;

    [Serialized] private RuntimeAnimatorController? _defaultController;
    [Serialized] private RuntimeAnimatorController? _shieldController;
    [Serialized] private Animator? _animator;
    [Serialized] private Transform? _rootRig;
    [Serialized] private Transform? _headRig;
    [Serialized] private Renderer? _renderer;
    [Serialized] private List<Renderer>? _additionalRenderers;
    [Serialized] private Material? _deadMaterial;

    [Serialized] private Ragdoll? _ragdoll;
    [Serialized] private EnemyBone? _rootBone;
    [Serialized] private EnemyBone? _middleSpineBone;
    [Serialized] private EnemyBone? _headBone;
    [Serialized] private List<EnemyBone>? _allBones;
    [Serialized] private List<ConditionFX>? _conditionsFX;
    [Serialized] private EnemyFX? _metalLiquidFX;
    [Serialized] private EnemyFX? _glassFX;
    [Serialized] private EnemyFX? _iceFX;
    [Serialized] private EnemyFX? _pumpFX;
    [Serialized] private EnemyFX? _meltFX;
    [Serialized] private SceneObject? _metalFrozenModelTemplate;
    [Serialized] private SceneObject? _glassFrozenModelTemplate;
    [Serialized] private SceneObject? _iceFrozenModelTemplate;
    [Serialized] private EnemyFX? _dissolveFX;
    [Serialized] private EnemyFX? _blackHoleFX;
    [Serialized] private SceneObject? _blackHoleTemplate;
    [Serialized] private SceneObject? _crumbleFXTemplate;

    /// <summary>
    /// Scale before any melting. The melt squash is computed from it, so it must be read before the
    /// first melt power is applied.
    /// </summary>
    private Vector3 _originalScale = Vector3.One;
    private bool _isKinematic;
    private float _metallicPower;
    private float _glassPower;
    private float _pumpPower;
    private float _icePower;
    private float _meltPower;
    private float _blackHolePower;
    private Hands.Beam.BlackHole? _blackHole;
    private float _vinesPower;
    private ProtectiveElement? _shield;
    private bool _hasUnbrokenShield;
    /// <summary>
    /// Largest head offset that still counts as balanced, despite the name. Creation rescales it by
    /// the body's height, so a body of scale 2 tolerates 1.6.
    /// </summary>
    private float _minHeadBalanceDistance = 0.8f;
    private Muscle? _headMuscle;
    /// <summary>
    /// Set when a statue is requested, not when it appears, and not cleared in this class, so a
    /// body asks for one statue at most.
    /// </summary>
    private bool _isFrozenModelSpawned;
    private EnemyFrozenModel? _frozenModel;
    private SceneObject? _statueTemplateOfDeath;

    public bool CanBeCrumbled { get; private set; }

    /// <summary>
    /// Negative infinity lets the very first crack through, since no elapsed time is below it plus
    /// an interval.
    /// </summary>
    public float LastCrackTime { get; set; } = float.NegativeInfinity;

    public float LastCrackSoundTime { get; set; } = float.NegativeInfinity;

    public bool IsFrozen { get; private set; }

    public bool ShieldRaised { get; private set; }

    public Vector3 FXScale { get; private set; } = Vector3.One;

    public Enemy? Self => _self;

    public bool IsCrackable => _isCrackable;

    public float MinCrackImpulse => _minCrackImpulse;

    public float MaxCrackImpulse => _maxCrackImpulse;

    public float MaxCrackDamage => _maxCrackDamage;

    public SceneObject? CrackBlood => _crackBlood;

    public AudioEvent? CrackSound => _crackSound;

    public float CrackInterval => _crackInterval;

    public float CollisionCrackInterval => _collisionCrackInterval;

    public float CrackSoundInterval => _crackSoundInterval;

    /// <summary>The animated model's root (the animator's transform).</summary>
    public Transform ModelRoot => _animator?.Transform ?? Transform;

    public Animator? Animator => _animator;

    public Ragdoll? Ragdoll => _ragdoll;

    public Renderer? ModelRederer => _renderer;

    public EnemyBone? RootBone => _rootBone;

    public EnemyBone? MiddleSpine => _middleSpineBone;

    IEnemyBone? IEnemyBody.MiddleSpine => _middleSpineBone;

    IReadOnlyList<IEnemyBone> IEnemyBody.AllBones => AllBones;

    public EnemyBone? Head => _headBone;

    /// <summary>
    /// Creates the list on first use, so callers that come before creation get an empty list and
    /// not null.
    /// </summary>
    public IReadOnlyList<EnemyBone> AllBones => _allBones ??= new();

    public EnemyFrozenModel? FrozenModel => _frozenModel;

    public bool HasUnbrokenShield => _hasUnbrokenShield;

    /// <summary>The black hole opened under the enemy, while its power lasts.</summary>
    public Hands.Beam.BlackHole? BlackHole => _blackHole;

    protected override void OnCreated()
    {
        _allBones ??= new List<EnemyBone>();
        _conditionsFX ??= new List<ConditionFX>();
        _additionalRenderers ??= new List<Renderer>();
        _originalScale = Transform.LocalScale;
        _minHeadBalanceDistance = 0.8f * _originalScale.Y;
        CanBeCrumbled = _crumbleFXTemplate is not null;
        FXScale = _self is not null ? _self.Transform.LocalScale : Vector3.One;
        foreach (var entry in _conditionsFX)
        {
            if (entry.FX is { IsDestroyed: false } fx)
            {
                fx.FXScale = FXScale;
            }
        }

        // The list mixes optional effects, so a body may leave out any of them.
        foreach (var fx in (ReadOnlySpan<EnemyFX?>)[_glassFX, _dissolveFX, _iceFX, _pumpFX, _meltFX, _blackHoleFX])
        {
            if (fx is not null)
            {
                fx.FXScale = FXScale;
            }
        }

        SetDefaultAnimatorController();
        _self ??= GetComponentInParent<Enemy>();
        // The body is passed as state to a static handler, which avoids a closure, and the
        // subscription is tied to this component's lifetime.
        _self?.Died.Subscribe(this, static (_, body) => body.OnEnemyDied()).AddTo(this);
    }

    protected override void OnStarted()
    {
        // Waits for start because each bone finds its armour in its own creation step; an earlier
        // search could miss the shield.
        FindShield();
        // Without a ragdoll or a head rig the muscle stays null, and the body then counts as
        // balanced.
        if (_ragdoll is not null && _headRig is not null)
        {
            _headMuscle = _ragdoll.GetMuscle(_headRig);
        }
    }

    public void OnUpdate()
    {
        // The shield's death is noticed by polling. Lowering must come before the flag is cleared,
        // because LowerShield does nothing without it; once cleared, the check costs nothing more.
        if (_hasUnbrokenShield && _shield is { IsAlive: false })
        {
            LowerShield();
            _hasUnbrokenShield = false;
        }
    }

    public void Teleport(Vector3 position, Quaternion rotation) => _ragdoll?.Teleport(position, rotation);

    /// <summary>The head bone is close to where the animation wants the head.</summary>
    public bool HasBalance => _headBone is null || _headMuscle is null
                              || Vector3.Distance(_headBone.Position, _headMuscle.TargetPosition) < _minHeadBalanceDistance;

    /// <summary>
    /// Stuns are not counted: a single BreakStun ends any number of them.
    /// </summary>
    public void Stun()
    {
        if (_ragdoll is not null)
        {
            _ragdoll.State = RagdollState.Dead;
        }
    }

    public void BreakStun()
    {
        if (_ragdoll is not null)
        {
            _ragdoll.State = RagdollState.Alive;
        }
    }

    public void SetMetallicPower(float power)
    {
        // The clamp also keeps the animator speed, taken as 1 minus the power, from going
        // negative.
        _metallicPower = Math.Clamp(power, 0f, 1f);
        ApplyShellPower(_metallicPower, _metalLiquidFX, _metalFrozenModelTemplate);
    }

    public void SetGlassPower(float power)
    {
        _glassPower = Math.Clamp(power, 0f, 1f);
        ApplyShellPower(_glassPower, _glassFX, _glassFrozenModelTemplate);
    }

    public void SetIcePower(float power)
    {
        _icePower = Math.Clamp(power, 0f, 1f);
        ApplyShellPower(_icePower, _iceFX, _iceFrozenModelTemplate);
    }

    public void SetPumpPower(float power)
    {
        _pumpPower = Math.Clamp(power, 0f, 1f);
        _pumpFX?.SetPower(_pumpPower);
        // Armour goes first because a bone refuses to drop its shards while its armour lives.
        // Repeating this on later calls is harmless, as broken armour and shards are skipped.
        if (_pumpPower >= _breakingPumpPower)
        {
            BreakProtection();
            BreakShards(true);
        }
    }

    public void SetMeltPower(float power)
    {
        _meltPower = Math.Clamp(power, 0f, 1f);
        _meltFX?.SetPower(_meltPower);
        _animator?.SetBool(_meltAnimParameter, _meltPower > 0f);
        var s = _originalScale;
        // Moves the height from its original value towards 0.05: at height 1, power 0.5 gives
        // 0.525, power 1 gives 0.05 and power 0 restores it. Starting from the original scale
        // keeps repeated calls from adding up.
        Transform.LocalScale = new Vector3(s.X, s.Y + _meltPower * (0.05f - s.Y), s.Z);
        if (_meltPower >= _breakingMeltPower)
        {
            BreakProtection();
            BreakShards(true);
        }

        // Must follow the assignment of the melt power, which is one of the four values the check
        // reads.
        CheckFreezeState();
    }

    public void SetBlackHolePower(float power)
    {
        _blackHolePower = power;
        _animator?.SetBool(_blackHoleAnimParameter, power > 0f);
        if (power > 0f)
        {
            _blackHoleFX?.Play();
        }
        else
        {
            _blackHoleFX?.Stop();
        }

        // Once the enemy is in a black hole, its power still drives the animation and effect above
        // but no longer resizes or releases the hole.
        if (_self is null || _self.IsInBlackHole)
        {
            return;
        }

        // A hole that has gone back to its pool (a level cleanup) is no longer this enemy's.
        if (_blackHole is { } held && (!held.IsCommissioned || held.Enemy != _self))
        {
            _blackHole = null;
        }

        if (power <= 0f)
        {
            _blackHole?.Decommission();
            _blackHole = null;
            return;
        }

        // Takes a hole from the pool on the first positive power; later calls resize the same one
        // until it is released or collapses.
        if (_blackHole is null && _blackHoleTemplate is not null)
        {
            _blackHole = PoolingExt.Pool<Hands.Beam.BlackHole>(_blackHoleTemplate);
            _blackHole.SetTarget(_self);
        }

        if (_blackHole is { } hole)
        {
            hole.SetSize(power);
            // Power is not clamped here, so anything from 1 upwards activates the hole, on each
            // such call.
            if (power >= 1f)
            {
                hole.Activate();
            }
        }
    }

    /// <summary>An attached black hole collapses and is forgotten.</summary>
    public void CollapseBlackHole()
    {
        if (_blackHole is { } hole)
        {
            // Forgotten before it collapses, so a later drop of the power to zero can't send the
            // collapsing hole back to its pool early.
            _blackHole = null;
            hole.Collapse(0f);
        }
    }

    public void SetVinesPower(float power)
    {
        _vinesPower = power;
        _animator?.SetBool(_vinesAnimParameter, power > 0f);
    }

    public void Dissolve()
    {
        // Holds the ragdoll still without marking the body frozen, so the shield rules and statues
        // are unaffected.
        SetKinematic(true);
        foreach (var bone in AllBones)
        {
            bone.ToggleCollider(false);
        }

        BreakProtection();
        BreakShards(true);
        if (_animator is not null)
        {
            _animator.Speed = 0f;
        }

        _dissolveFX?.Play();
    }

    /// <summary>Armour and shards break off with force, a pooled crumble effect takes the body's pose and the enemy is hidden.</summary>
    public void Crumble()
    {
        // Shards are detached into the world here, before the enemy is hidden; shards still
        // attached would vanish with it.
        BreakShardsAndProtection(true);
        if (_crumbleFXTemplate is not null)
        {
            // The effect must copy the pose while the body is still shown, so this comes before
            // the enemy is deactivated.
            PoolingExt.Pool<EnemyCrumbleFX>(_crumbleFXTemplate).TakeTheForm(this);
        }

        EnemyObject.SetActive(false);
    }

    public void ApplyDeadAppearance()
    {
        if (_deadMaterial is null)
        {
            return;
        }

        if (_renderer is not null)
        {
            // Fills each material slot and assigns the array back, so a model with several
            // submeshes changes completely.
            var materials = _renderer.SharedMaterials;
            Array.Fill(materials, _deadMaterial);
            _renderer.SharedMaterials = materials;
        }

        foreach (var r in _additionalRenderers ?? [])
        {
            if (!r.IsDestroyed)
            {
                r.SharedMaterial = _deadMaterial;
            }
        }
    }

    /// <summary>
    /// Switches each entry registered for the element, so one condition can drive several effects.
    /// </summary>
    public void ToggleEffect(Symbol? element, bool state)
    {
        foreach (var entry in _conditionsFX ?? [])
        {
            if (entry.Element == element && entry.FX is { IsDestroyed: false } fx)
            {
                if (state)
                {
                    fx.Play();
                }
                else
                {
                    fx.Stop();
                }
            }
        }
    }

    public void UpdateEffect(Symbol? element)
    {
        foreach (var entry in _conditionsFX ?? [])
        {
            if (entry.Element == element)
            {
                entry.FX?.OnUpdate();
                // Stops at the first entry for the element, even if that entry has no effect.
                return;
            }
        }
    }

    /// <summary>
    /// Any one power at its threshold is enough, so the body thaws when the last of them falls
    /// below: glass at 0.96 with ice at 0.97 stays frozen after glass drops to 0.5. The result also
    /// overrides a state set directly through SetFreeze.
    /// </summary>
    public void CheckFreezeState()
        => SetFreeze(_glassPower >= _freezingGlassPower || _metallicPower >= _freezingMetallicPower
                     || _icePower >= _freezingIcePower || _meltPower >= _freezingMeltPower);

    public void SetFreeze(bool state)
    {
        if (state == IsFrozen)
        {
            return;
        }

        IsFrozen = state;
        if (state && _animator is not null)
        {
            // Stops the animation even when the power is below 1, such as 0.95, which would
            // otherwise leave it creeping at 0.05.
            _animator.Speed = 0f;
        }

        SetKinematic(state);
    }

    public void SetKinematic(bool state)
    {
        // One flag is shared by freezing and dissolving and is not counted, so the last caller
        // decides the ragdoll mode.
        if (state == _isKinematic)
        {
            return;
        }

        _isKinematic = state;
        if (_ragdoll is not null)
        {
            _ragdoll.Mode = state ? RagdollMode.Kinematic : RagdollMode.Active;
        }
    }

    /// <summary>
    /// Needs a living shield that is not yet raised and a body that is not frozen; otherwise the
    /// call is ignored.
    /// </summary>
    public void RaiseShield()
    {
        if (!_hasUnbrokenShield || ShieldRaised || IsFrozen)
        {
            return;
        }

        ShieldRaised = true;
        SetAnimatorController(_shieldController);
        if (_invulnerableWithShield)
        {
            _self?.SetInvulnerability(true);
        }
    }

    public void LowerShield()
    {
        // The shield flag must still be set here, which is why callers clear it only after
        // lowering.
        if (!_hasUnbrokenShield || !ShieldRaised || IsFrozen)
        {
            return;
        }

        ShieldRaised = false;
        SetDefaultAnimatorController();
        if (_invulnerableWithShield)
        {
            _self?.SetInvulnerability(false);
        }
    }

    public void SetAnimatorController(RuntimeAnimatorController? controller)
    {
        // A missing controller keeps the current one, so an enemy without a shield controller can
        // raise its shield with its normal animations.
        if (_animator is not null && controller is not null)
        {
            _animator.Controller = controller;
        }
    }

    public void SetDefaultAnimatorController() => SetAnimatorController(_defaultController);

    public void BreakShards(bool withForce)
    {
        foreach (var bone in AllBones)
        {
            bone.BreakShards(withForce);
        }
    }

    public void BreakProtection()
    {
        foreach (var bone in AllBones)
        {
            bone.BreakProtection();
        }
    }

    public void BreakShardsAndProtection(bool withForce)
    {
        foreach (var bone in AllBones)
        {
            // Within each bone the armour breaks first, or the bone would keep its shards.
            bone.BreakProtection();
            bone.BreakShards(withForce);
        }
    }

    public bool HasUnbrokenShards()
    {
        foreach (var bone in AllBones)
        {
            if (bone.HasUnbrokenShards)
            {
                return true;
            }
        }

        return false;
    }

    public bool HasUnbrokenShardsOrProtection()
    {
        foreach (var bone in AllBones)
        {
            if (bone.HasUnbrokenShards || bone.HasUnbrokenProtection)
            {
                return true;
            }
        }

        return false;
    }

    public void PushShards(Vector3 force, ForceMode mode)
    {
        foreach (var bone in AllBones)
        {
            bone.PushShards(force, mode);
        }
    }

    public void PushProtectionShards(Vector3 force, ForceMode mode)
    {
        foreach (var bone in AllBones)
        {
            bone.PushProtectionShards(force, mode);
        }
    }

    public void EnableShardsAndProtection()
    {
        foreach (var bone in AllBones)
        {
            bone.EnableShards();
            bone.EnableProtection();
        }
    }

    public void DisableShardsAndProtection()
    {
        foreach (var bone in AllBones)
        {
            bone.DisableShards();
            bone.DisableProtection();
        }

        // The statue belongs to the remains being cleared away, so it goes back to its pool as
        // well.
        _frozenModel?.Decommission();
    }

    public void ToggleGravity(bool state)
    {
        foreach (var bone in AllBones)
        {
            bone.ToggleGravity(state);
        }
    }

    public void SetTrigger(bool state)
    {
        foreach (var bone in AllBones)
        {
            bone.SetTrigger(state);
        }
    }

    public static Vector3 ScaleByFX(Vector3 value, Vector3 fxScale) => value * fxScale;

    /// <summary>
    /// Hiding acts on the whole enemy; if that is missing or destroyed, the body's own object is
    /// used.
    /// </summary>
    private SceneObject EnemyObject => _self is { IsDestroyed: false } self ? self.SceneObject : SceneObject;

    private void FindShield()
    {
        foreach (var bone in AllBones)
        {
            // The first living shield in bone order is taken and any others are ignored. The flag
            // is set before raising because RaiseShield checks it.
            if (bone.Protection is { IsAlive: true, ProtectionType: ProtectionType.Shield } shield)
            {
                _shield = shield;
                _hasUnbrokenShield = true;
                if (_raiseShieldOnStart)
                {
                    RaiseShield();
                }

                return;
            }
        }
    }

    private void ApplyShellPower(float power, EnemyFX? fx, SceneObject? statueTemplate)
    {
        if (_animator is not null)
        {
            // Speed can only go down here, so the strongest slow wins: metal at 0.4 gives 0.6,
            // glass at 0.7 then gives 0.3, and a later weaker power leaves it at 0.3.
            _animator.Speed = MathF.Min(_animator.Speed, 1f - power);
        }

        fx?.SetPower(power);
        // Runs before the statue checks below, which depend on whether this very power has just
        // frozen the body.
        CheckFreezeState();
        // Whichever power froze the body, the last one set through here while it is frozen picks
        // the statue.
        if (IsFrozen && statueTemplate is not null)
        {
            // Remembered so that an enemy this power kills while frozen still turns to a statue when it dies.
            _statueTemplateOfDeath = statueTemplate;
        }

        // Covers a body frozen after the enemy's health ran out, when the death event may already
        // have passed; a death while frozen is handled by OnEnemyDied.
        if (IsFrozen && !_isFrozenModelSpawned && _self is not null && _self.CurrentHealth <= 0f && statueTemplate is not null)
        {
            SpawnFrozenModel(statueTemplate);
        }
    }

    /// <summary>Called when the enemy dies: a frozen body turns into the statue of the power that froze it.</summary>
    private void OnEnemyDied()
    {
        if (IsFrozen && !_isFrozenModelSpawned && _statueTemplateOfDeath is not null)
        {
            SpawnFrozenModel(_statueTemplateOfDeath);
        }
    }

    private void SpawnFrozenModel(SceneObject template)
    {
        // Set before the routine's wait, so a death and a power change in the same frame can't
        // request two statues.
        _isFrozenModelSpawned = true;
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(SpawnFrozenModelRoutine(template));
        }
    }

    private IEnumerator SpawnFrozenModelRoutine(SceneObject template)
    {
        // Lets the frame finish before the pose is copied. The wait stands outside the try blocks
        // because C# forbids yield return in a try that has a catch.
        yield return WaitEndOfFrame.Instance;
        try
        {
            _frozenModel = PoolingExt.Pool<EnemyFrozenModel>(template);
        }
        catch (Exception ex)
        {
            // No statue to stand in for the enemy: it stays as it is.
            Log.Exception(ex, this);
            yield break;
        }

        try
        {
            if (_rootRig is not null)
            {
                _frozenModel.TakeTheForm(_rootRig);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }

        // The statue stands in for the enemy whether or not the pose could be copied.
        EnemyObject.SetActive(false);
    }
}
