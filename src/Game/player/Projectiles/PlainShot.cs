using System.Numerics;
using Data;
using Engine;
using Pooling;

namespace Projectiles;

/// <summary>
/// The numbers of a plain projectile sent by a salvo or an enemy's gun; without a push force the template's is kept.
/// </summary>
public readonly record struct PlainShot(LayerMask Layers, Symbol? Element, float Damage, float Speed, float Lifetime, float? PuppetPushForce = null)
{
    /// <summary>
    /// Pools a projectile of <paramref name="template"/> and sends it from <paramref name="position"/> along
    /// <paramref name="direction"/>; null without a template or when the pool gave it straight back (the world is
    /// being cleaned up).
    /// </summary>
    public Projectile? Fire(Projectile? template, Vector3 position, Vector3 direction)
    {
        if (template is null)
        {
            return null;
        }

        var projectile = PoolingExt.Pool(template);
        if (!projectile.IsCommissioned)
        {
            return null;
        }

        projectile.Layers = Layers;
        projectile.Position = position;
        projectile.Direction = direction;
        projectile.Element = Element;
        projectile.Damage = Damage;
        projectile.Speed = Speed;
        if (PuppetPushForce is { } push)
        {
            projectile.PuppetPushForce = push;
        }

        projectile.Lifetime = Lifetime;
        return projectile;
    }
}
