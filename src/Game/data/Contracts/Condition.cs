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
