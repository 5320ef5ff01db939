/*
 * Turns damage on an armour piece into lost shards and a timed fade-out. TakeDamage lowers the
 * health and, in gradual mode, has BreakShardsGradually release shards in list order; at zero it
 * clears IsAlive and calls Break, which in the other mode releases them together, then starts the
 * fade and deactivates the piece. Both paths advance _nextShard, so no list position is released
 * twice. StartFading registers for updates, and OnSystemUpdate shrinks the shards until it ends
 * the fade and unregisters.
 */
using System.Numerics;
using Audio;
using Audio.Events;
using Data;
using Data.Contracts;
using Data.Elements;
using Engine;
using Engine.Physics;
using Engine.Platform;
using UpdateSys;

namespace Enemies.Protection;

/// <summary>
/// A piece of armour or a shield on one enemy bone. It has health of its own, soaks the hits of the bone it covers,
/// sheds its shards as its health falls and, once broken, lets the shards shrink away.
/// </summary>
public class ProtectiveElement : Behaviour, IHealth, IDamagable, IUpdatable
{
    [Serialized] private float _maxHealth = 50f;
    [Serialized] private DamageSettings? _damageSettings;
    [Serialized] private ProtectionType _protectionType = ProtectionType.Other;
    [Serialized] private List<ProtectiveElementShard>? _shards;
    [Serialized] private bool _gradualBreaking = true;
    [Serialized] private float _pushForce = 5f;
    [Serialized] private float _fadeoutDelay = 0.8f;
    [Serialized] private float _fadeoutDuration = 0.5f;
    [Serialized] private AudioEvent? _breakSound;

    private float _currentHealth;
    private float _fadeoutTimer;
    private float _fadeoutStartTime;
    private Vector3 _startScale;
    /// <summary>
    /// Index of the first shard not yet released; it only grows, so healing does not put shards
    /// back.
    /// </summary>
    private int _nextShard;
    private bool _hasSound;
    /// <summary>
    /// True while the piece is registered for updates; it pairs StartUpdate with StopUpdate, also
    /// when the piece is destroyed in mid-fade.
    /// </summary>
    private bool _fading;

    public bool IsAlive { get; private set; } = true;

    public float MaxHealth => _maxHealth;

    public float CurrentHealth => _currentHealth;

    public SceneObject Root => SceneObject;

    public IHealth HealthTarget => this;

    public TargetType Type => TargetType.Protection;

    public bool IsActive => SceneObject.ActiveInHierarchy;

    public ProtectionType ProtectionType => _protectionType;

    /// <summary>The pieces it breaks into, in breaking order.</summary>
    public IReadOnlyList<ProtectiveElementShard> Shards => _shards ??= new();

    protected override void OnCreated()
    {
        // Authored armour may leave out its multipliers or its shards; both work as empty.
        _damageSettings ??= new DamageSettings();
        _shards ??= new List<ProtectiveElementShard>();
        _currentHealth = _maxHealth;
        _hasSound = _breakSound is not null;
    }

    protected override void OnDestroyed()
    {
        if (_fading)
        {
            this.StopUpdate();
        }
    }

    /// <summary>
    /// The element's multiplier scales the hit first, 1 when there are no settings: 10 damage at a
    /// multiplier of 1.5 takes 15 health.
    /// </summary>
    public void TakeDamage(float damage, Symbol? element)
        => TakeDamage((_damageSettings?.GetMultiplier(element) ?? 1f) * damage);

    public void TakeDamage(float damage)
    {
        if (!IsAlive)
        {
            return;
        }

        // Clamping stops overkill at zero: 10 health minus 25 damage gives 0, not -15, so the
        // shard count never works from negative health.
        _currentHealth = Math.Clamp(_currentHealth - damage, 0f, _maxHealth);
        // Runs before the death check: with a positive maximum, a killing hit releases the
        // remaining shards here and Break only has to fade them.
        if (_gradualBreaking)
        {
            BreakShardsGradually();
        }

        if (_currentHealth <= 0f)
        {
            IsAlive = false;
            Break();
        }
    }

