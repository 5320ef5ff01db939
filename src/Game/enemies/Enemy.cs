/*
 * Holds an enemy's health and conditions and turns hits, elements and forces into calls on its
 * body, its controller and the hub. Fatal powers, Dissolve, Crumble and delayed kills all end in
 * TakeDamage, which calls Die when health runs out. Power setters clamp and pass the value to the
 * body; metal, glass and ice then lower the speed factor, while melt, black hole and vines update
 * a shared hold. SetReason combines the holds and informs the controller. OnCreated must run
 * first, as it fills health, finds the body and subscribes to the conditions.
 */
using System.Numerics;
using Audio;
using Audio.Events;
using Data;
using Data.Contracts;
using Data.Elements;
using Enemies.Controllers;
using Engine;
using R3;
using SignalsFramework;
using UpdateSys;

namespace Enemies;

/// <summary>
/// The entity the hands fight: health, timed conditions, seven element powers, stun, balance, flight, dissolving,
/// crumbling and death. Bones route their hits here; the body draws and moves what happens.
/// <para>
/// What holds it still is kept as separate reasons (<see cref="ImmobilizeReasons"/>): stun, lost balance, an
/// immobilising condition, and melt, black-hole or vines power. Each is held and released on its own, and the
/// enemy moves only when none holds it.
/// </para>
/// </summary>
public class Enemy : Behaviour, IHealth, IDamagable, ITargetable, Levels.ILevelEnemy, IUpdatable, IUpdateCallback, IFixedUpdateCallback
{
    /// <summary>
    /// Seconds of flight during which bones are cracked; time spent grabbed does not count.
    /// </summary>
    public const float FlightCrackDuration = 7f;
    /// <summary>
    /// Seconds after the latest addition before melt, black-hole or vines power begins to fall.
    /// </summary>
    public const float PowerReduceDelay = 0.3f;

    [Serialized] private float _maxHealth = 100f;
    /// <summary>
    /// Damage, conditions, powers and dissolving that name one of these elements are refused. A
    /// null entry matches calls made with a null element.
    /// </summary>
    [Serialized] private List<Symbol?> _ignoredElements = new();
    [Serialized] private bool _isBoss;

    /// <summary>
    /// From these levels upward a power deals the enemy all its remaining health. The melt level
    /// also decides IsMelted.
    /// </summary>
    [Serialized] private float _fatalMetallicPower = 0.95f;
    [Serialized] private float _fatalGlassPower = 0.95f;
    [Serialized] private float _fatalIcePower = 0.95f;
    [Serialized] private float _fatalMeltPower = 0.95f;
    [Serialized] private float _fatalVinesPower = 0.95f;

    /// <summary>
    /// Share of each added power that is lost: 0 lets all of it in, 1 lets in none.
    /// </summary>
    [Serialized] private float _metallicResistance;
    [Serialized] private float _glassResistance;
    [Serialized] private float _iceResistance;
    [Serialized] private float _meltResistance;
    [Serialized] private float _vinesResistance;
    [Serialized] private float _pumpResistance;
    [Serialized] private float _blackHoleResistance;

    /// <summary>
    /// Power lost per second once the delay is over; at 0.5 a full power is gone in 2 seconds.
    /// </summary>
    [Serialized] private float _meltPowerReduceSpeed = 0.5f;
    [Serialized] private float _blackHoleReduceSpeed = 0.5f;
    [Serialized] private float _vinesReduceSpeed = 0.5f;

    [Serialized] private ConditionsProcessor _conditionsProcessor = new();

    [Serialized] private EnemyBody? _body;
    [Serialized] private EnemyController? _controller;

    [Serialized] private float _flyingCrackImpulse = 65f;

    [Serialized] private AudioEvent? _hitSound;
    [Serialized] private AudioEvent? _hitVoiceSound;
    /// <summary>
    /// One interval serves both hit sounds, so they play together or not at all.
    /// </summary>
    [Serialized] private float _hitSoundsInterval = 0.6f;

    private readonly Subject<Enemy> _dissolved = new();
    private readonly Subject<Enemy> _pulledByBlackHole = new();
    private readonly Subject<Enemy> _died = new();

