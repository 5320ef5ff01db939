using Services.Store;

namespace Data.Analytics;

/// <summary>A purchase's revenue for attribution: the store's purchase event and the product's reference price.</summary>
public readonly record struct IAPRevenueData(PurchaseEventArgs Args, double PriceInUSD);
