using System.Numerics;
using Data.Contracts;
using Levels;

namespace Pets.AI;

/// <summary>The target search of the pet's tasks: the nearest living target the current level lists.</summary>
public static class PetTargets
{
    /// <summary>
    /// False when no search is possible (no world or level) or the level lists no targets. Otherwise true, with
    /// <paramref name="nearest"/> the nearest target whose health is alive (the first of equally near ones), or
    /// null when none is alive.
    /// </summary>
    public static bool TryFindNearest(Vector3 from, List<ITargetable> buffer, out ITargetable? nearest)
    {
        nearest = null;
        buffer.Clear();
        if (!WorldLogic.IsWorldLoaded || !WorldLogic.IsLevelChoosed || WorldLogic.Instance?.CurrentLevel is not { } level)
        {
            return false;
        }

        level.GetActiveTargetables(buffer);
        if (buffer.Count == 0)
        {
            return false;
        }

        float best = float.PositiveInfinity;
        foreach (var candidate in buffer)
        {
            if (candidate?.DamagableTarget?.HealthTarget is not { IsAlive: true })
            {
                continue;
            }

            float d = Vector3.Distance(from, candidate.Position);
            if (d < best)
            {
                best = d;
                nearest = candidate;
            }
        }

        // The buffer is the caller's for as long as the pet lives; it must not keep the level's enemies.
        buffer.Clear();
        return true;
    }

    /// <summary>The reference holds a target that is active and alive.</summary>
    public static bool IsLiving(TargetableReference reference) =>
        reference.Value?.DamagableTarget is { IsActive: true, HealthTarget.IsAlive: true };
}
