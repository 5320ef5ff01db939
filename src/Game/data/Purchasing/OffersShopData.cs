using Engine;

namespace Data.Purchasing;

/// <summary>The saved state of the offers shop.</summary>
[DataRecord]
public record struct OffersShopData
{
    /// <summary>Unix seconds, UTC.</summary>
    public long LastAdOfferTime;
}
