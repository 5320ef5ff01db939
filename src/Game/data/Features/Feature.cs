using Data.Hands;
using Engine;

namespace Data.Features;

/// <summary>A pair of hands that unlock together after a number of levels.</summary>
[DataRecord]
public record struct Feature
{
    public HandConfig? FirstHand;
    public HandConfig? SecondHand;
    public int LevelsToUnlock;
}
