using System.Globalization;
using Data;
using Data.Purchasing;
using Engine;
using Engine.Ui;
using FX.CoinFX;
using Purchasing;
using R3;
using SignalsFramework;

namespace UI;

/// <summary>
/// A pack of coins or Skipits for money: shows the amount and the price (US dollars until the store is ready) and
/// asks the store for the purchase; the store pays, this panel only flies the coins once the purchase completed.
/// </summary>
public sealed class CurrencyOfferPanel : Behaviour
{
    [Serialized] private InstantOfferConfig? _offer;
    [Serialized] private PayoutType _currencyType;
    [Serialized] private string? _specificPurchaseEvent;
    [Serialized] private Label? _priceText;
    [Serialized] private Label? _currencyText;
    [Serialized] private Button? _purchaseBtn;
    [Serialized] private FlightCoinFX? _flightCoinFX;

    private int _currencyReward;

    public int CurrencyReward => _currencyReward;

    public void Purchase()
    {
        if (_offer is not null)
        {
            Hub.InitiateInstantPurchase.Fire(ShopPrices.Request(_offer, _specificPurchaseEvent, null, PlayCoinFlight));
        }
    }

    protected override void OnCreated()
    {
        _purchaseBtn?.OnClick.Subscribe(_ => Purchase()).AddTo(this);
        _currencyReward = _offer?.GetPayoutAmountOfType(_currencyType) ?? 0;
        if (_currencyText is not null)
        {
            _currencyText.Text = _currencyReward.ToString("N0", CultureInfo.InvariantCulture);
        }
    }

    protected override void OnStarted()
    {
        if (_priceText is null)
        {
            return;
        }

        _priceText.Text = ShopPrices.Fallback(_offer?.Product);
        StorePurchasingManager.InvokeOnInit(() =>
        {
            if (!IsDestroyed)
            {
                _priceText.Text = ShopPrices.Localized(_offer?.Product);
            }
        });
    }

    private void PlayCoinFlight()
    {
        if (IsDestroyed)
        {
            return;
        }

        _flightCoinFX?.DoAnimation();
        switch (_currencyType)
        {
            case PayoutType.SoftCurrency:
                Hub.AnimateSoftCurrencyToProfile.Fire(_currencyReward);
                break;
            case PayoutType.Skipits:
                Hub.AnimateSkipitsToProfile.Fire(_currencyReward);
                break;
        }
    }
}