    /// <summary>What the enemy calls on its body: its <see cref="EnemyBody"/> (the designer's, else the one on its own object), else another body found there.</summary>
    private IEnemyBody? _bodyCalls;
    private float _currentHealth;
    private float _lastHitSoundTime;
    private ImmobilizeReasons _immobilizeReasons;
    /// <summary>
    /// Number of bits set in _immobilizeReasons. SetReason writes both, and they must stay in step
    /// because IsImmobilized reads only this one.
    /// </summary>
    private int _immobilizeCount;
    private bool _isStunned;
    private bool _isInBlackHole;
    /// <summary>
    /// True while registered for system updates, which keeps StartUpdate and StopUpdate in pairs.
    /// </summary>
    private bool _balanceWatched;

    private float _speedModifier = 1f;
    private float _meltPowerAddTime;
    private float _blackHoleAddTime;
    private float _vinesAddTime;

    private Vector3 _flyingVelocity;
    private Vector3 _flyingRotationSpeed;
    /// <summary>
    /// The spine's angles during flight: read from it at take-off, then advanced here and written
    /// back each fixed step.
    /// </summary>
    private Vector3 _eulerAngles;
    private float _crackBonesTimer;
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;

    private Routine? _delayedKill;

    public Observable<Enemy> Dissolved => _dissolved;

    public Observable<Enemy> PulledByBlackHole => _pulledByBlackHole;

    /// <summary>After the body has taken its dead look and the controller has stopped; before the hub hears of it.</summary>
    public Observable<Enemy> Died => _died;

    // --- State other code reads and writes ---

    /// <summary>A delayed kill is pending; cleared again if, when it comes, the enemy survives it (invulnerable).</summary>
    public bool IsDying { get; set; }

    /// <summary>
    /// Writing this directly leaves running conditions in place; SetInvulnerability also removes
    /// them.
    /// </summary>
    public bool IsInvulnerable { get; set; }

    public bool IsDissolved { get; set; }

    public bool IsCrumbled { get; set; }

    public bool HasBalance { get; set; } = true;

    public bool IsBubbled { get; set; }

    public bool IsFlying { get; set; }

    /// <summary>
    /// A count rather than a flag, so the enemy stays grabbed until each grab has been given back.
    /// Flight pauses while it is not zero.
    /// </summary>
    public int GrabCount { get; set; }

    public bool IsGrabbed => GrabCount > 0;

    public bool IsInBlackHole
    {
        get => _isInBlackHole;
        set
        {
            // Stored before the message, so subscribers already read the new state. Each write of
            // true sends the message, even when the value was true before.
            _isInBlackHole = value;
            if (value)
            {
                _pulledByBlackHole.OnNext(this);
            }
        }
    }

    public bool IsStunned => _isStunned;

    /// <summary>Health left: the one sense of "alive" the game uses.</summary>
    public bool IsAlive => _currentHealth > 0f;

    public float MaxHealth => _maxHealth;

    public float CurrentHealth => _currentHealth;

    /// <summary>How many reasons hold the enemy still.</summary>
    public int ImmobilizeCount => _immobilizeCount;

    public ImmobilizeReasons ImmobilizeReasons => _immobilizeReasons;

    public bool IsImmobilized => _immobilizeCount > 0;

    public bool IsFrozen => _bodyCalls is not null && _bodyCalls.IsFrozen;

    public bool IsBoss => _isBoss;

    public TargetType Type => _isBoss ? TargetType.Boss : TargetType.Creature;

    public SceneObject Root => SceneObject;

    public bool IsActive => SceneObject.ActiveInHierarchy;

    public IHealth HealthTarget => this;

    public IDamagable DamagableTarget => this;

    /// <summary>Where the body's model root is; the enemy's own position without a body.</summary>
    public Vector3 Position => _bodyCalls is not null ? _bodyCalls.ModelRoot.Position : Transform.Position;

    public EnemyBody? Body => _body;

    public EnemyController? Controller => _controller;

    public ConditionsProcessor ConditionsProcessor => _conditionsProcessor;

    // --- Element powers, each kept in 0..1 ---

    public float MetallicPower { get; private set; }

    public float GlassPower { get; private set; }

