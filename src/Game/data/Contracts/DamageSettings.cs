using Engine;

namespace Data.Elements;

/// <summary>Per-element damage multipliers of something that takes elemental damage.</summary>
[DataRecord]
public class DamageSettings
{
    public float DefaultMultiplier = 1f;
    public List<DamageMultiplier> DamageMultipliers = new();

    /// <summary>
    /// The value of the first entry, in list order, whose element equals <paramref name="element"/> by symbol
    /// equality; <see cref="DefaultMultiplier"/> when none does. A missing element matches only an entry without one.
    /// </summary>
    public float GetMultiplier(Symbol? element)
    {
        var list = DamageMultipliers;
        if (list is null)
        {
            return DefaultMultiplier;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Element == element)
            {
                return list[i].Value;
            }
        }

        return DefaultMultiplier;
    }
}
