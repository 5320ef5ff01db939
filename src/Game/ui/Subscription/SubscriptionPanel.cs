using Data;
using Data.Purchasing;
using Engine;
using Engine.Ui;
using Purchasing;
using R3;
using SignalsFramework;

namespace UI.Subscription;

/// <summary>
/// The weekly and monthly VIP plans with their prices, and the VIP days left while a plan is active: a monthly
/// subscriber sees no plan button, a weekly one only the monthly (the upgrade). Prices read the plans' US dollar
/// prices until the store is initialised, then the store's own. Purchases go through the hub to the store manager;
/// the panel is revised when a purchase completes and whenever it becomes active.
/// </summary>
public sealed class SubscriptionPanel : Behaviour
{
    [Serialized] private SubscriptionOfferConfig? _offer;
    [Serialized] private ProductConfig? _weekPlan;
    [Serialized] private string? _weekPurchaseEvent;
    [Serialized] private ProductConfig? _monthPlan;
    [Serialized] private string? _monthPurchaseEvent;
    [Serialized] private Button? _weekBtn;
    [Serialized] private Label? _weekPriceText;
    [Serialized] private Button? _monthBtn;
    [Serialized] private Label? _monthPriceText;
    [Serialized] private VipDaysTimer? _timer;

    public void ReviseState()
    {
        if (IsSubscribedToMonth())
        {
            Show(week: false, month: false, timer: true);
        }
        else if (IsSubscribedToWeek())
        {
            Show(week: false, month: true, timer: true);
        }
        else
        {
            Show(week: true, month: true, timer: false);
        }
    }

    public void PurchaseWeek() => Purchase(_weekPlan, _weekPurchaseEvent);

    public void PurchaseMonth() => Purchase(_monthPlan, _monthPurchaseEvent);

    public bool IsSubscribedToWeek() => IsSubscribedTo(_weekPlan);

    public bool IsSubscribedToMonth() => IsSubscribedTo(_monthPlan);

    protected override void OnCreated()
    {
        _weekBtn?.OnClick.Subscribe(_ => PurchaseWeek()).AddTo(this);
        _monthBtn?.OnClick.Subscribe(_ => PurchaseMonth()).AddTo(this);
    }

    protected override void OnStarted()
    {
        SetPrice(_weekPriceText, _weekPlan, localized: false);
        SetPrice(_monthPriceText, _monthPlan, localized: false);
        StorePurchasingManager.InvokeOnInit(() =>
        {
            if (!IsDestroyed)
            {
                SetPrice(_weekPriceText, _weekPlan, localized: true);
                SetPrice(_monthPriceText, _monthPlan, localized: true);
            }
        });
    }

    protected override void OnEnabled() => ReviseState();

    private void Show(bool week, bool month, bool timer)
    {
        _weekBtn?.SceneObject.SetActive(week);
        _monthBtn?.SceneObject.SetActive(month);
        if (_timer is not null)
        {
            _timer.SceneObject.SetActive(timer);
            if (timer)
            {
                _timer.UpdateTime();
            }
        }
    }

    private static bool IsSubscribedTo(ProductConfig? plan)
        => plan?.Id is { Length: > 0 } id && StorePurchasingManager.IsInitialized
            && StorePurchasingManager.Instance is { } store && store.IsSubscribedTo(id);

    private void Purchase(ProductConfig? plan, string? purchaseEvent)
    {
        if (_offer is null || plan?.Id is not { Length: > 0 } id)
        {
            return;
        }

        bool track = !string.IsNullOrEmpty(purchaseEvent);
        Hub.InitiateSubscriptionPurchase.Fire(new SubscriptionPurchaseRequest(_offer, id, track, track ? purchaseEvent : null, false, null, OnPurchaseCompleted));
    }

    private void OnPurchaseCompleted()
    {
        if (!IsDestroyed)
        {
            ReviseState();
        }
    }

    private static void SetPrice(Label? label, ProductConfig? plan, bool localized)
    {
        if (label is null || plan is null)
        {
            return;
        }

        string? price = localized && plan.Id is { Length: > 0 } id ? StorePurchasingManager.Instance?.GetLocalizedPriceString(id) : null;
        label.Text = string.IsNullOrEmpty(price) ? TextFormat.Invariant($"${plan.PriceInUSD}") : price;
    }
}
