using Engine;

namespace Data;

/// <summary>Two elements, as the enemies' lists of fatal and incompatible combinations hold them.</summary>
[DataRecord]
public record struct SymbolPair
{
    public Symbol? First;
    public Symbol? Second;

    public SymbolPair(Symbol? first, Symbol? second)
    {
        First = first;
        Second = second;
    }
}
