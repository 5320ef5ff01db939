using Engine;

namespace Data.Purchasing;

/// <summary>The saved state of the VIP offer screen.</summary>
[DataRecord]
public record struct VipOfferData
{
    public bool WasShown;
    public int LastShowLevel;
}