    public float PumpPower { get; private set; }

    public float IcePower { get; private set; }

    public float MeltPower { get; private set; }

    public float VinesPower { get; private set; }

    public float BlackHolePower { get; private set; }

    /// <summary>Factor on the controller's movement speed; only ever lowered (by metal, glass and ice).</summary>
    public float SpeedModifier
    {
        get => _speedModifier;
        private set
        {
            // The controller hears of real changes only, though the slowing powers assign this on
            // each update of their value.
            if (value == _speedModifier)
            {
                return;
            }

            _speedModifier = value;
            _controller?.OnSpeedModifierChanged(value);
        }
    }

    public bool IsMelted => MeltPower >= _fatalMeltPower;

    protected override void OnCreated()
    {
        _currentHealth = _maxHealth;
        _body ??= GetComponent<EnemyBody>();
        // The designer's body wins; otherwise any component that implements the interface will do,
        // in which case Body stays null while _bodyCalls works.
        _bodyCalls = (IEnemyBody?)_body ?? GetComponent<IEnemyBody>();
        _conditionsProcessor ??= new ConditionsProcessor();
        _conditionsProcessor.Target = this;
        _conditionsProcessor.ImmobilizationState.Subscribe(this, static (state, e) => e.SetReason(ImmobilizeReasons.Conditions, state)).AddTo(this);
        _conditionsProcessor.ConditionAdded.Subscribe(this, static (c, e) => e.OnConditionAdded(c)).AddTo(this);
        _conditionsProcessor.ConditionUpdated.Subscribe(this, static (c, e) => e._bodyCalls?.UpdateEffect(c.Element)).AddTo(this);
        _conditionsProcessor.ConditionRemoved.Subscribe(this, static (c, e) => e.OnConditionRemoved(c)).AddTo(this);
        // Must follow the body lookup, since the pose is taken from the body's model root when
        // there is one.
        TakeStartPose();
    }

    protected override void OnDestroyed() => StopBalanceWatch();

    // --- Damage ---

    public void TakeDamage(float damage, Symbol? element)
    {
        if (!IsIgnoredElement(element))
        {
            TakeDamage(damage);
        }
    }

    public void TakeDamage(float damage)
    {
        // Lets Die run only once: after health has reached zero further damage is refused, and
        // Heal refuses too.
        if (_currentHealth <= 0f || IsInvulnerable)
        {
            return;
        }

        // Health is not clamped: 25 damage on 10 health leaves -15, which CurrentHealth reports as
        // it is.
        _currentHealth -= damage;

        float now = Time.Elapsed;
        if (now >= _lastHitSoundTime + _hitSoundsInterval && (_hitSound is not null || _hitVoiceSound is not null))
        {
            _lastHitSoundTime = now;
            _hitSound?.PoolPlay();
            _hitVoiceSound?.PoolPlay();
        }

        if (_currentHealth <= 0f)
        {
            Die();
        }
    }

    /// <summary>Deals the current health as damage: the enemy dies unless it is invulnerable.</summary>
    public void Kill() => TakeDamage(_currentHealth);

    bool Levels.ILevelEnemy.KillOutsideView => _controller is { } controller && controller.KillOustideFov;

    Vector3 Levels.ILevelEnemy.ModelRootPosition => Position;

    /// <summary>
    /// Falls back to the model position when there is no body, no middle spine, or a spine that is
    /// not a component.
    /// </summary>
    Vector3 Levels.ILevelEnemy.MiddleSpinePosition => _bodyCalls?.MiddleSpine is Component bone ? bone.Transform.Position : Position;

    void Levels.ILevelEnemy.ActivateController() => _controller?.Activate();

    void Levels.ILevelEnemy.DeactivateController() => _controller?.Deactivate();

    void Levels.ILevelEnemy.ReviveController() => _controller?.Revive();

    void Levels.ILevelEnemy.EnableShardsAndProtection() => _body?.EnableShardsAndProtection();

    void Levels.ILevelEnemy.DisableShardsAndProtection() => _body?.DisableShardsAndProtection();

    bool Levels.ILevelEnemy.ShieldRaised => _body is { ShieldRaised: true };

