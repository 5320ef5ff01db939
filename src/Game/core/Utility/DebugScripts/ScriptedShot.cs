using System.Numerics;
using Data;
using Engine;
using Knives;
using Pooling;
using Projectiles;

namespace Utility.DebugScripts;

/// <summary>
/// Shots for look-at scenes: from <c>_delay</c> seconds after it starts (scaled time, at most 0.05 s counted per
/// frame), and then every <c>_interval</c> seconds when that is above 0, it sends a pooled projectile (or a knife)
/// from its own position toward <c>_target</c>.
/// </summary>
public sealed class ScriptedShot : Behaviour, IUpdateCallback
{
    private const float MaxFrameTime = 0.05f;

    [Serialized] private float _delay;
    [Serialized] private float _interval;
    [Serialized] private Projectile? _projectileTemplate;
    [Serialized] private Knife? _knifeTemplate;
    [Serialized] private Transform? _target;
    [Serialized] private LayerMask _layers;
    [Serialized] private Symbol? _element;
    [Serialized] private float _speed = 5f;
    [Serialized] private float _lifetime = 5f;
    [Serialized] private float _damage = 10f;

    private float _elapsed;
    private float _next;

    protected override void OnStarted() => _next = _delay;

    public void OnUpdate()
    {
        if (_next < 0f || _target is null)
        {
            return;
        }

        // A slow first frame (loading, a window opening) counts as one short frame, so the script keeps its pace.
        _elapsed += MathF.Min(Time.DeltaTime, MaxFrameTime);
        if (_elapsed < _next)
        {
            return;
        }

        _next = _interval > 0f ? _next + _interval : -1f;
        Fire(_target.Position - Transform.Position);
    }

    private void Fire(Vector3 direction)
    {
        if (_projectileTemplate is not null)
        {
            var p = PoolingExt.Pool(_projectileTemplate, Transform.Position);
            p.Direction = direction;
            p.Layers = _layers;
            p.Element = _element;
            p.Speed = _speed;
            p.Lifetime = _lifetime;
            p.Damage = _damage;
        }

        if (_knifeTemplate is not null)
        {
            var k = PoolingExt.Pool(_knifeTemplate, Transform.Position);
            k.Direction = direction;
            k.Layers = _layers;
            k.Element = _element;
            k.Speed = _speed;
            k.MaxDistance = _speed * _lifetime;
            k.Damage = _damage;
            k.Launch();
        }
    }
}
