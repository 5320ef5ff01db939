namespace Data.Purchasing;

/// <summary>A request to buy a subscription tier, or to change to it.</summary>
public readonly record struct SubscriptionPurchaseRequest(
    SubscriptionOfferConfig Offer,
    string NewPlanId,
    bool TrackSpecifcPurchase,
    string? SpecificPurchaseEvent,
    bool TrackSecondPurchaseEvent,
    string? SecondPurchaseEvent,
    Action? OnPurchaseCompleted);
