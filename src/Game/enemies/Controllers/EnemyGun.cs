using System.Numerics;
using Data;
using Data.Elements;
using Engine;
using Engine.Physics;
using FX;
using Player;
using Pooling;
using Projectiles;

namespace Enemies.Controllers;

/// <summary>Fires one pooled projectile at the player when its controller asks.</summary>
public class EnemyGun : Behaviour
{
    [Serialized] private Projectile? _projectileTemplate;
    [Serialized] private Transform? _shootOrigin;
    [Serialized] private ParticleFX? _shootFX;
    [Serialized] private LayerMask _layers;
    [Serialized] private Symbol? _element;
    [Serialized] private float _damage = 10f;
    [Serialized] private float _lifetime = 3f;
    [Serialized] private float _speed = 12f;

    /// <summary>The effect at the shoot origin, facing its forward, then the projectile. Null when no projectile could be taken.</summary>
    public Projectile? Shoot()
    {
        var origin = _shootOrigin ?? Transform;
        if (_shootFX is not null)
        {
            var fx = PoolingExt.Pool(_shootFX);
            fx.SetPosition(origin.Position);
            fx.SetForward(origin.Forward);
            fx.Play();
        }

        return EnemyShot.Fire(_projectileTemplate, origin, _layers, _element, _damage, _speed, _lifetime);
    }
}
