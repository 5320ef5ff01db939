using Data.Hands;
using Engine;

namespace Data.Levels;

/// <summary>An interactive object and the hands it suits.</summary>
[DataRecord]
public record class InteractableData
{
    public SceneObject? ObjectTemplate;
    public List<HandConfig> Hands = new();

    /// <summary>Some hand of <see cref="Hands"/> has the id <paramref name="firstId"/> or <paramref name="secondId"/>.</summary>
    public bool AllowedForHands(string? firstId, string? secondId)
    {
        foreach (var hand in Hands)
        {
            if (hand is not null && (string.Equals(hand.Id, firstId, StringComparison.Ordinal) || string.Equals(hand.Id, secondId, StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }
}
