/*
 * Takes a projectile from the pool and writes the hand's values over its fields before handing it
 * back, so a reused instance does not keep those settings from an earlier shot.
 */
using System.Numerics;
using Data.Hands;
using Engine;
using Pooling;
using Projectiles;

namespace Hands.Shooting;

/// <summary>How a shooting hand sends off a projectile of its template with the numbers of its configuration.</summary>
internal static class ProjectileSetup
{
    public static Projectile Fire(Projectile template, ShootHandConfig config, Vector3 origin, Vector3 direction, LayerMask layers)
    {
        var projectile = PoolingExt.Pool(template);
        projectile.Position = origin;
        projectile.Element = config.Element;
        // Passed on without normalizing: the shooting hands give target minus origin, so a target
        // 10 units away arrives as a vector of length 10.
        projectile.Direction = direction;
        projectile.Lifetime = config.ProjectileLifetime;
        projectile.Speed = config.ProjectileSpeed;
        projectile.Damage = config.ProjectileDamage;
        projectile.Condition = config.Condition;
        projectile.ApplySecondCondition = config.ApplySecondCondition;
        projectile.SecondCondition = config.SecondCondition;
        projectile.Layers = layers;
        projectile.PuppetPushForce = config.PuppetPushForce;
        projectile.PetHealPower = config.PetHealPower;
        return projectile;
    }
}
