using System.Numerics;
using Data;
using Data.Elements;
using Engine;
using Engine.Physics;
using Player;
using Pooling;
using Projectiles;

namespace Enemies.Controllers;

/// <summary>How an enemy's gun sends a projectile at the player.</summary>
internal static class EnemyShot
{
    /// <summary>Enemy shots aim this far above the player's reference position.</summary>
    public static readonly Vector3 AimAbove = new(0f, 2f, 0f);

    public static Projectile? Fire(Projectile? template, Transform origin, LayerMask layers, Symbol? element, float damage, float speed, float lifetime)
    {
        var start = origin.Position;
        return new PlainShot(layers, element, damage, speed, lifetime).Fire(template, start, TargetPosition(origin) + AimAbove - start);
    }

    /// <summary>The player's position; with no player, a point ahead of the origin at the origin's height.</summary>
    private static Vector3 TargetPosition(Transform origin)
    {
        if (PlayerController.Instance is { } player)
        {
            return player.Position;
        }

        return origin.Position + origin.Forward * 10f - AimAbove;
    }
}