    /// <summary>
    /// Uses the overload without an element, so no multiplier can leave health behind.
    /// </summary>
    public void Kill() => TakeDamage(_currentHealth);

    public void ApplyCondition(Condition condition)
    {
    }

    public void Heal(float health)
    {
        if (IsAlive)
        {
            _currentHealth += health;
        }
    }

    public void EnableShards() => ToggleShards(true);

    public void DisableShards() => ToggleShards(false);

    public void PushShards(Vector3 force, ForceMode mode)
    {
        foreach (var shard in Shards)
        {
            if (!shard.IsDestroyed)
            {
                shard.AddForce(force, mode);
            }
        }
    }

    public void PlayBreakSound()
    {
        if (_hasSound && _breakSound is not null)
        {
            _breakSound.PoolPlay(Transform.Position);
        }
    }

    /// <summary>Lets every remaining shard fly (when they do not break one by one), deactivates the piece and starts the fading.</summary>
    public virtual void Break()
    {
        if (!_gradualBreaking)
        {
            PlayBreakSound();
            var shards = Shards;
            for (; _nextShard < shards.Count; _nextShard++)
            {
                FlyAway(shards[_nextShard]);
            }

            StartFading();
            Haptics.MediumTap();
        }
        else
        {
            StartFading();
        }

        // Comes last, because shards still parented to the piece would be hidden with it; FlyAway
        // detaches them first.
        SceneObject.SetActive(false);
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_fadeoutTimer >= 0f)
        {
            _fadeoutTimer -= deltaTime;
        }

        // Negative during the delay, which the clamp below turns into full scale. With a delay of
        // 0.8 and a duration of 0.5, t is 0.5 (half size) 1.05 seconds after the break and reaches
        // 1 at 1.3.
        float t = (UpdateSystem.TimeTotal - _fadeoutStartTime) / _fadeoutDuration;
        var shards = Shards;
        if (t < 1f)
        {
            var scale = _startScale * (1f - Math.Clamp(t, 0f, 1f));
            foreach (var shard in shards)
            {
                if (!shard.IsDestroyed)
                {
                    shard.Transform.LocalScale = scale;
                }
            }

            return;
        }

        foreach (var shard in shards)
        {
            if (!shard.IsDestroyed)
            {
                shard.SceneObject.SetActive(false);
            }
        }

        _fading = false;
        this.StopUpdate();
    }

    private void BreakShardsGradually()
    {
        var shards = Shards;
        int count = shards.Count;
        if (count == 0 || _maxHealth <= 0f)
        {
            return;
        }

        // keep = ceil((current / max) / (1 / count)), written so that whole shares stay whole in floats.
        int keep = (int)MathF.Ceiling(_currentHealth * count / _maxHealth);
        // With 4 shards and a maximum of 50, 30 health keeps ceil(2.4) = 3 and releases 1; 25
        // health keeps 2; 0 health releases all 4.
        int target = count - keep;
        // A hit that crosses no share, or one taken after healing, asks for no more shards than
        // have already gone.
        if (_nextShard >= target)
        {
            return;
        }

        Haptics.MediumTap();
        for (; _nextShard < target; _nextShard++)
        {
            PlayBreakSound();
            FlyAway(shards[_nextShard]);
        }
    }

    private void FlyAway(ProtectiveElementShard shard)
    {
        if (shard.IsDestroyed)
        {
            return;
        }

        shard.Transform.SetParent(null, true);
        // Physics goes on before the push, since a kinematic body does not react to forces.
        shard.TogglePhysics(true);
        shard.AddForce(Vector3.UnitY * _pushForce, ForceMode.Impulse);
    }

    private void StartFading()
    {
        _fadeoutTimer = _fadeoutDelay;
        _startScale = Vector3.One;
        _fadeoutStartTime = UpdateSystem.TimeTotal + _fadeoutDelay;
        if (!_fading)
        {
            _fading = true;
            this.StartUpdate();
        }
    }

    private void ToggleShards(bool state)
    {
        foreach (var shard in Shards)
        {
            if (!shard.IsDestroyed)
            {
                shard.SceneObject.SetActive(state);
            }
        }
    }
}