    void Levels.ILevelEnemy.RaiseShield() => _body?.RaiseShield();

    void Levels.ILevelEnemy.LowerShield() => _body?.LowerShield();

    public void KillWithDelay(float delay)
    {
        IsDying = true;
        // A pending kill keeps its own time: a call with 3 seconds followed by one with 1 second
        // still kills after the first 3.
        if (_delayedKill is { IsDone: false })
        {
            return;
        }

        _delayedKill = StartRoutine(DelayedKill(delay));
    }

    /// <summary>Adds health while there is some left; no cap at the maximum.</summary>
    public void Heal(float health)
    {
        if (_currentHealth > 0f)
        {
            _currentHealth += health;
        }
    }

    // --- Conditions ---

    public void ApplyCondition(Condition condition)
    {
        if (IsInvulnerable || IsDissolved || IsIgnoredElement(condition.Element))
        {
            return;
        }

        _conditionsProcessor.ApplyCondition(condition);
    }

    public bool HasCondition(Symbol? element) => _conditionsProcessor.HasCondition(element);

    public bool IsIgnoredElement(Symbol? element)
    {
        var list = _ignoredElements;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == element)
            {
                return true;
            }
        }

        return false;
    }

    public void SetInvulnerability(bool state)
    {
        if (state == IsInvulnerable)
        {
            return;
        }

        // Set before the conditions go, so that one applied in answer to a removal is already
        // refused. Ending invulnerability brings no condition back.
        IsInvulnerable = state;
        if (state)
        {
            _conditionsProcessor.RemoveAllConditions();
        }
    }

    // --- Stun, balance, flight ---

    public void Stun()
    {
        if (_isStunned)
        {
            return;
        }

        _isStunned = true;
        SetReason(ImmobilizeReasons.Stun, true);
        if (_bodyCalls is not null)
        {
            // The body goes limp and loses both protection and shards; BreakStun restores neither
            // of the last two.
            _bodyCalls.Stun();
            _bodyCalls.BreakProtection();
            _bodyCalls.BreakShards(true);
        }
    }

    public void BreakStun()
    {
        if (!_isStunned)
        {
            return;
        }

        _isStunned = false;
        SetReason(ImmobilizeReasons.Stun, false);
        // The hold is released even for a dead enemy, but its body is not told to recover.
        if (_currentHealth > 0f)
        {
            _bodyCalls?.BreakStun();
        }
    }

    public void OnLoseBalance()
    {
        // A new loss cancels a regain still being watched, which could otherwise complete for the
        // earlier fall.
        StopBalanceWatch();
        if (HasBalance)
        {
            // The controller is told of the hold while HasBalance still reads true. A repeated
            // loss skips this block, so the shards are not broken again.
            SetReason(ImmobilizeReasons.Balance, true);
            HasBalance = false;
            _bodyCalls?.BreakShards(true);
        }
    }

    public void OnRegainBalance()
    {
        // The body may still be off balance when the regain is asked for; the hold then stays, and
        // system updates check until the body is ready.
        if (_bodyCalls is not null && !_bodyCalls.HasBalance)
        {
            if (!_balanceWatched)
            {
                _balanceWatched = true;
                this.StartUpdate();
            }

            return;
        }

        CompleteRegainingBalance();
    }

    public void CompleteRegainingBalance()
    {
        // The controller hears of the release while HasBalance still reads false, so a handler
        // must not rely on that flag.
        SetReason(ImmobilizeReasons.Balance, false);
        HasBalance = true;
    }

    /// <summary>The balance watch: registered only between a loss of balance and its regain.</summary>
    void IUpdatable.OnSystemUpdate(float deltaTime)
    {
        if (_bodyCalls is null || _bodyCalls.HasBalance)
        {
            StopBalanceWatch();
            CompleteRegainingBalance();
        }
    }

    public void Fly(Vector3 velocity, Vector3 rotationSpeed)
    {
        // Melt and flight exclude each other: the power is cleared here, and SetMeltPower refuses
        // positive values once IsFlying is set.
        if (MeltPower > 0f)
        {
            SetMeltPower(0f);
        }

        Stun();
        _bodyCalls?.ToggleGravity(false);
        _flyingVelocity = velocity;
        _flyingRotationSpeed = rotationSpeed;
        var spine = _bodyCalls?.MiddleSpine;
        _eulerAngles = spine is not null ? spine.EulerAngles : Vector3.Zero;
        _crackBonesTimer = FlightCrackDuration;
        // Flight lasts until other code writes false; this class only sets the flag.
        IsFlying = true;
    }

    void IFixedUpdateCallback.OnFixedUpdate()
    {
        // A grab suspends the velocity, the spin and the crack timer together, and the flight goes
        // on from there when the count returns to zero.
        if (!IsFlying || GrabCount != 0 || _bodyCalls is null)
        {
            return;
        }

        var spine = _bodyCalls.MiddleSpine;
        float dt = Time.FixedDeltaTime;
        if (spine is not null)
        {
            // Written again each fixed step, so collisions and drag in between do not wear the
            // flight speed down.
            spine.Velocity = _flyingVelocity;
            _eulerAngles += _flyingRotationSpeed * dt;
            spine.EulerAngles = _eulerAngles;
        }

        if (_crackBonesTimer > 0f)
        {
            // One random bone is cracked per fixed step, so steps of 0.02 seconds give about 350
            // cracks in 7 seconds.
            _crackBonesTimer -= dt;
            var bones = _bodyCalls.AllBones;
            if (bones.Count > 0)
            {
                bones[Rand.Range(0, bones.Count)].Crack(_flyingCrackImpulse, false);
            }
        }
    }

    // --- Endings ---

    public void Dissolve(Symbol? element)
    {
        if (!IsIgnoredElement(element))
        {
            Dissolve();
        }
    }

    public void Dissolve()
    {
        if (IsDissolved || IsInvulnerable)
        {
            return;
        }

        // Set before the damage below, because Die reads it to leave the body unstunned, and
        // ApplyCondition refuses new conditions from here on.
        IsDissolved = true;
        _conditionsProcessor.RemoveAllConditions();
        // Clearing the powers resets their look on the body and releases the Powers hold. The
        // speed factor stays where it was, as it can only fall.
        SetBlackHolePower(0f);
        SetGlassPower(0f);
        SetIcePower(0f);
        SetMeltPower(0f);
        SetMetallicPower(0f);
        SetPumpPower(0f);
        SetVinesPower(0f);
        // Death comes before the dissolve message, so Dissolved subscribers find the enemy dead
        // and Died has already been sent. An enemy that was dead before can still dissolve; this
        // call then does nothing.
        TakeDamage(_currentHealth);
        _bodyCalls?.Dissolve();
        _dissolved.OnNext(this);
    }

    public void Crumble()
    {
        if (IsCrumbled || _bodyCalls is null || !_bodyCalls.CanBeCrumbled || IsInvulnerable)
        {
            return;
        }

        IsCrumbled = true;
        // The body crumbles before the damage, so whoever hears of the death meets a crumbled
        // body.
        _bodyCalls.Crumble();
        TakeDamage(_currentHealth);
    }

    /// <summary>
    /// Acts on the body alone; ice power, health and holds are not touched here.
    /// </summary>
    public void Freeze() => _bodyCalls?.SetFreeze(true);

    public void TeleportToStartPos() => _bodyCalls?.Teleport(_startPosition, _startRotation);

    // --- Element powers ---

    public void AddMetallicPower(float power, Symbol? element)
    {
        if (CanAddPower(element))
        {
            // Metal, glass, ice and pump power have no decay, so what is added stays until
            // Dissolve clears it.
            SetMetallicPower(Grow(MetallicPower, power, _metallicResistance));
        }
    }

    public void AddGlassPower(float power, Symbol? element)
    {
        if (CanAddPower(element))
        {
            SetGlassPower(Grow(GlassPower, power, _glassResistance));
        }
    }

    public void AddIcePower(float power, Symbol? element)
    {
        if (CanAddPower(element))
        {
            SetIcePower(Grow(IcePower, power, _iceResistance));
        }
    }

    public void AddPumpPower(float power, Symbol? element)
    {
        if (CanAddPower(element))
        {
            SetPumpPower(Grow(PumpPower, power, _pumpResistance));
        }
    }

    public void AddMeltPower(float power, Symbol? element)
    {
        if (CanAddPower(element))
        {
            SetMeltPower(Grow(MeltPower, power, _meltResistance));
            // Each accepted addition restarts the delay before decay.
            _meltPowerAddTime = Time.Elapsed;
        }
    }

    public void AddBlackHolePower(float power, Symbol? element)
    {
        // Inside the black hole the power is frozen: nothing is added here, and DecayPowers takes
        // nothing away.
        if (CanAddPower(element) && !_isInBlackHole)
        {
            SetBlackHolePower(Grow(BlackHolePower, power, _blackHoleResistance));
            _blackHoleAddTime = Time.Elapsed;
        }
    }

    public void AddVinesPower(float power, Symbol? element)
    {
        if (CanAddPower(element))
        {
            SetVinesPower(Grow(VinesPower, power, _vinesResistance));
            _vinesAddTime = Time.Elapsed;
        }
    }

    /// <summary>
    /// The setters clamp at zero, so reducing by more than is left is allowed and may release the
    /// Powers hold.
    /// </summary>
    public void ReduceMeltPower(float power) => SetMeltPower(MeltPower - power);

    public void ReduceBlackHolePower(float power) => SetBlackHolePower(BlackHolePower - power);

    public void ReduceVinesPower(float power) => SetVinesPower(VinesPower - power);

    void IUpdateCallback.OnUpdate()
    {
        float dt = Time.DeltaTime;
        _conditionsProcessor.ProcessConditions(dt);
        // Health is read after the conditions have run, so if they kill the enemy its powers stay
        // as they were at death.
        if (_currentHealth > 0f)
        {
            DecayPowers(dt);
        }
    }

    private void DecayPowers(float dt)
    {
        float now = Time.Elapsed;
        // Melt of 0.4 added at second 10 holds until 10.3, then falls by 0.5 per second and is
        // gone at about 11.1.
        if (MeltPower > 0f && now >= _meltPowerAddTime + PowerReduceDelay)
        {
            SetMeltPower(MeltPower - _meltPowerReduceSpeed * dt);
        }

        if (BlackHolePower > 0f && !_isInBlackHole && now >= _blackHoleAddTime + PowerReduceDelay)
        {
            SetBlackHolePower(BlackHolePower - _blackHoleReduceSpeed * dt);
        }

        if (VinesPower > 0f && now >= _vinesAddTime + PowerReduceDelay)
        {
            SetVinesPower(VinesPower - _vinesReduceSpeed * dt);
        }
    }

    private bool CanAddPower(Symbol? element) => !IsInvulnerable && !IsIgnoredElement(element);

    /// <summary>
    /// From 0.2, adding 0.5 against a resistance of 0.4 gives 0.2 + 0.5 - 0.2 = 0.5. The result may
    /// pass 1; the setter clamps it.
    /// </summary>
    private static float Grow(float current, float power, float resistance) => current + power - resistance * power;

    private void SetMetallicPower(float value)
    {
        MetallicPower = Math.Clamp(value, 0f, 1f);
        _bodyCalls?.SetMetallicPower(MetallicPower);
        AfterSlowingPower(MetallicPower, _fatalMetallicPower);
    }

    private void SetGlassPower(float value)
    {
        GlassPower = Math.Clamp(value, 0f, 1f);
        _bodyCalls?.SetGlassPower(GlassPower);
        AfterSlowingPower(GlassPower, _fatalGlassPower);
    }

    private void SetIcePower(float value)
    {
        IcePower = Math.Clamp(value, 0f, 1f);
        _bodyCalls?.SetIcePower(IcePower);
        AfterSlowingPower(IcePower, _fatalIcePower);
    }

    private void SetPumpPower(float value)
    {
        // Pump power only changes the body: it has no fatal level, no slowing and no hold.
        PumpPower = Math.Clamp(value, 0f, 1f);
        _bodyCalls?.SetPumpPower(PumpPower);
    }

    private void SetMeltPower(float value)
    {
        // Only positive values are refused in flight; zero must pass so that Dissolve can still
        // clear the power.
        if (value > 0f && IsFlying)
        {
            return;
        }

        // Stored before the fatal damage, so the controller's OnDeath already reads IsMelted as
        // true.
        MeltPower = Math.Clamp(value, 0f, 1f);
        _bodyCalls?.SetMeltPower(MeltPower);
        UpdatePowersReason();
        if (MeltPower >= _fatalMeltPower)
        {
            TakeDamage(_currentHealth);
        }
    }

    private void SetBlackHolePower(float value)
    {
        BlackHolePower = Math.Clamp(value, 0f, 1f);
        _bodyCalls?.SetBlackHolePower(BlackHolePower);
        UpdatePowersReason();
    }

    private void SetVinesPower(float value)
    {
        VinesPower = Math.Clamp(value, 0f, 1f);
        _bodyCalls?.SetVinesPower(VinesPower);
        UpdatePowersReason();
        if (VinesPower >= _fatalVinesPower)
        {
            TakeDamage(_currentHealth);
        }
    }

    private void AfterSlowingPower(float power, float fatal)
    {
        // The minimum keeps the factor from rising: glass at 0.3 gives 0.7, and metal at 0.2 would
        // give 0.8 but leaves 0.7.
        SpeedModifier = MathF.Min(_speedModifier, 1f - power);
        if (power >= fatal)
        {
            TakeDamage(_currentHealth);
        }
    }

    private void UpdatePowersReason()
        => SetReason(ImmobilizeReasons.Powers, MeltPower > 0f || BlackHolePower > 0f || VinesPower > 0f);

    // --- Immobilisation, conditions, death ---

    private void SetReason(ImmobilizeReasons reason, bool held)
    {
        var reasons = held ? _immobilizeReasons | reason : _immobilizeReasons & ~reason;
        if (reasons == _immobilizeReasons)
        {
            return;
        }

        _immobilizeReasons = reasons;
        int count = System.Numerics.BitOperations.PopCount((uint)reasons);
        // The controller is told at each change of the count, not only at the first hold and the
        // last release. With stun and lost balance held, ending the stun takes the count from 2 to
        // 1 and sends true again; regaining balance then sends false. Handlers must accept
        // repeated true.
        if (count != _immobilizeCount)
        {
            _immobilizeCount = count;
            _controller?.OnImmobilizationStatusChanged(count > 0);
        }
    }

    private void OnConditionAdded(Condition c)
    {
        _bodyCalls?.ToggleEffect(c.Element, true);
        Hub.EnemyConditionAdded.Fire(new ConditonMessage(this, c));
    }

    private void OnConditionRemoved(Condition c)
    {
        _bodyCalls?.ToggleEffect(c.Element, false);
        Hub.EnemyConditionRemoved.Fire(new ConditonMessage(this, c));
    }

    private void Die()
    {
        if (_bodyCalls is not null)
        {
            _bodyCalls.BreakShards(true);
            _bodyCalls.ApplyDeadAppearance();
            // A frozen or dissolved body is left as it is. The stun goes straight to the body, so
            // IsStunned and the Stun hold do not change.
            if (!_bodyCalls.IsFrozen && !IsDissolved)
            {
                _bodyCalls.Stun();
            }
        }

        _controller?.OnDeath();
        _died.OnNext(this);
        Hub.EnemyDied.Fire(this);
        // A boss sends both messages, the general one first.
        if (_isBoss)
        {
            Hub.BossDefeated.Fire(this);
        }
    }

    private System.Collections.IEnumerator DelayedKill(float delay)
    {
        yield return new WaitSeconds(delay);
        // Takes the health left at this moment, so healing or damage during the delay makes no
        // difference to the outcome.
        TakeDamage(_currentHealth);
        if (_currentHealth > 0f)
        {
            IsDying = false;
        }
    }

    private void StopBalanceWatch()
    {
        if (_balanceWatched)
        {
            _balanceWatched = false;
            this.StopUpdate();
        }
    }

    private void TakeStartPose()
    {
        // TeleportToStartPos hands this pose back to the body, so it has to be the model root's
        // and not the enemy's own when a body exists.
        var root = _bodyCalls is not null ? _bodyCalls.ModelRoot : Transform;
        _startPosition = root.Position;
        _startRotation = root.Rotation;
    }
}
