using Data;
using Data.Purchasing;
using Engine;
using Engine.Ui;
using Profile;
using Purchasing;
using R3;
using SignalsFramework;

namespace UI;

/// <summary>
/// The button that buys no-ads. Hidden until the store is initialised, and for good once no-ads is bought or while
/// the VIP subscription is active; a purchase of no-ads or of any VIP tier hides it.
/// </summary>
public sealed class NoAdsButton : StoreReadyButton
{
    [Serialized] private Button? _button;
    [Serialized] private Label? _priceText;
    [Serialized] private InstantOfferConfig? _noAdsOffer;
    [Serialized] private SubscriptionOfferConfig? _vipOffer;
    [Serialized] private string? _specificPurchaseEvent;
    [Serialized] private string? _secondPurchaseEvent;

    public void Purchase()
    {
        if (_noAdsOffer is not null)
        {
            Hub.InitiateInstantPurchase.Fire(ShopPrices.Request(_noAdsOffer, _specificPurchaseEvent, _secondPurchaseEvent, null));
        }
    }

    protected override void Initialize()
    {
        string? noAdsId = _noAdsOffer?.Product?.Id;
        bool bought = noAdsId is { Length: > 0 } && PlayerProfile.NonConsumablePurchases.Contains(noAdsId);
        bool vip = _vipOffer is not null && StorePurchasingManager.Instance is { } store && store.IsSubscribedTo(_vipOffer);
        if (bought || vip)
        {
            return;
        }

        SceneObject.SetActive(true);
        if (_priceText is not null)
        {
            _priceText.Text = ShopPrices.Localized(_noAdsOffer?.Product);
        }

        _button?.OnClick.Subscribe(_ => Purchase()).AddTo(this);
        HideOnPurchaseOf(id => (noAdsId is { Length: > 0 } && string.Equals(id, noAdsId, StringComparison.Ordinal))
            || (_vipOffer is not null && _vipOffer.ContainTierProduct(id)));
    }
}
