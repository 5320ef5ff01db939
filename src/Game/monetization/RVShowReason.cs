namespace Data.Analytics;

/// <summary>Why a rewarded video is watched. The values are fixed: events and scenes refer to them by number.</summary>
public enum RVShowReason
{
    Other = 0,
    UnlockHand = 1,
    Multiplier = 2,
    Skin = 3,
    MergeHand = 4,
    SpecialLevel = 5,
    Revive = 6,
    KeepSuperHand = 7,
    Keys = 8,
    UseSuperHand = 9,
    GetPet = 10,
    GetCurrency = 11,
    AdOffer = 12,
}
