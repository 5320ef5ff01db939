namespace Services.Store;

public enum ProductType
{
    Consumable,
    NonConsumable,
    Subscription,
}

/// <summary>A product registered with the store: its id, kind and its ids in particular stores.</summary>
public sealed record ProductDefinition(string Id, ProductType Type, IReadOnlyDictionary<string, string>? StoreSpecificIds = null)
{
    public string StoreSpecificIdFor(string storeName)
        => StoreSpecificIds is not null && StoreSpecificIds.TryGetValue(storeName, out var id) ? id : Id;
}

public sealed record ProductMetadata(string LocalizedPriceString, decimal LocalizedPrice, string IsoCurrencyCode, string LocalizedTitle);

/// <summary>A product as the store knows it, with the receipt of its latest purchase when it has one.</summary>
public sealed class Product
{
    internal Product(ProductDefinition definition, string storeSpecificId, ProductMetadata metadata, bool available)
    {
        Definition = definition;
        StoreSpecificId = storeSpecificId;
        Metadata = metadata;
        AvailableToPurchase = available;
    }

    public ProductDefinition Definition { get; }

    public string Id => Definition.Id;

    public string StoreSpecificId { get; }

    public ProductMetadata Metadata { get; }

    public bool AvailableToPurchase { get; }

    public bool HasReceipt => Receipt is not null;

    public string? Receipt { get; internal set; }

    public string? TransactionId { get; internal set; }
}

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

public enum PurchaseProcessingResult
{
    /// <summary>The game has granted the purchase; the store forgets it (consumables) or keeps it as owned.</summary>
    Complete,

    /// <summary>The game has not granted it yet; it stays pending until confirmed and is delivered again at the next start.</summary>
    Pending,
}

/// <summary>How the local store answers a purchase.</summary>
public enum PurchaseAnswer
{
    /// <summary>Shows the purchase dialog and waits for the player.</summary>
    Dialog,
    Buy,
    Cancel,
    Fail,
}

/// <summary>How a change of subscription tier is billed.</summary>
public enum ProrationMode
{
    ImmediateWithTimeProration,
    ImmediateAndChargeProratedPrice,
    ImmediateWithoutProration,

    /// <summary>The new tier starts when the current one ends.</summary>
    Deferred,
    ImmediateAndChargeFullPrice,
}

/// <summary>What the store knows of a subscription product.</summary>
public sealed record SubscriptionInfo(string ProductId, bool IsSubscribed, bool IsExpired, DateTimeOffset PurchaseDate, DateTimeOffset ExpireDate, TimeSpan RemainingTime);

public sealed class PurchaseEventArgs(Product purchasedProduct)
{
    public Product PurchasedProduct { get; } = purchasedProduct;
}

/// <summary>The game's side of the store: every answer arrives here, on the main thread, after the call that caused it.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);

    void OnInitializeFailed(InitializationFailureReason reason, string? message);

    /// <summary>A purchase to grant: bought now, restored, or left unconfirmed in an earlier run.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);

    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

/// <summary>The store once initialised: products, purchases, subscriptions, restore and receipt validation.</summary>
public interface IStoreController
{
    IReadOnlyList<Product> Products { get; }

    Product? GetProduct(string productId);

    void InitiatePurchase(string productId);

    void ConfirmPendingPurchase(Product product);

    /// <summary>Null when the product is not a subscription or was never bought.</summary>
    SubscriptionInfo? GetSubscriptionInfo(Product product);

    void UpgradeDowngradeSubscription(string oldProductId, string newProductId, ProrationMode mode);

    /// <summary>Delivers every owned purchase again through <see cref="IStoreListener.ProcessPurchase"/>, then reports.</summary>
    void RestoreTransactions(Action<bool, string?>? onRestored);

    /// <summary>A validator for this store's receipts.</summary>
    ReceiptValidator CreateReceiptValidator();
}

/// <summary>The in-app purchase service.</summary>
public interface IStore
{
    string StoreName { get; }

    /// <summary>Starts the store; the listener hears OnInitialized or OnInitializeFailed later.</summary>
    void Initialize(IStoreListener listener, IEnumerable<ProductDefinition> products);
}
