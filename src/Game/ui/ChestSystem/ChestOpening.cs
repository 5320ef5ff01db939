using Data;
using Data.ChestSystem;
using Profile;
using Skins;

namespace UI.ChestSystem;

/// <summary>The rules both chest presentations share: which list an offer uses, how a chest opens, and the prize applied.</summary>
public static class ChestOpening
{
    /// <summary>
    /// The first offer uses the first-offer list, every third offer the every-third list, the others the default
    /// list (offers 1 to 6: first, default, every third, default, default, every third).
    /// </summary>
    public static IReadOnlyList<ChestConfig> ChooseList(ChestSystemConfig? config, int offersCount)
    {
        if (config is null)
        {
            return [];
        }

        if (offersCount <= 1)
        {
            return config.FirstOfferChestList;
        }

        return offersCount % 3 == 0 ? config.EveryThirdOfferChestList : config.DefaultChestList;
    }

    /// <summary>
    /// Opens <paramref name="chest"/>, or, when it has nothing left to give, the first chest of the fallback list
    /// that has, or else the fallback chest.
    /// </summary>
    public static LootData Open(ChestSystemConfig config, ChestConfig? chest)
    {
        if (chest is not null && chest.CanBeOpened())
        {
            return chest.Open();
        }

        foreach (var fallback in config.FallbackChestList)
        {
            if (fallback is not null && fallback.CanBeOpened())
            {
                return fallback.Open();
            }
        }

        return config.FallbackChest is { } last
            ? last.Open()
            : throw new InvalidOperationException($"{config.AssetPath}: no chest could be opened and there is no fallback chest.");
    }

    /// <summary>Gives the prize: coins to the profile, the skin or the hand unlocked.</summary>
    public static void Apply(LootData loot)
    {
        switch (loot.Type)
        {
            case LootType.Currency:
                PlayerProfile.SoftCurrency += loot.Amount;
                break;
            case LootType.Skin when loot.Id is { } skin:
                SkinsManager.Instance?.UnlockSkin(skin);
                break;
            case LootType.Hand when loot.Id is { } hand:
                HandsManager.UnlockHand(hand);
                break;
        }
    }
}
