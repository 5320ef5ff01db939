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

    private SalvoTimer _salvo;

    /// <summary>True from <see cref="Activate"/> until the last projectile of the salvo left or the power was stopped.</summary>
    public bool IsWorking { get; set; }

    public void Activate()
    {
        _salvo.Start(0f, _count);
        IsWorking = true;
        this.StartUpdate();
    }

    public void Stop()
    {
        IsWorking = false;
        _salvo.Stop();
        this.StopUpdate();
    }

    public void OnSystemUpdate(float deltaTime)
    {
        if (_salvo.Step(deltaTime, _interval))
        {
            Spawn();
        }

        if (!_salvo.IsRunning)
        {
            Stop();
        }
    }

    private void Spawn()
    {
        var forward = Transform.Forward;
        var right = Transform.Right;
        forward.Y = 0f;
        right.Y = 0f;
        float rz = Rand.Range(-_radiusZ, _radiusZ);
        float rx = Rand.Range(-_radiusX, _radiusX);
        var origin = Transform.Position;
        var position = origin + forward * (_offsetZ + rz) + right * (_offsetX + rx);
        position.Y = origin.Y + _offsetY;

        new PlainShot(_layers, _element, _damage, _speed, _lifetime, _puppetPushForce).Fire(_projectileTemplate, position, -Vector3.UnitY);
    }

    protected override void OnDisabled() => Stop();
}
