/*
 * Connects the hub's purchase requests to the store and turns the store's deliveries into payouts.
 * InitializePurchasing registers the offers' products and passes this object as the listener;
 * OnInitialized then subscribes to the hub's request signals. A request records its product,
 * events and callback in fields before the store's purchase starts, and ProcessPurchase or
 * OnPurchaseFailed ends it. ProcessPurchase validates the receipt, pays and saves a transaction
 * not seen before, then tracks and publishes it. The initialised flag, the instance and the
 * waiting actions are static and are reset with each new engine runtime.
 */
using Data;
using Data.Analytics;
using Data.Purchasing;
using Engine;
using Profile;
using R3;
using SignalsFramework;
using Services;
using Services.Store;

namespace Purchasing;

/// <summary>
/// The game's one way to the in-app store. It registers the products of every offer, lets one purchase requested
/// through the hub run at a time, pays out each delivered purchase once per transaction (bought now, restored, or
/// left unconfirmed by an earlier run) and only for a receipt that validates, saves the payout before the store
/// may forget the purchase, changes subscription tiers, restores purchases and reports purchases to analytics.
/// </summary>
/// <remarks>
/// A delivery is tracked as the running request's only when it is that request's product and a transaction not paid
/// before; restored and redelivered purchases pay (when new) and publish <see cref="Hub.PurchaseCompleted"/>
/// without touching the running request. A failed, cancelled or forged purchase of the requested product ends the
/// request without its callback.
/// </remarks>
public class StorePurchasingManager : Behaviour, IStoreListener
{
    private const string LogTag = "[Purchasing]";

    [Serialized] private List<InstantOfferConfig> _instantOffers = new();
    [Serialized] private List<SubscriptionOfferConfig> _subscriptionOffers = new();
    /// <summary>
    /// Read when OnInitialized builds the subscription service; changing the field later does not
    /// reach that service.
    /// </summary>
    [Serialized] private ProrationMode _subscriptionProrationMode = ProrationMode.Deferred;

    private static readonly WaitingActions s_invokeOnInitActions = new();
    private static StorePurchasingManager? s_instance;

    private readonly Dictionary<string, ProductConfig> _allProductConfigs = new(StringComparer.Ordinal);
    private Action? _initCompleteCallback;
    private IStoreController? _controller;
    private InstantOfferService? _instantOfferService;
    private SubscriptionOfferService? _subscriptionOfferService;
    /// <summary>
    /// True from the start of initialisation until either listener callback; with _controller it
    /// keeps a second call from registering the products again.
    /// </summary>
    private bool _initializing;
    /// <summary>
    /// While this is true, further hub requests are dropped, not queued.
    /// </summary>
    private bool _purchaseInitiated;
    private string? _requestedProductId;
    private bool _trackSpecificPurchase;
    private string? _specificPurchaseEvent;
    private bool _trackSecondPurhcaseEvent;
    private string? _secondPurchaseEvent;
    private bool _isSubscriptionChange;
    private Action? _purchaseCompletedCallback;

    // The store's state belongs to one world: a new runtime (the next test, a restart) starts uninitialised.
    static StorePurchasingManager() => EngineRuntime.Created += _ => ResetStatics();

    /// <summary>The store finished initialising successfully.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>The live manager, or null.</summary>
    public static StorePurchasingManager? Instance => s_instance is { IsDestroyed: false } live ? live : null;

    /// <summary>A purchase requested through the hub is running.</summary>
    public bool PurchaseInitiated => _purchaseInitiated;

    /// <summary>Called once when initialisation has succeeded or failed; the store launcher sets it.</summary>
    public Action? InitCompleteCallback
    {
        get => _initCompleteCallback;
        set => _initCompleteCallback = value;
    }

    public IReadOnlyList<InstantOfferConfig> InstantOffers => _instantOffers;

    public IReadOnlyList<SubscriptionOfferConfig> SubscriptionOffers => _subscriptionOffers;

