using Engine;

namespace Data.Features;

/// <summary>The saved progress of one feature unlock.</summary>
[DataRecord]
public record struct FeatureData
{
    public int Index;
    public int Progress;
    public int UnlockingLevelIndex;
}
