using System.Numerics;

namespace Hands.Hazards;

/// <summary>The live hazards of one kind.</summary>
public class HazardRegister
{
    private readonly HashSet<Hazard> _allHazards = [];

    public int Count => _allHazards.Count;

    public void Add(Hazard hazard) => _allHazards.Add(hazard);

    public void Remove(Hazard hazard) => _allHazards.Remove(hazard);

    public bool Contains(Hazard hazard) => _allHazards.Contains(hazard);

    public void Clear() => _allHazards.Clear();

    /// <summary>True when a hazard of this kind stands within <paramref name="radius"/> of the point, the boundary included.</summary>
    public bool HasHazardInRadius(Vector3 pos, float radius)
    {
        float radiusSquared = radius * radius;
        foreach (var hazard in _allHazards)
        {
            if (Vector3.DistanceSquared(hazard.Position, pos) <= radiusSquared)
            {
                return true;
            }
        }

        return false;
    }
}
