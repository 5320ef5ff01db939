namespace Data.Analytics;

/// <summary>A purchase as analytics reports it.</summary>
public readonly record struct PurchaseAnalyticsData(string Id, string StoreSpecificId, bool OverridePurchaseEvent, string? NewPurchaseEvent);
