using System.Numerics;
using Data;
using Data.Elements;
using Engine;
using Pooling;
using R3;
using UpdateSys;

namespace Projectiles;

/// <summary>Drops a timed salvo of pooled projectiles on a target point from around its own position.</summary>
public sealed class Bomber : Behaviour, IUpdatable
{
    private static readonly Vector3 AimAbove = new(0f, 2f, 0f);

    [Serialized] private Projectile? _projectileTemplate;
    [Serialized] private float _delay;
    [Serialized] private float _interval;
    [Serialized] private int _count;
    [Serialized] private float _spawnRadius;
    [Serialized] private LayerMask _layers;
    [Serialized] private Symbol? _element;
    [Serialized] private float _damage;
    [Serialized] private float _speed;
    [Serialized] private float _lifetime;

    private readonly HashSet<Projectile> _spawned = new(ReferenceEqualityComparer.Instance);
    private bool _isSpawning;
    private float _timer;
    private float _countLeft;
    private Vector3 _targetPos;

    /// <summary>The salvo is over: nothing more to spawn and none of its projectiles still out.</summary>
    public bool BombingComplete => !_isSpawning && _spawned.Count == 0;

    public void Bomb(Vector3 targetPos)
    {
        _targetPos = targetPos;
        _timer = _delay;
        _countLeft = _count;
        _isSpawning = true;
        this.StartUpdate();
    }

    /// <summary>Spawns no more; projectiles already out fly on.</summary>
    public void StopBombing()
    {
        _isSpawning = false;
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_timer > 0f)
        {
            _timer -= deltaTime;
            return;
        }

        Spawn();
        _countLeft -= 1f;
        _timer = _interval;
        if (_countLeft <= 0f)
        {
            _isSpawning = false;
            this.StopUpdate();
        }
    }

    private void Spawn()
    {
        if (_projectileTemplate is null)
        {
            return;
        }

        var projectile = PoolingExt.Pool(_projectileTemplate);
        if (!projectile.IsCommissioned)
        {
            // Fired while the world is being cleaned up: it went straight back.
            return;
        }

        _spawned.Add(projectile);
        var start = Transform.Position + Rand.InsideUnitSphere * _spawnRadius;
        projectile.Layers = _layers;
        projectile.Position = start;
        projectile.Direction = _targetPos + AimAbove - start;
        projectile.Element = _element;
        projectile.Damage = _damage;
        projectile.Speed = _speed;
        projectile.Lifetime = _lifetime;
    }

    protected override void OnCreated() => Hub.ProjectileRemoved.Subscribe(p => _spawned.Remove(p)).AddTo(this);

    protected override void OnDisabled() => this.StopUpdate();
}
