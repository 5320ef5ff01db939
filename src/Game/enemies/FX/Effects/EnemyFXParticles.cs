using System.Numerics;
using Engine;
using FX;
using Pooling;

namespace Enemies.FX;

/// <summary>The pooled particles an enemy effect keeps while it plays, scaled like the enemy.</summary>
public static class EnemyFXParticles
{
    /// <summary>Takes the particles from the pool when there are none yet (and a template is set).</summary>
    public static void Create(ref ParticleFX? particles, SceneObject? template, Vector3 fxScale)
    {
        if (particles is not null || template is null)
        {
            return;
        }

        particles = PoolingExt.Pool<ParticleFX>(template);
        particles.LocalScale = EnemyFX.ScaleByFX(particles.LocalScale, fxScale);
    }

    public static void Remove(ref ParticleFX? particles)
    {
        if (particles is null)
        {
            return;
        }

        var p = particles;
        particles = null;
        if (!p.IsDestroyed)
        {
            p.Decommission();
        }
    }

    /// <summary>Stands the particles on the pivot's up vector at <paramref name="position"/>.</summary>
    public static void Follow(ParticleFX? particles, Transform? pivot, Vector3 position)
    {
        if (particles is null || particles.IsDestroyed || pivot is null)
        {
            return;
        }

        particles.Transform.Up = pivot.Up;
        particles.SetPosition(position);
    }
}
