using Data.Hands;
using Engine;

namespace Data.Craft;

/// <summary>Two hands that the craft lab merges into a third; the two inputs go in either order.</summary>
[DataRecord]
public record struct HandCraftRecipe
{
    public HandConfig? FirstHand;
    public HandConfig? SecondHand;
    public HandConfig? ResultHand;

    public HandCraftRecipe(HandConfig? firstHand, HandConfig? secondHand, HandConfig? resultHand)
    {
        FirstHand = firstHand;
        SecondHand = secondHand;
        ResultHand = resultHand;
    }

    /// <summary>True when the two ids are this recipe's input hands, in either order (ordinal comparison).</summary>
    public readonly bool CombinationEqual(string? firstId, string? secondId)
    {
        var a = FirstHand?.Id;
        var b = SecondHand?.Id;
        if (a is null || b is null || firstId is null || secondId is null)
        {
            return false;
        }

        return (string.Equals(a, firstId, StringComparison.Ordinal) && string.Equals(b, secondId, StringComparison.Ordinal))
               || (string.Equals(a, secondId, StringComparison.Ordinal) && string.Equals(b, firstId, StringComparison.Ordinal));
    }
}
