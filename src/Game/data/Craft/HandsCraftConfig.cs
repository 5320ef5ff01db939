using Data.Hands;
using Engine;
using Engine.Data;

namespace Data.Craft;

/// <summary>
/// The craft lab's recipes and the questions its screens ask of them. A recipe is available when both its input
/// hands are unlocked, and locked when its result hand is neither unlocked nor merged. Every query walks the
/// recipes in list order and stops at the first hit. Each pair of hands has at most one recipe; an asset that
/// gives a pair two (in either order) is refused at load.
/// </summary>
public class HandsCraftConfig : DataAsset
{
    public const string MenuPath = "Data/Craft/Hands Craft Config";
    public const string DefaultFileName = "HandsCraftConfig";
    public const string NoRecipeMessage = "No craft recipe was found!";

    [Serialized] private List<HandCraftRecipe> _recipes = new();

    public IReadOnlyList<HandCraftRecipe> AllRecipes => _recipes ?? (IReadOnlyList<HandCraftRecipe>)Array.Empty<HandCraftRecipe>();

    public bool HasCombination(string? firstId, string? secondId)
    {
        foreach (var recipe in AllRecipes)
        {
            if (recipe.CombinationEqual(firstId, secondId))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The result of the first recipe that takes the two hands; throws when none does (ask <see cref="HasCombination"/> first).</summary>
    public HandConfig GetResultOf(string? firstId, string? secondId)
    {
        foreach (var recipe in AllRecipes)
        {
            if (recipe.CombinationEqual(firstId, secondId))
            {
                return recipe.ResultHand!;
            }
        }

        throw new InvalidOperationException(NoRecipeMessage);
    }

    /// <summary>Both input hands are unlocked.</summary>
    public bool IsAvailable(in HandCraftRecipe recipe)
        => HandsManager.IsUnlockedHand(recipe.FirstHand?.Id) && HandsManager.IsUnlockedHand(recipe.SecondHand?.Id);

    /// <summary>The result hand is neither unlocked nor merged.</summary>
    public bool IsLocked(in HandCraftRecipe recipe)
        => !HandsManager.IsUnlockedHand(recipe.ResultHand?.Id) && !HandsManager.IsMergedHand(recipe.ResultHand?.Id);

    public bool HasAvailableCombination() => Any(r => IsAvailable(r));

    public bool HasUnlockedCombination() => Any(r => !IsLocked(r));

    /// <summary>Some recipe can be made and gives a hand the player has neither unlocked nor merged.</summary>
    public bool HasLockedAvailableCombination() => Any(r => IsLocked(r) && IsAvailable(r));

    /// <summary>Some recipe gives the hand <paramref name="id"/>.</summary>
    public bool IsCraftHand(string? id) => id is not null && Any(r => string.Equals(r.ResultHand?.Id, id, StringComparison.Ordinal));

    protected override void Validate(List<string> errors)
    {
        var firstOfPair = new Dictionary<(string, string), int>();
        for (int i = 0; i < AllRecipes.Count; i++)
        {
            var recipe = AllRecipes[i];
            if (recipe.FirstHand?.Id is not { } first || recipe.SecondHand?.Id is not { } second || recipe.ResultHand?.Id is null)
            {
                errors.Add($"_recipes[{i}] needs a FirstHand, a SecondHand and a ResultHand, each with an id");
                continue;
            }

            var key = string.CompareOrdinal(first, second) <= 0 ? (first, second) : (second, first);
            if (firstOfPair.TryGetValue(key, out int earlier))
            {
                errors.Add($"_recipes[{i}] takes \"{first}\" and \"{second}\", a pair that _recipes[{earlier}] already takes (in either order); a pair has one recipe");
            }
            else
            {
                firstOfPair[key] = i;
            }
        }
    }

    private bool Any(Func<HandCraftRecipe, bool> predicate)
    {
        foreach (var recipe in AllRecipes)
        {
            if (predicate(recipe))
            {
                return true;
            }
        }

        return false;
    }
}
