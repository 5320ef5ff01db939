using Engine;

namespace Data.Purchasing;

/// <summary>The saved VIP subscription state.</summary>
[DataRecord]
public record struct VipSubscriptionData
{
    public bool IsSubscribed;

    /// <summary>Unix seconds, UTC.</summary>
    public long LastDailyRewardTime;
}

/// <summary>The saved state of the VIP offer screen.</summary>
[DataRecord]
public record struct VipOfferData
{
    public bool WasShown;
    public int LastShowLevel;
}

/// <summary>The saved state of the offers shop.</summary>
[DataRecord]
public record struct OffersShopData
{
    /// <summary>Unix seconds, UTC.</summary>
    public long LastAdOfferTime;
}
