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
