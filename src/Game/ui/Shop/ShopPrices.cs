using Data.Purchasing;
using Engine.Ui;
using Purchasing;

namespace UI;

/// <summary>Prices on the shop's labels: the product's US dollar price until the store knows its own.</summary>
public static class ShopPrices
{
    public static string Fallback(ProductConfig? product) => product is null ? string.Empty : TextFormat.Invariant($"${product.PriceInUSD}");

    /// <summary>The store's price of the product; the US dollar price while the store has none.</summary>
    public static string Localized(ProductConfig? product)
    {
        if (product?.Id is { Length: > 0 } id && StorePurchasingManager.Instance is { } store && store.GetLocalizedPriceString(id) is { Length: > 0 } price)
        {
            return price;
        }

        return Fallback(product);
    }

    /// <summary>The purchase request of an offer; each analytics event is tracked when it is given.</summary>
    public static InstantPurchaseRequest Request(InstantOfferConfig offer, string? specificEvent, string? secondEvent, Action? completed)
    {
        bool trackSpecific = !string.IsNullOrEmpty(specificEvent);
        bool trackSecond = !string.IsNullOrEmpty(secondEvent);
        return new InstantPurchaseRequest(offer, trackSpecific, trackSpecific ? specificEvent : null, trackSecond, trackSecond ? secondEvent : null, completed);
    }
}
