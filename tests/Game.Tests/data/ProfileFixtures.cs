/*
 * Builds a filled player record and compares two such records through reflection, so a test can
 * detect a value that was lost, swapped or cut short between them. The scalars mostly carry
 * numbers of their own: if 11 and 12 changed places, both level indices would show up as
 * different. Two of the long values exceed the 32-bit range, so 5,000,000,017 squeezed into an int
 * could not pass unnoticed. Each call to Distinct creates a new record with new collections, so a
 * test may change its copy freely. SaveFileMutationTests serializes this record and damages the
 * bytes.
 */
using System.Collections;
using System.Reflection;
using Analytics.Economy;
using Data.Features;
using Data.Levels;
using Data.Pets;
using Data.Purchasing;
using Data.RateUs;
using Data.Skins;
using Profile;

namespace Game.Tests.data;

/// <summary>Records for the profile tests, and a field-by-field comparison of two of them.</summary>
internal static class ProfileFixtures
{
    /// <summary>A record whose members all differ from each other and from zero, with every collection filled.</summary>
    public static PlayerData Distinct() => new()
    {
        Version = 2,
        VisualLevelIndex = 11,
        ActualLevelIndex = 12,
        MaxActualLevelIndex = 13,
        VisualLocationIndex = 14,
        ActualLocationIndex = 15,
        LocationLevelIndex = 16,
        SoftCurrency = 5_000_000_017L,
        PlaceInLeaderboard = 18,
        Killings = 19,
        VibroDisabled = true,
        SoundDisabled = false,
        RateUsData = new RateUsData { RateUsDeniedCompletely = false, RateUsFirstCancel = true, RateUsSecondCancel = false, RateUsLevels = 20, RateUsSessionsPlayed = 21, LastCancelTime = 1_700_000_022L },
        TotalSessionsPlayed = 23,
        UnlockedHandsIds = ["FireHand", "IceHand", "GlassHand"],
        SelectedRightHandId = "FireHand",
        SelectedLeftHandId = "IceHand",
        PreviousRightHandId = "AcidHand",
        PreviousLeftHandId = "LightHand",
        UnlockingFeatureData = new FeatureData { Index = 24, Progress = 25, UnlockingLevelIndex = 26 },
        UnlockedFeatureDatas = [new FeatureData { Index = 27, Progress = 28, UnlockingLevelIndex = 29 }, new FeatureData { Index = 30, Progress = 31, UnlockingLevelIndex = 32 }],
        LevelTrackDatas = [new LevelTrackData { Index = 33, PassesCount = 34 }],
        KnifeTutorialPassed = false,
        LimbsRemovingTutorialPassed = true,
        SkinDatas = [new SkinData { Id = "FireSkin1", Unlocked = true, AdsWatched = 35 }, new SkinData { Id = "IceSkin2", Unlocked = false, AdsWatched = 36 }, new SkinData { Id = null!, AdsWatched = 37 }],
        SkinSelectionDatas = [new SkinSelectionData("FireHand", "FireSkin1"), new SkinSelectionData("IceHand", "IceSkin2")],
        SkinShopDatas = [new SkinShopData("FireHand", 38)],
        NewHandsIds = ["GlassHand"],
        LabTutorialPassed = false,
        CraftLabTutorialPassed = true,
        FreeCombinationUsed = false,
        SkippedLevelIndices = [39, 40, 41],
        NonConsumablePurchases = ["com.elementalhands.noads"],
        Keys = 2,
        ChestOffersCount = 42,
        MergedHandsIds = ["GlassHand", "MeltHand"],
        NoAdsOffered = true,
        LevelsToOfferSuperpower = 43,
        UnlockedPetsIds = ["Dragon", "Owl"],
        SelectedPetId = "Owl",
        NoPetsSelected = false,
        PetUpgradesDatas = [new PetUpgradesData { PetId = "Dragon", AttackLevel = 44, HealthLevel = 45 }],
        PetRechargeTutorialPassed = true,
        Skipits = 6_000_000_046L,
        VipSubscriptionData = new VipSubscriptionData { IsSubscribed = true, LastDailyRewardTime = 1_700_000_047L },
        VipOfferData = new VipOfferData { WasShown = true, LastShowLevel = 48 },
        OffersShopData = new OffersShopData { LastAdOfferTime = 1_700_000_049L },
        EconomyEventData = new EconomyEventData
        {
            LevelNumber = "50",
            Status = EconomyEventData.WinStatus,
            NormalAttemptNumber = 51,
            BonusAttemptNumber = 52,
            IsBonusLevel = true,
            CoinsAmount = 53,
            CoinsSpend = 54,
            UsedLeftGloveId = "IceHand",
            UsedRightGloveId = "FireHand",
            PetsAmount = 55,
            UsedPetId = "Owl",
        },
        ShouldSendEconomyEvent = true,
        PaidTransactionIds = ["LOCAL.0f3a", "LOCAL.9b1c"],
    };

    /// <summary>Asserts every public field equal; collections item by item, in order.</summary>
    public static void AssertSame(PlayerData expected, PlayerData actual)
    {
        // Reflection picks up a public field added to PlayerData without a change here. Properties
        // and non-public fields are not compared, and the first difference ends the loop because
        // the assertion throws.
        foreach (var field in typeof(PlayerData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            object? e = field.GetValue(expected);
            object? a = field.GetValue(actual);
            // A string is itself a sequence of characters, so it is sent to the other branch,
            // where the message can show both values. A null also fails these patterns, which
            // means a null collection does not equal an empty one.
            if (e is IEnumerable es && a is IEnumerable @as && e is not string)
            {
                // Length and order both count: [39, 40, 41] differs from [39, 40] and from [40,
                // 39, 41]. The container type does not, so an array matches a list with the same
                // items. Items are compared with their own Equals, so separately created records
                // in a list match only if their type defines equality by value.
                Assert.True(es.Cast<object?>().SequenceEqual(@as.Cast<object?>()), $"{field.Name} differs");
            }
            else
            {
                // Equals accepts two nulls and rejects a null against a value. Nested records such
                // as RateUsData come through here too and depend on their type's Equals.
                Assert.True(Equals(e, a), $"{field.Name}: expected {e}, read {a}");
            }
        }
    }
}
