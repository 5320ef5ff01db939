using Data;
using Data.Purchasing;
using Engine;
using Engine.Ui;
using R3;
using SignalsFramework;

namespace UI;

/// <summary>
/// A popup offering one in-app product: it opens when its own product is offered, starts the purchase on accept,
/// and closes on reject or once that product's purchase completes. The price shows the product's reference price
/// in US dollars.
/// </summary>
public sealed class PurchaseOfferUI : Behaviour
{
    [Serialized] private InstantOfferConfig? _offer;
    [Serialized] private SceneObject? _root;
    [Serialized] private Label? _priceText;
    [Serialized] private Button? _acceptBtn;
    [Serialized] private Button? _rejectBtn;

    private string? ProductId => _offer?.Product?.Id;

    public bool IsOpen => _root is { ActiveSelf: true };

    public void Toggle(bool state) => _root?.SetActive(state);

    protected override void OnCreated()
    {
        _acceptBtn?.OnClick.Subscribe(_ => Accept()).AddTo(this);
        _rejectBtn?.OnClick.Subscribe(_ => Toggle(false)).AddTo(this);
        Hub.OfferPurchase.Subscribe(id => OnProduct(id, true)).AddTo(this);
        Hub.PurchaseCompleted.Subscribe(id => OnProduct(id, false)).AddTo(this);
        Toggle(false);
    }

    protected override void OnStarted()
    {
        if (_priceText is not null && _offer?.Product is { } product)
        {
            _priceText.Text = TextFormat.Invariant($"${product.PriceInUSD}");
        }
    }

    private void OnProduct(string id, bool open)
    {
        if (ProductId is { } own && string.Equals(id, own, StringComparison.Ordinal))
        {
            Toggle(open);
        }
    }

    private void Accept()
    {
        if (_offer is not null)
        {
            Hub.InitiateInstantPurchase.Fire(new InstantPurchaseRequest(_offer, false, null, false, null, null));
        }
    }
}
