namespace Data.Purchasing;

/// <summary>A request to buy an instant offer, with the named analytics events it should also raise.</summary>
public readonly record struct InstantPurchaseRequest(
    InstantOfferConfig Offer,
    bool TrackSpecifcPurchase,
    string? SpecificPurchaseEvent,
    bool TrackSecondPurchaseEvent,
    string? SecondPurchaseEvent,
    Action? OnPurchaseCompleted);
