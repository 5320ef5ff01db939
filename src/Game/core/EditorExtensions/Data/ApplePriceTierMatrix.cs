using Engine;

namespace EditorExtensions.Data;

/// <summary>A price tier table for purchasing tools; nothing reads it at run time.</summary>
[DataRecord]
public sealed class ApplePriceTierMatrix
{
    public ApplePriceTier[] tiers = [];
}
