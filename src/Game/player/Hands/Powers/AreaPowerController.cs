using System.Numerics;
using Audio;
using Audio.Events;
using Data;
using Data.Contracts;
using Data.Hands;
using Detection;
using Enemies;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using UpdateSys;
using Utility;

namespace Hands.Powers;

/// <summary>
/// A one-shot area power standing at the player's side: on its request it finds everything inside its overlap volume
/// and hits each collider once (push, then damage). An enemy is pushed once and every health target damaged once per
/// release, however many of its colliders lie inside. It keeps a reload of its own, apart from the hand's.
/// </summary>
public abstract class AreaPowerController : Behaviour
{
    public const int BufferSize = 128;

    [Serialized] private OverlapDetector? _detector;
    [Serialized] private ParticleSystem? _particles;
    [Serialized] private AudioEvent? _sound;

    private readonly Collider[] _buffer = new Collider[BufferSize];
    private readonly HashSet<IHealth> _damagedTargets = new();
    private readonly HashSet<Enemy> _pushedEnemies = new();
    private float _lastThrowTime;
    private int _bufferAmount;
    private Vector3 _direction;
    private Vector3 _puppetForce;
    private Vector3 _normalForce;
    private Vector3 _torque;

    /// <summary>Game time of the last release (0 before the first).</summary>
    public float LastThrowTime => _lastThrowTime;

    /// <summary>Along the controller's forward and up, for ragdolls.</summary>
    public Vector3 PuppetForce => _puppetForce;

    /// <summary>Along the controller's forward and up, for plain rigid bodies and shards.</summary>
    public Vector3 NormalForce => _normalForce;

    public Vector3 Torque => _torque;

    public Vector3 Direction => _direction;

    /// <summary>The shared area values of the configuration.</summary>
    protected abstract AreaHandConfig? Settings { get; }

    protected abstract float ReloadDuration { get; }

    /// <summary>The release: ignored within the reload, otherwise every collider in the volume is pushed, then damaged.</summary>
    protected void Release()
    {
        if (Settings is not { } config || UpdateSystem.TimeTotal < _lastThrowTime + ReloadDuration)
        {
            return;
        }

        _particles?.Play();
        _sound?.PoolPlay(Transform.Position);
        _lastThrowTime = UpdateSystem.TimeTotal;

        _bufferAmount = _detector is null ? 0 : _detector.Detect(_buffer);
        _damagedTargets.Clear();
        _pushedEnemies.Clear();

        var f = Transform.Forward;
        var up = Vector3.UnitY;
        _direction = f;
        _puppetForce = f * config.PuppetPushForce + up * config.PuppetFlyForce;
        _normalForce = f * config.PushForce + up * config.FlyForce;
        // The x and z of the forward swapped: a body ahead tumbles about the axis across the route.
        _torque = new Vector3(f.Z, f.Y, f.X) * config.Torque;

        for (int i = 0; i < _bufferAmount; i++)
        {
            var collider = _buffer[i];
            _buffer[i] = null!;
            if (collider is null || collider.IsDestroyed)
            {
                continue;
            }

            OnHit(collider);
        }
    }

    /// <summary>Pushes, then damages, one collider of the release.</summary>
    public void OnHit(Collider collider)
    {
        Push(collider);
        Damage(collider);
    }

    /// <summary>What the power does to one enemy of the release (called once per enemy).</summary>
    protected abstract void PushEnemy(Enemy enemy, AreaHandConfig config);

    /// <summary>The spine hit, then a hit at half the force and a crack on one bone drawn from all of them.</summary>
    protected void ShakeBones(Enemy enemy, AreaHandConfig config)
    {
        if (enemy.Body is not { } body)
        {
            return;
        }

        if (body.MiddleSpine is { } spine)
        {
            spine.HitMuscle(_puppetForce, spine.Position, config.Element);
        }

        var bones = body.AllBones;
        if (bones.Count == 0)
        {
            return;
        }

        var bone = bones[Rand.Range(0, bones.Count)];
        bone.HitMuscle(_puppetForce * 0.5f, bone.Position, config.Element);
        bone.Crack(config.CrackImpulse, config.Element);
    }

    private void Push(Collider collider)
    {
        if (Settings is not { } config)
        {
            return;
        }

        if (ReferencingUtility.GetPhysRef<Enemy>(collider) is { } enemy)
        {
            if (_pushedEnemies.Add(enemy))
            {
                PushEnemy(enemy, config);
            }

            return;
        }

        if (collider.SceneObject.GetComponent<Rigidbody>() is { } body)
        {
            body.AddForce(_normalForce, ForceMode.Force);
            body.AddTorque(_torque);
        }
    }

    private void Damage(Collider collider)
    {
        if (Settings is not { } config || ReferencingUtility.GetPhysRef<IDamagable>(collider) is not { } damagable)
        {
            return;
        }

        var health = damagable.HealthTarget;
        if (_damagedTargets.Contains(health))
        {
            return;
        }

        var type = damagable.Type;
        if (type == TargetType.Pet)
        {
            damagable.Heal(config.PetHealPower);
            return;
        }

        _damagedTargets.Add(health);
        damagable.TakeDamage(DamageFor(config, type), config.Element);
        damagable.ApplyCondition(config.Condition);
    }

    private static float DamageFor(AreaHandConfig config, TargetType type) =>
        TargetDamage.For(type, config.CreatureDamage, config.BossDamage, config.ObstacleDamage, config.ProtectionDamage);
}
