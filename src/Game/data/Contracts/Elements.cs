using Enemies;
using Engine;

namespace Data.Elements;

/// <summary>A timed elemental condition a hit leaves on its target. The zero value is "no condition".</summary>
[DataRecord]
public record struct Condition
{
    public Symbol? Element;

    /// <summary>Seconds.</summary>
    public float Duration;
    public float DamagePerSecond;

    /// <summary>The target cannot move while the condition lasts.</summary>
    public bool IsImmobilizing;

    public Condition(Symbol? element, float duration, float damagePerSecond, bool isImmobilizing)
    {
        Element = element;
        Duration = duration;
        DamagePerSecond = damagePerSecond;
        IsImmobilizing = isImmobilizing;
    }

    /// <summary>True for a condition that does something: it lasts or it deals damage.</summary>
    public readonly bool IsSet => Duration > 0f || DamagePerSecond > 0f || IsImmobilizing;
}

/// <summary>An enemy and the condition it got or lost; the payload of the hub's condition subjects.</summary>
public readonly record struct ConditonMessage(Enemy Target, Condition Condition);

/// <summary>How much damage of one element is scaled by.</summary>
[DataRecord]
public record struct DamageMultiplier
{
    public Symbol? Element;
    public float Value;

    public DamageMultiplier(Symbol? element, float value)
    {
        Element = element;
        Value = value;
    }
}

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