    /// <summary>Runs the action now when the store is initialised, otherwise once it is (never, if it fails).</summary>
    public static void InvokeOnInit(Action action)
    {
        // An action run at once throws to its caller, whereas a queued one that throws is logged
        // by WaitingActions.
        if (IsInitialized)
        {
            action();
        }
        else
        {
            s_invokeOnInitActions.Add(action);
        }
    }

    protected override void OnCreated()
    {
        // The live manager that came first keeps its place, and the newcomer leaves before it
        // touches s_instance. A destroyed manager does not count, because Instance filters it out.
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }

        s_instance = this;
    }

    protected override void OnDestroyed()
    {
        // A duplicate that destroyed itself must not clear the reference to the manager that
        // stayed.
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    public void Initialize(Action completeCallback)
    {
        // Stored before the start, so the callback is in place even if the store answers within
        // the call.
        _initCompleteCallback = completeCallback;
        InitializePurchasing();
    }

    /// <summary>Registers every product of the offers with the store and starts its initialisation.</summary>
    public void InitializePurchasing()
    {
        // After a failure both tests are false, since the flag was cleared and no controller was
        // stored, so a further call tries again.
        if (_initializing || _controller is not null)
        {
            return;
        }

        _initializing = true;
        Log.Info($"{LogTag} Initialization started.");
        ServiceHost.Current.Store.Initialize(this, BuildProducts());
    }

    private List<ProductDefinition> BuildProducts()
    {
        _allProductConfigs.Clear();
        // Keeps the position at which an id first appeared, while the dictionary keeps the config
        // registered last. For configs A with id x, B with id y and C with id x, the store gets x
        // then y, and x is defined by C.
        var order = new List<string>();
        void Register(ProductConfig? product)
        {
            // A missing config or one without an id is skipped, so an empty slot in an offer does
            // not stop the registration.
            if (product?.Id is not { Length: > 0 } id)
            {
                return;
            }

            if (!_allProductConfigs.ContainsKey(id))
            {
                order.Add(id);
            }

            _allProductConfigs[id] = product;
            // A price of zero or less leaves the catalog's entry for the id untouched; the product
            // is registered all the same.
            if (product.PriceInUSD > 0d)
            {
                ServiceHost.Current.Settings.Store.CatalogPricesUsd[id] = (decimal)product.PriceInUSD;
            }
        }

        foreach (var offer in _instantOffers)
        {
            Register(offer?.Product);
        }

        foreach (var offer in _subscriptionOffers)
        {
            if (offer is null)
            {
                continue;
            }

            foreach (var tier in offer.SubscriptionTiers)
            {
                Register(tier);
            }
        }

        return order.Select(id => _allProductConfigs[id].ToDefinition()).ToList();
    }

    /// <summary>
    /// The order matters: controller, services, validator and subscriptions are in place before
    /// IsInitialized turns true and before the signal, the callback and the waiting actions run, so
    /// code reached through them can request a purchase at once.
    /// </summary>
    void IStoreListener.OnInitialized(IStoreController controller)
    {
        _initializing = false;
        _controller = controller;
        _instantOfferService = new InstantOfferService(controller);
        _subscriptionOfferService = new SubscriptionOfferService(controller, _subscriptionProrationMode);
        OrrinSDK.UseReceiptValidator(controller.CreateReceiptValidator());
        Hub.InitiateInstantPurchase.Subscribe(OnInstantPurchaseRequest).AddTo(this);
        Hub.InitiateSubscriptionPurchase.Subscribe(OnSubscriptionPurchaseRequest).AddTo(this);
        Hub.RestorePurchases.Subscribe(_ => RestorePurchases()).AddTo(this);
        IsInitialized = true;
        Hub.PurchasesInitialized.Fire();
        Log.Info($"{LogTag} Initialization completed.");
        CallInitComplete();
        // IsInitialized is already true here, so a waiting action that calls InvokeOnInit runs its
        // own action at once and does not queue it.
        s_invokeOnInitActions.RunAll("the store", this);
    }

    /// <summary>
    /// IsInitialized stays false and the waiting actions stay queued. The completion callback still
    /// runs, because the store launcher reports back only through it.
    /// </summary>
    void IStoreListener.OnInitializeFailed(InitializationFailureReason reason, string? message)
    {
        _initializing = false;
        Log.Warning(message is null
            ? $"{LogTag} Initialization failed. Error: {reason}"
            : $"{LogTag} Initialization failed. Error: {reason}. Message: {message}");
        CallInitComplete();
    }

    private void CallInitComplete()
    {
        // Cleared before the call, so it runs once and a callback set from inside it is kept.
        var callback = _initCompleteCallback;
        _initCompleteCallback = null;
        callback?.Invoke();
    }

    // ---- queries ----

    public string GetLocalizedPriceString(string productId)
        => _controller?.GetProduct(productId)?.Metadata.LocalizedPriceString ?? string.Empty;

    public bool IsSubscribedTo(SubscriptionOfferConfig offer) => CurrentTier(offer) is not null;

    public bool IsSubscribedTo(string subscriptionId) => SubscriptionInfoOf(subscriptionId) is { IsSubscribed: true };

    /// <summary>
    /// The time is that of the first subscribed tier in list order, not the longest or a sum; zero
    /// when no tier is subscribed.
    /// </summary>
    public TimeSpan GetRemainingTimeOfSubscription(SubscriptionOfferConfig offer)
        => CurrentTier(offer)?.Id is { } id ? GetRemainingTimeOfSubscription(id) : TimeSpan.Zero;

    public TimeSpan GetRemainingTimeOfSubscription(string subscriptionId)
        => SubscriptionInfoOf(subscriptionId) is { IsSubscribed: true } info ? info.RemainingTime : TimeSpan.Zero;

    /// <summary>The first tier of the offer, in list order, that is subscribed; null when none is.</summary>
    private ProductConfig? CurrentTier(SubscriptionOfferConfig offer)
    {
        foreach (var tier in offer.SubscriptionTiers)
        {
            if (tier?.Id is { } id && IsSubscribedTo(id))
            {
                return tier;
            }
        }

        return null;
    }

    private SubscriptionInfo? SubscriptionInfoOf(string productId)
    {
        // With no controller yet, or no receipt on the product, there is no subscription to read;
        // the callers turn the null into false or zero.
        if (_controller?.GetProduct(productId) is not { HasReceipt: true } product)
        {
            return null;
        }

        return _controller.GetSubscriptionInfo(product);
    }

    // ---- requests ----

    private void OnInstantPurchaseRequest(InstantPurchaseRequest request)
    {
        // A refused request ends here without its callback being run or kept.
        if (_purchaseInitiated || _instantOfferService is null || request.Offer?.Product?.Id is not { Length: > 0 } productId)
        {
            return;
        }

        // Recorded before the store is asked, so that a delivery or failure arriving during the
        // call is already matched by IsRequested.
        BeginRequest(productId, request.TrackSpecifcPurchase, request.SpecificPurchaseEvent, request.TrackSecondPurchaseEvent,
            request.SecondPurchaseEvent, request.OnPurchaseCompleted);
        _instantOfferService.Purchase(request.Offer);
    }

    private void OnSubscriptionPurchaseRequest(SubscriptionPurchaseRequest request)
    {
        if (_purchaseInitiated || _subscriptionOfferService is null || request.Offer is null || string.IsNullOrEmpty(request.NewPlanId))
        {
            return;
        }

        // NewPlanId serves as a product id: the store is asked for it, and the delivery is matched
        // against it.
        BeginRequest(request.NewPlanId, request.TrackSpecifcPurchase, request.SpecificPurchaseEvent, request.TrackSecondPurchaseEvent,
            request.SecondPurchaseEvent, request.OnPurchaseCompleted);
        var current = CurrentTier(request.Offer);
        // Set after BeginRequest, which clears it, and read later by Track. With a monthly tier
        // subscribed, a request for the yearly one is a change; a request for monthly again, or
        // with no tier subscribed, is a plain purchase.
        _isSubscriptionChange = current is not null && !string.Equals(current.Id, request.NewPlanId, StringComparison.Ordinal);
        if (_isSubscriptionChange)
        {
            // Both null-forgiving operators hold: a change implies a current tier, and CurrentTier
            // returns only tiers that have an id.
            _subscriptionOfferService.ChangeTier(current!.Id!, request.NewPlanId);
        }
        else
        {
            _subscriptionOfferService.Purchase(request.NewPlanId);
        }
    }

    private void BeginRequest(string productId, bool trackSpecific, string? specificEvent, bool trackSecond, string? secondEvent, Action? completed)
    {
        _purchaseInitiated = true;
        _requestedProductId = productId;
        _trackSpecificPurchase = trackSpecific;
        _specificPurchaseEvent = specificEvent;
        _trackSecondPurhcaseEvent = trackSecond;
        _secondPurchaseEvent = secondEvent;
        _purchaseCompletedCallback = completed;
        _isSubscriptionChange = false;
    }

    /// <summary>
    /// The event flags and names may stay behind: Track reads them only for a running request, and
    /// BeginRequest overwrites them all.
    /// </summary>
    private void EndRequest()
    {
        _purchaseInitiated = false;
        _requestedProductId = null;
        _purchaseCompletedCallback = null;
        _isSubscriptionChange = false;
    }

    private bool IsRequested(string productId) => _purchaseInitiated && string.Equals(_requestedProductId, productId, StringComparison.Ordinal);

    private void RestorePurchases() => _controller?.RestoreTransactions(null);

    // ---- deliveries ----

    PurchaseProcessingResult IStoreListener.ProcessPurchase(PurchaseEventArgs e)
    {
        var product = e.PurchasedProduct;
        string? transactionId = ValidatedTransaction(product);
        if (transactionId is null)
        {
            Log.Warning($"{LogTag} A purchase of \"{product.Id}\" came with a receipt that does not validate; nothing is paid.");
            if (IsRequested(product.Id))
            {
                EndRequest();
            }

            // Complete is returned although nothing was paid, so the store does not keep the
            // rejected purchase pending.
            return PurchaseProcessingResult.Complete;
        }

        var paid = PlayerProfile.PaidTransactionIds;
        bool isNew = !paid.Contains(transactionId);
        bool isRequested = isNew && IsRequested(product.Id);
        bool kept = true;
        if (isNew)
        {
            // The transaction is marked paid in the same record as its payout: whatever save reaches the disk
            // holds both or neither, so a redelivery after a crash pays exactly what was not kept.
            paid.Add(transactionId);
            PayOut(product);
            kept = PlayerProfile.SaveNow();
            if (!kept)
            {
                Log.Warning($"{LogTag} The payout of \"{product.Id}\" could not be saved yet; the store keeps the purchase pending.");
            }
        }
        else if (product.Definition.Type == ProductType.NonConsumable)
        {
            // A repeated delivery pays nothing more but still marks the product as owned, which
            // brings ownership back to a profile that lacks it.
            PlayerProfile.NonConsumablePurchases.Add(product.Id);
        }

        if (isRequested)
        {
            // Track must come first, since EndRequest clears the callback and the change flag it
            // reads. Until EndRequest has run, a purchase requested from the completion callback
            // is refused.
            Track(product, e);
            EndRequest();
        }

        // Fired after the request has ended, so a subscriber can start the next purchase.
        // DailyRewardsManager listens here to offer a reward after a subscription purchase.
        Hub.PurchaseCompleted.Fire(product.Id);
        return kept ? PurchaseProcessingResult.Complete : PurchaseProcessingResult.Pending;
    }

    void IStoreListener.OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        // A failure that names no product cannot be matched, so it ends whichever request is
        // running; a failure of some other product leaves the request alone.
        if (product is null || IsRequested(product.Id))
        {
            EndRequest();
        }
    }

    /// <summary>The transaction of the product's latest purchase when its receipt is genuine and names it; otherwise null.</summary>
    private string? ValidatedTransaction(Product product)
    {
        if (_controller is null || product.Receipt is null)
        {
            return null;
        }

        try
        {
            var purchases = _controller.CreateReceiptValidator().Validate(product.Receipt);
            foreach (var purchase in purchases)
            {
                // A receipt can list several purchases. For product p with transaction t2 and
                // entries p/t1 and p/t2, the result is t2; if the product carries no transaction
                // id, the first entry for p is taken, here t1.
                if (string.Equals(purchase.ProductId, product.Id, StringComparison.Ordinal)
                    && (product.TransactionId is null || string.Equals(purchase.TransactionId, product.TransactionId, StringComparison.Ordinal)))
                {
                    return purchase.TransactionId;
                }
            }

            return null;
        }
        catch (InvalidReceiptException)
        {
            // A receipt that fails validation ends like one that does not name the product. Other
            // exception types are not caught here.
            return null;
        }
    }

    /// <summary>
    /// Changes the profile in memory only; ProcessPurchase calls it after marking the transaction
    /// paid and saves both together.
    /// </summary>
    private void PayOut(Product product)
    {
        switch (product.Definition.Type)
        {
            case ProductType.Consumable:
                if (InstantOfferOf(product.Id) is { } consumable)
                {
                    PayoutProcessor.Process(consumable.Payouts);
                }

                break;
            case ProductType.NonConsumable:
                // Recorded before the offer is looked up, so ownership does not depend on an offer
                // listing the product.
                PlayerProfile.NonConsumablePurchases.Add(product.Id);
                if (InstantOfferOf(product.Id) is { } nonConsumable)
                {
                    PayoutProcessor.Process(nonConsumable.Payouts);
                }

                break;
            case ProductType.Subscription:
                if (SubscriptionOfferOf(product.Id) is { } subscription)
                {
                    // Pays only what is due at purchase; the daily amounts come from
                    // DailyRewardsManager.ClaimRewards.
                    PayoutProcessor.Process(subscription.InstantPayouts);
                }

                break;
        }
    }

    private void Track(Product product, PurchaseEventArgs e)
    {
        // Revenue is reported at the configured USD price, not the store's localised one; a
        // product without a config counts as 0.
        double price = _allProductConfigs.TryGetValue(product.Id, out var config) ? config.PriceInUSD : 0;
        Hub.TrackPurchase.Fire(new PurchaseAnalyticsData(product.Id, product.StoreSpecificId, false, null));
        Hub.TrackPurchaseRevenue.Fire(new IAPRevenueData(e, price));
        if (_trackSecondPurhcaseEvent)
        {
            // Uses the same signal as the first event. The override flag is set only when the
            // second event has a name; without one, the flag stays false.
            Hub.TrackPurchase.Fire(new PurchaseAnalyticsData(product.Id, product.StoreSpecificId, !string.IsNullOrEmpty(_secondPurchaseEvent), _secondPurchaseEvent));
        }

        if (_trackSpecificPurchase)
        {
            Hub.TrackSpecificPurchaseEvent.Fire(_specificPurchaseEvent ?? string.Empty);
        }

        // Fires for a move to any other tier, up or down, since the flag only compares product
        // ids.
        if (product.Definition.Type == ProductType.Subscription && _isSubscriptionChange)
        {
            Hub.TrackSubscriptionUpgrade.Fire();
        }

        var callback = _purchaseCompletedCallback;
        // The callback is the requester's code. Catching its exception lets ProcessPurchase go on
        // to end the request and give the store its answer.
        try
        {
            callback?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception($"{LogTag} A purchase's completion callback failed", ex, this);
        }
    }

    /// <summary>
    /// The first match in list order wins, so a product shared by two instant offers pays the
    /// earlier one's payouts.
    /// </summary>
    private InstantOfferConfig? InstantOfferOf(string productId)
        => _instantOffers.Find(o => string.Equals(o?.Product?.Id, productId, StringComparison.Ordinal));

    /// <summary>
    /// Any tier's product id finds the offer, so all its tiers share the same instant payouts.
    /// </summary>
    private SubscriptionOfferConfig? SubscriptionOfferOf(string productId)
        => _subscriptionOffers.Find(o => o is not null && o.ContainTierProduct(productId));

    /// <summary>
    /// Called for each new engine runtime; actions still waiting from the former one are dropped
    /// without being run.
    /// </summary>
    private static void ResetStatics()
    {
        IsInitialized = false;
        s_instance = null;
        s_invokeOnInitActions.Clear();
    }
}
