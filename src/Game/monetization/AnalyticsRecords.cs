using Services.Store;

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

/// <summary>A rewarded video that earned its reward.</summary>
public readonly record struct RVTrackData(RVShowReason ShowReason);

/// <summary>A purchase as analytics reports it.</summary>
public readonly record struct PurchaseAnalyticsData(string Id, string StoreSpecificId, bool OverridePurchaseEvent, string? NewPurchaseEvent);

/// <summary>A purchase's revenue for attribution: the store's purchase event and the product's reference price.</summary>
public readonly record struct IAPRevenueData(PurchaseEventArgs Args, double PriceInUSD);

/// <summary>A rate-us answer: 0 for a cancel, else the number of stars.</summary>
public readonly record struct RateUsTrackData(int RateResult);
