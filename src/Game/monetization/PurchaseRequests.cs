namespace Data.Purchasing;

/// <summary>A request to buy an instant offer, with the named analytics events it should also raise.</summary>
public readonly record struct InstantPurchaseRequest(
    InstantOfferConfig Offer,
    bool TrackSpecifcPurchase,
    string? SpecificPurchaseEvent,
    bool TrackSecondPurchaseEvent,
    string? SecondPurchaseEvent,
    Action? OnPurchaseCompleted);

/// <summary>A request to buy a subscription tier, or to change to it.</summary>
public readonly record struct SubscriptionPurchaseRequest(
    SubscriptionOfferConfig Offer,
    string NewPlanId,
    bool TrackSpecifcPurchase,
    string? SpecificPurchaseEvent,
    bool TrackSecondPurchaseEvent,
    string? SecondPurchaseEvent,
    Action? OnPurchaseCompleted);
