/*
 * Sells one offer by sending a purchase request to the hub. The base class calls Initialize once,
 * when the store is ready and the object is still inactive; it shows the button, fills in the
 * price and wires presses to Purchase. For a non-consumable it then looks in the profile for an
 * earlier purchase, and failing that has the base class watch for a completed one.
 */
using Data;
using Data.Purchasing;
using Engine;
using Engine.Ui;
using Profile;
using R3;
using Services.Store;
using SignalsFramework;

namespace UI;

/// <summary>
/// A button that buys one offer. It stays hidden until the store is initialised; a non-consumable's button hides
/// for good once its product is bought.
/// </summary>
public sealed class PurchaseButton : StoreReadyButton
{
    [Serialized] private Button? _button;
    [Serialized] private Label? _priceText;
    [Serialized] private InstantOfferConfig? _offer;
    [Serialized] private string? _specificPurchaseEvent;
    [Serialized] private string? _secondPurchaseEvent;

    public void Purchase()
    {
        if (_offer is not null)
        {
            Hub.InitiateInstantPurchase.Fire(ShopPrices.Request(_offer, _specificPurchaseEvent, _secondPurchaseEvent, null));
        }
    }

    protected override void Initialize()
    {
        SceneObject.SetActive(true);
        var product = _offer?.Product;
        if (_priceText is not null)
        {
            _priceText.Text = ShopPrices.Localized(product);
        }

        _button?.OnClick.Subscribe(_ => Purchase()).AddTo(this);
        // A missing product, another product type or an empty id ends here, leaving the button
        // visible with no purchase to hide it.
        if (product is not { Type: ProductType.NonConsumable, Id: { Length: > 0 } id })
        {
            return;
        }

        if (PlayerProfile.NonConsumablePurchases.Contains(id))
        {
            SceneObject.SetActive(false);
            return;
        }

        HideOnPurchaseOf(bought => string.Equals(bought, id, StringComparison.Ordinal));
    }
}
