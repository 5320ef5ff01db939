using Analytics.Economy;
using Data.Features;
using Data.Levels;
using Data.Pets;
using Data.Purchasing;
using Data.RateUs;
using Data.Skins;

namespace Profile;

/// <summary>
/// Everything the game remembers between runs, written whole to the save file. A new record has every field at
/// its zero value: no strings, no collections, nested records zeroed. The field order is the order of the
/// members in the file; <see cref="PlayerProfile"/> is the only way the game reads and changes it.
/// </summary>
public class PlayerData
{
    public int Version;
    public int VisualLevelIndex;
    public int ActualLevelIndex;
    public int MaxActualLevelIndex;
    public int VisualLocationIndex;
    public int ActualLocationIndex;
    public int LocationLevelIndex;
    public long SoftCurrency;
    public int PlaceInLeaderboard;
    public int Killings;
    public bool VibroDisabled;
    public bool SoundDisabled;
    public RateUsData RateUsData;
    public int TotalSessionsPlayed;
    public HashSet<string>? UnlockedHandsIds;
    public string? SelectedRightHandId;
    public string? SelectedLeftHandId;
    public string? PreviousRightHandId;
    public string? PreviousLeftHandId;
    public FeatureData UnlockingFeatureData;
    public List<FeatureData>? UnlockedFeatureDatas;
    public List<LevelTrackData>? LevelTrackDatas;
    public bool KnifeTutorialPassed;
    public bool LimbsRemovingTutorialPassed;
    public List<SkinData>? SkinDatas;
    public List<SkinSelectionData>? SkinSelectionDatas;
    public List<SkinShopData>? SkinShopDatas;
    public HashSet<string>? NewHandsIds;
    public bool LabTutorialPassed;
    public bool CraftLabTutorialPassed;
    public bool FreeCombinationUsed;
    public HashSet<int>? SkippedLevelIndices;
    public HashSet<string>? NonConsumablePurchases;
    public int Keys;
    public int ChestOffersCount;
    public HashSet<string>? MergedHandsIds;
    public bool NoAdsOffered;
    public int LevelsToOfferSuperpower;
    public HashSet<string>? UnlockedPetsIds;
    public string? SelectedPetId;
    public bool NoPetsSelected;
    public List<PetUpgradesData>? PetUpgradesDatas;
    public bool PetRechargeTutorialPassed;
    public long Skipits;
    public VipSubscriptionData VipSubscriptionData;
    public VipOfferData VipOfferData;
    public OffersShopData OffersShopData;
    public EconomyEventData EconomyEventData;
    public bool ShouldSendEconomyEvent;
    public HashSet<string>? PaidTransactionIds;
}
