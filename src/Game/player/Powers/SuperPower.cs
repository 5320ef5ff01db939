using System.Numerics;
using Data;
using Data.Elements;
using Engine;
using Pooling;
using Projectiles;
using UpdateSys;

namespace Player.Powers;

/// <summary>
/// The super power's salvo: a rain of pooled projectiles, one every <c>_interval</c> seconds, falling straight down
/// on random points of a box ahead of the power (its forward and right taken flat, on the ground plane).
/// </summary>
public sealed class SuperPower : Behaviour, IUpdatable
{
    [Serialized] private Projectile? _projectileTemplate;
    [Serialized] private float _interval = 0.1f;
    [Serialized] private int _count = 20;
    [Serialized] private LayerMask _layers;
    [Serialized] private Symbol? _element;
    [Serialized] private float _damage = 50f;
    [Serialized] private float _speed = 30f;
    [Serialized] private float _puppetPushForce;
    [Serialized] private float _lifetime = 2f;
    [Serialized] private float _offsetX = 4f;
    [Serialized] private float _radiusX = 1f;
    [Serialized] private float _offsetZ = 8f;
    [Serialized] private float _radiusZ = 3f;
    [Serialized] private float _offsetY;

    private float _timer;
    private float _countLeft;

    /// <summary>True from <see cref="Activate"/> until the last projectile of the salvo left or the power was stopped.</summary>
    public bool IsWorking { get; set; }

    public void Activate()
    {
        _timer = 0f;
        _countLeft = _count;
        IsWorking = true;
        this.StartUpdate();
    }

    public void Stop()
    {
        IsWorking = false;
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
            Stop();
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
            // Taken while the world is being cleaned up: it went straight back.
            return;
        }

        var forward = Transform.Forward;
        var right = Transform.Right;
        forward.Y = 0f;
        right.Y = 0f;
        float rz = Rand.Range(-_radiusZ, _radiusZ);
        float rx = Rand.Range(-_radiusX, _radiusX);
        var origin = Transform.Position;
        var position = origin + forward * (_offsetZ + rz) + right * (_offsetX + rx);
        position.Y = origin.Y + _offsetY;

        projectile.Layers = _layers;
        projectile.Position = position;
        projectile.Direction = -Vector3.UnitY;
        projectile.Element = _element;
        projectile.Damage = _damage;
        projectile.Speed = _speed;
        projectile.PuppetPushForce = _puppetPushForce;
        projectile.Lifetime = _lifetime;
    }

    protected override void OnDisabled() => Stop();
}
