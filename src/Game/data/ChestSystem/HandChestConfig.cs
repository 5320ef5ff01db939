/*
 * Draws one hand from those the player has not unlocked and returns it as a LootData, without
 * unlocking it here. CanBeOpened and Open apply the same test, so a caller asks CanBeOpened first;
 * Open throws when nothing is left. Validate rejects null entries through a helper that
 * SkinChestConfig also uses.
 */
using Data.Hands;
using Engine;
using Profile;
using Skins;

namespace Data.ChestSystem;

/// <summary>A chest that gives one of its hands the player does not own yet.</summary>
public class HandChestConfig : ChestConfig
{
    public const string MenuPath = "Data/Loot/Hand Chest";
    public const string DefaultFileName = "HandChest";

    [Serialized] private List<HandConfig> _hands = new();

    /// <summary>
    /// Scratch list for Open, emptied before filling and after the draw, so no ids carry over
    /// between calls.
    /// </summary>
    private readonly List<string> _candidates = new();

    public IReadOnlyList<HandConfig> Hands => _hands;

    public override bool CanBeOpened()
    {
        foreach (var hand in _hands)
        {
            if (hand?.Id is { } id && !HandsManager.IsUnlockedHand(id))
            {
                return true;
            }
        }

        return false;
    }

    public override LootData Open()
    {
        _candidates.Clear();
        foreach (var hand in _hands)
        {
            if (hand?.Id is { } id && !HandsManager.IsUnlockedHand(id))
            {
                // A hand listed twice is added twice, so it has two chances in the draw.
                _candidates.Add(id);
            }
        }

        if (_candidates.Count == 0)
        {
            throw NothingToGive("no hand the player lacks");
        }

        string pick = _candidates[Random.Range(0, _candidates.Count)];
        _candidates.Clear();
        return new LootData { Weight = 0f, Type = LootType.Hand, Id = pick, Amount = 0 };
    }

    protected override void Validate(List<string> errors) => NoEmptyEntries(_hands, "_hands", errors);

    internal static void NoEmptyEntries<T>(List<T> items, string field, List<string> errors)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is null)
            {
                errors.Add($"{field}[{i}] is empty");
            }
        }
    }
}
