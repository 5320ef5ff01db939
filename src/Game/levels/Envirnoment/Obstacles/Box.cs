using System.Numerics;
using Audio;
using Audio.Events;
using Data.Contracts;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using FX;
using Knives;
using Pooling;
using Profile;
using UpdateSys;

namespace Envirnoment.Obstacles;

/// <summary>
/// A crate that hands, projectiles and thrown bodies break. Broken, it pays its coins (and a chest key when it is a
/// key crate) once, pops a coin, plays its effect and sound, and lets its shards fall and fade. It never resets.
/// Hard knocks damage it by their impulse; knocks while it settles at the level start do not.
/// </summary>
public class Box : Obstacle, IUpdatable, ITargetable, ICollisionEnterHandler
{
    [Serialized] private int _currency = 10;
    [Serialized] private bool _dropKey;
    [Serialized] private LootObject? _loot;
    [Serialized] private ParticleFX? _breakFX;
    [Serialized] private AudioEvent? _breakSound;
    [Serialized] private Collider? _mainCollider;
    [Serialized] private Rigidbody? _mainRigidbody;
    [Serialized] private Renderer? _mainRenderer;

    // Collision
    [Serialized] private float _minImpulse = 2.5f;
    [Serialized] private float _maxImpulse = 15f;
    [Serialized] private float _maxCollisionDamage = 10f;

    // Shards
    [Serialized] private List<SceneObject> _shards = new();
    [Serialized] private float _fadeoutDelay = 0.8f;
    [Serialized] private float _fadeoutDuration = 0.5f;

    [Serialized] private float _awakeBreakDelay = 3f;

    private ShardFade _fade;
    private float _awakeTime;

    public bool DropKey => _dropKey;

    public int Currency => _currency;

    public IDamagable DamagableTarget => this;

    public Vector3 Position => Transform.Position;

    protected override void OnCreated()
    {
        base.OnCreated();
        _awakeTime = Time.Elapsed;
        BoxesHandler.Instance?.Track(this);
    }

    protected override void OnDisabled() => this.StopUpdate();

    protected override void OnDestroyed()
    {
        this.StopUpdate();
        BoxesHandler.Instance?.StopTracking(this);
    }

    public void OnCollisionEnter(Collision collision) => OnImpact(collision.ImpulseMagnitude);

    /// <summary>
    /// A knock of <paramref name="impulse"/> newton-seconds: nothing while the crate settles or below the least
    /// impulse, otherwise up to the whole collision damage at the largest.
    /// </summary>
    internal void OnImpact(float impulse)
    {
        if (Time.Elapsed - _awakeTime < _awakeBreakDelay || impulse < _minImpulse)
        {
            return;
        }

        float span = _maxImpulse - _minImpulse;
        float k = span > 0f ? Math.Clamp((impulse - _minImpulse) / span, 0f, 1f) : 1f;
        TakeDamage(_maxCollisionDamage * k);
    }

    protected override void Break()
    {
        PlayerProfile.SoftCurrency += _currency;
        if (_dropKey)
        {
            PlayerProfile.Keys += 1;
        }

        var position = Transform.Position;
        if (_loot is not null)
        {
            PoolingExt.Pool(_loot, position);
        }

        if (_breakFX is not null)
        {
            var fx = PoolingExt.Pool(_breakFX, position);
            fx.Play();
        }

        _breakSound?.PoolPlay(position);

        if (_mainCollider is not null)
        {
            _mainCollider.Enabled = false;
        }

        if (_mainRigidbody is not null)
        {
            _mainRigidbody.IsKinematic = true;
        }

        if (_mainRenderer is not null)
        {
            _mainRenderer.Enabled = false;
        }

        foreach (var shard in _shards)
        {
            shard?.SetActive(true);
        }

        // A knife stuck in the crate would hang in the air: it goes back to its pool.
        GetComponentInChildren<Knife>()?.Decommission();

        _fade.Begin(_fadeoutDelay, _fadeoutDuration);
        this.StartUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_fade.Step(deltaTime) is not { } k)
        {
            return;
        }

        foreach (var shard in _shards)
        {
            if (shard is null)
            {
                continue;
            }

            if (k <= 0f)
            {
                shard.SetActive(false);
            }
            else
            {
                shard.Transform.LocalScale = _fade.StartScale * k;
            }
        }

        if (k <= 0f)
        {
            this.StopUpdate();
        }
    }
}
