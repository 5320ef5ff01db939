using Engine;

namespace Data.Elements;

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
