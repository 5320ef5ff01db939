using System.Numerics;
using Engine;

namespace Hands.Hazards;

/// <summary>
/// The live hazards of every kind, by type id, so that a new hazard keeps its distance from those of its own kind.
/// The registers live for the whole process; a fresh engine world starts them empty.
/// </summary>
public static class HazardTracker
{
    private static readonly Dictionary<int, HazardRegister> s_allRegisters = [];

    static HazardTracker() => EngineRuntime.Created += _ =>
    {
        foreach (var register in s_allRegisters.Values)
        {
            register.Clear();
        }
    };

    public static void Track(Hazard hazard) => GetRegister(hazard.TypeId).Add(hazard);

    public static void StopTracking(Hazard hazard) => GetRegister(hazard.TypeId).Remove(hazard);

    /// <summary>The register of one kind, made empty on first request.</summary>
    public static HazardRegister GetRegister(int typeId)
    {
        if (!s_allRegisters.TryGetValue(typeId, out var register))
        {
            register = new HazardRegister();
            s_allRegisters.Add(typeId, register);
        }

        return register;
    }

    public static bool HasOtherHazardInRadius(int typeId, Vector3 pos, float radius) => GetRegister(typeId).HasHazardInRadius(pos, radius);
}
