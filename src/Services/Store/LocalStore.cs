/*
 * Carries an in-app purchase from the request to a settled record. Both purchase calls enter
 * StartPurchase, which refuses the request or takes a one-at-a-time lock and posts the outcome:
 * Buy records the purchase and passes it to Deliver, while Fail reports a refusal. Deliver hands a
 * purchase to the listener and, depending on its answer, Confirm settles the record; redelivery
 * and restoring use the same step. The in-memory record list is shared by these paths and saved
 * whole after a change. Initialize must have succeeded before a purchase or a restore can.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Platform;

namespace Services.Store;

/// <summary>
/// The desktop stand-in for the in-app purchase service. A purchase shows a dialog ("Buy" / "Cancel"); a bought
/// product is recorded as pending in the data folder before the game hears of it, and stays pending until the
/// game's processing completes or confirms it, so a purchase cut off by a crash is delivered again at the next
/// start. Non-consumables and subscriptions stay owned; receipts are signed; subscriptions run for their tier's
/// length on the host's clock.
/// </summary>
public sealed class LocalStore : IStore, IStoreController
{
    private const string Service = "store";
    private readonly ServiceHost _host;
    private readonly List<Product> _products = new();
    private readonly string _recordsPath;
    /// <summary>
    /// Read from disk once, in the constructor. From then on this list is what counts, and Save
    /// replaces the file with it, so edits made to the file during a run are lost at the next save.
    /// </summary>
    private StoreRecords _records;
    private IStoreListener? _listener;
    private ReceiptValidator? _validator;
    private bool _initialized;
    private bool _initializing;
    /// <summary>
    /// Holds the lock from the moment StartPurchase accepts a request until Deliver or Fail
    /// receives this same object. While it is set, other purchase requests are refused.
    /// </summary>
    private PurchaseAttempt? _purchasing;
    private Overlay? _dialog;

    public LocalStore(ServiceHost host)
    {
        _host = host;
        // The host's folder is read here and kept in the path, so the host must be attached before
        // the store is made; Attach is what sets the folder.
        _recordsPath = Path.Combine(host.Folder, "store.json");
        _records = LoadRecords(_recordsPath);
    }

    public string StoreName => "LocalStore";

    public IReadOnlyList<Product> Products => _products;

    /// <summary>The purchase dialog while it shows.</summary>
    public Overlay? Dialog => _dialog;

    private StoreSettings Settings => _host.Settings.Store;

    /// <summary>
    /// The key is loaded on first use, by the first purchase or by CreateReceiptValidator. A change
    /// to the ReceiptKey setting after that has no effect on this store.
    /// </summary>
    private ReceiptValidator Validator => _validator ??= new ReceiptValidator(ReceiptValidator.LoadKey(Settings.ReceiptKey, Path.Combine(_host.Folder, "receipt.key")));

    public void Initialize(IStoreListener listener, IEnumerable<ProductDefinition> products)
    {
        // The sequence is copied because it is used now for the log and again in the delayed
        // callback, by which time the caller may have changed it.
        var definitions = products.ToList();
        _host.Log.Call(Service, nameof(Initialize), new { products = definitions.Select(d => new { d.Id, type = d.Type.ToString(), storeSpecificId = d.StoreSpecificIdFor(StoreName) }) });
        // A repeated call while initialisation is running or after it succeeded is only logged,
        // and the first listener stays. After a failure both flags are false, so the game may try
        // again.
        if (_initialized || _initializing)
        {
            return;
        }

        _initializing = true;
        _listener = listener;
        _host.Dispatcher.Post(() =>
        {
            _initializing = false;
            // A failure chosen in the settings wins; without one, an empty product list still
            // fails with NoProductsAvailable.
            var failure = Settings.InitializeFailure ?? (definitions.Count == 0 ? InitializationFailureReason.NoProductsAvailable : null);
            if (failure is { } reason)
            {
                _host.Log.Event(Service, "InitializeFailed", new { reason = reason.ToString(), message = Settings.InitializeFailureMessage });
                listener.OnInitializeFailed(reason, Settings.InitializeFailureMessage);
                return;
            }

            _products.Clear();
            foreach (var d in definitions)
            {
                // A later definition replaces an earlier one with the same id, so lookups by id
                // find one product. Definitions A, B, A end as B, A.
                _products.RemoveAll(p => p.Id == d.Id);
                _products.Add(MakeProduct(d));
            }

            // Receipts are filled in and the flag is set before OnInitialized, so that inside that
            // callback the listener can already read receipts and start a purchase.
            RefreshReceipts();
            _initialized = true;
            _host.Log.Event(Service, "Initialized", new { products = _products.Select(p => new { p.Id, price = p.Metadata.LocalizedPriceString }) });
            listener.OnInitialized(this);

            // Purchases the game never confirmed, from an earlier run, come again now.
            foreach (var r in _records.Purchases.Where(r => r.State == RecordState.Pending).ToList())
            {
                _host.Dispatcher.Post(() => Deliver(r, "redelivered"));
            }
        }, Settings.DelaySeconds);
    }

    public Product? GetProduct(string productId) => _products.Find(p => p.Id == productId);

    public void InitiatePurchase(string productId)
    {
        _host.Log.Call(Service, nameof(InitiatePurchase), new { productId });
        StartPurchase(productId, null, ProrationMode.Deferred);
    }

    public void UpgradeDowngradeSubscription(string oldProductId, string newProductId, ProrationMode mode)
    {
        _host.Log.Call(Service, nameof(UpgradeDowngradeSubscription), new { oldProductId, newProductId, mode = mode.ToString() });
        StartPurchase(newProductId, oldProductId, mode);
    }

    public void ConfirmPendingPurchase(Product product)
    {
        _host.Log.Call(Service, nameof(ConfirmPendingPurchase), new { productId = product.Id, transactionId = product.TransactionId });
        // Matching on Pending as well makes a second confirmation of a kept purchase do nothing.
        // The transaction id on the product is the one that Deliver or RefreshReceipts set last.
        var r = _records.Purchases.Find(x => x.TransactionId == product.TransactionId && x.State == RecordState.Pending);
        if (r is not null)
        {
            Confirm(r);
        }
    }

    public SubscriptionInfo? GetSubscriptionInfo(Product product)
    {
        if (product.Definition.Type != ProductType.Subscription)
        {
            return null;
        }

        var r = LatestRecord(product.Id);
        if (r is null)
        {
            return null;
        }

        var now = _host.Clock.GetUtcNow();
        // The start counts as well as the end. If a 7-day plan is replaced on day 3 with Deferred,
        // the new plan runs from day 7 to day 14: on day 3 it is neither subscribed nor expired,
        // with 11 days remaining. At the exact end it is expired. With no end date both
        // comparisons are false and the remaining time is zero.
        bool subscribed = r.StartsAt <= now && now < r.ExpiresAt;
        var remaining = r.ExpiresAt is { } end && end > now ? end - now : TimeSpan.Zero;
        return new SubscriptionInfo(product.Id, subscribed, now >= r.ExpiresAt, r.PurchasedAt, r.ExpiresAt ?? r.PurchasedAt, remaining);
    }

    public void RestoreTransactions(Action<bool, string?>? onRestored)
    {
        _host.Log.Call(Service, nameof(RestoreTransactions));
        _host.Dispatcher.Post(() =>
        {
            if (!_initialized)
            {
                onRestored?.Invoke(false, "The store is not initialised.");
                return;
            }

            var now = _host.Clock.GetUtcNow();
            // A copy is walked because Deliver calls into the game, which may confirm or otherwise
            // change records during the loop.
            foreach (var r in _records.Purchases.ToList())
            {
                // Consumables are not restored, nor are subscriptions that have ended. Pending
                // purchases are left out below, because Initialize delivers those.
                bool owned = r.Type == ProductType.NonConsumable || (r.Type == ProductType.Subscription && now < r.ExpiresAt);
                if (owned && r.State == RecordState.Confirmed)
                {
                    Deliver(r, "restored");
                }
            }

            _host.Log.Event(Service, "Restored");
            onRestored?.Invoke(true, null);
        });
    }

    /// <summary>
    /// Hands out the same instance that signs in Buy, so receipts are checked with the key that
    /// signed them.
    /// </summary>
    public ReceiptValidator CreateReceiptValidator() => Validator;

    private void StartPurchase(string productId, string? replacing, ProrationMode mode)
    {
        var product = GetProduct(productId);
        // The first match decides, so the order matters: the null check on the product must come
        // before its definition is read. Only an owned non-consumable counts as a duplicate;
        // consumables and subscriptions may be bought again.
        PurchaseFailureReason? failure = !_initialized ? PurchaseFailureReason.PurchasingUnavailable
            : product is null ? PurchaseFailureReason.ProductUnavailable
            : _purchasing is not null ? PurchaseFailureReason.ExistingPurchasePending
            : product.Definition.Type == ProductType.NonConsumable && IsOwned(product.Id) ? PurchaseFailureReason.DuplicateTransaction
            : replacing is not null && GetProduct(replacing) is null ? PurchaseFailureReason.ProductUnavailable
            : null;
        // The failure callback needs a product even for an unknown id, so a temporary one is built
        // as a consumable. It is not added to the product list.
        var target = product ?? MakeProduct(new ProductDefinition(productId, ProductType.Consumable));
        if (failure is { } reason)
        {
            // No attempt is passed, so refusing this request does not release the lock of a
            // purchase already running.
            _host.Dispatcher.Post(() => Fail(target, reason));
            return;
        }

        var attempt = new PurchaseAttempt(productId);
        // The lock is taken here and not in the posted work, so a second request made right after
        // this one is already refused with ExistingPurchasePending.
        _purchasing = attempt;
        switch (Settings.PurchaseAnswer)
        {
            case PurchaseAnswer.Buy:
                _host.Dispatcher.Post(() => Buy(target, replacing, mode, attempt));
                break;
            case PurchaseAnswer.Cancel:
                _host.Dispatcher.Post(() => Fail(target, PurchaseFailureReason.UserCancelled, attempt));
                break;
            case PurchaseAnswer.Fail:
                // Read now, so the purchase fails with the reason set when it was started, even if
                // the settings change before the callback runs.
                var scripted = Settings.FailureReason;
                _host.Dispatcher.Post(() => Fail(target, scripted, attempt));
                break;
            default:
                _host.Dispatcher.Post(() => ShowDialog(target, replacing, mode, attempt));
                break;
        }
    }

    private void ShowDialog(Product product, string? replacing, ProrationMode mode, PurchaseAttempt attempt)
    {
        // The elements' rectangles use the same coordinates as the panel's and are not relative to
        // it, so moving the panel means moving all of them.
        var o = new Overlay("purchase", new OverlayRect(0.1f, 0.35f, 0.8f, 0.3f), new Color(0.95f, 0.95f, 0.95f), blocksInput: true, order: 200);
        o.Add(OverlayElementKind.Label, "title", new OverlayRect(0.12f, 0.56f, 0.76f, 0.07f), replacing is null ? "Confirm purchase" : "Change subscription").TextSize = 0.035f;
        o.Add(OverlayElementKind.Label, "product", new OverlayRect(0.12f, 0.46f, 0.76f, 0.09f), $"{product.Metadata.LocalizedTitle}\n{product.Metadata.LocalizedPriceString}");
        var buy = o.Add(OverlayElementKind.Button, "buy", new OverlayRect(0.52f, 0.37f, 0.32f, 0.07f), "Buy");
        buy.Color = new Color(0.3f, 0.75f, 0.35f);
        var cancel = o.Add(OverlayElementKind.Button, "cancel", new OverlayRect(0.16f, 0.37f, 0.32f, 0.07f), "Cancel");
        cancel.Color = new Color(0.8f, 0.8f, 0.8f);
        o.Clicked = id =>
        {
            // Clearing the dialog field below makes further clicks on this overlay fail this
            // check, so one attempt cannot be answered twice.
            if (id is not ("buy" or "cancel") || _dialog != o)
            {
                return;
            }

            OverlayRegistry.Current.Hide(o);
            _dialog = null;
            _host.Log.Event(Service, "DialogAnswered", new { productId = product.Id, answer = id });
            if (id == "buy")
            {
                _host.Dispatcher.Post(() => Buy(product, replacing, mode, attempt));
            }
            else
            {
                _host.Dispatcher.Post(() => Fail(product, PurchaseFailureReason.UserCancelled, attempt));
            }
        };
        _dialog = o;
        OverlayRegistry.Current.Show(o);
        _host.Log.Event(Service, "DialogShown", new { productId = product.Id });
    }

    private void Buy(Product product, string? replacing, ProrationMode mode, PurchaseAttempt attempt)
    {
        var now = _host.Clock.GetUtcNow();
        var record = new PurchaseRecord
        {
            TransactionId = "LOCAL." + Guid.NewGuid().ToString("N"),
            ProductId = product.Id,
            Type = product.Definition.Type,
            PurchasedAt = now,
            StartsAt = now,
            State = RecordState.Pending,
        };
        if (record.Type == ProductType.Subscription)
        {
            var period = TimeSpan.FromSeconds(Settings.SubscriptionSeconds.TryGetValue(product.Id, out var s) ? s : Settings.DefaultSubscriptionSeconds);
            var old = replacing is null ? null : LatestRecord(replacing);
            // Applies only while the replaced subscription still runs; a null end date compares as
            // false, so the value read below exists. With 2 days left and a 7-day period, Deferred
            // starts the new plan in 2 days and ends it in 9. The other modes end the old plan now
            // and run the new one for 7 days from now. If the old plan has lapsed or has no
            // record, this is an ordinary purchase.
            if (old is not null && old.ExpiresAt > now)
            {
                if (mode == ProrationMode.Deferred)
                {
                    record.StartsAt = old.ExpiresAt.Value;
                }
                else
                {
                    old.ExpiresAt = now;
                }
            }

            record.ExpiresAt = record.StartsAt + period;
        }

        // The receipt covers the product, the transaction and the purchase time, not the start or
        // end. Cutting an old subscription short above therefore leaves its receipt unchanged.
        record.Receipt = Validator.Sign(StoreName, [new PurchaseReceipt(record.ProductId, record.TransactionId, record.PurchasedAt)]);
        // The record must be in the list before Deliver runs, because Confirm removes or marks it
        // there and saves again. Save also stores the shortened end of a replaced subscription.
        _records.Purchases.Add(record);
        Save();
        Deliver(record, "purchased", attempt);
    }

    /// <summary>
    /// Hands a purchase to the game. Only the purchase that was started (<paramref name="attempt"/>) ends the
    /// one-at-a-time lock; a restored or redelivered purchase of the same product leaves a running one alone.
    /// </summary>
    private void Deliver(PurchaseRecord record, string how, PurchaseAttempt? attempt = null)
    {
        // The lock ends before the game is called, so the game can start its next purchase from
        // inside ProcessPurchase. It also ends when the early return below is taken.
        EndAttempt(attempt);
        var product = GetProduct(record.ProductId);
        // A pending purchase whose product is no longer offered stays pending, and is tried again
        // at the next successful initialisation in a later run.
        if (product is null || _listener is null)
        {
            return;
        }

        // Set before the callback, because ConfirmPendingPurchase finds the record by the
        // transaction id the product carries.
        product.Receipt = record.Receipt;
        product.TransactionId = record.TransactionId;
        _host.Log.Event(Service, "ProcessPurchase", new { productId = record.ProductId, transactionId = record.TransactionId, how });
        var result = _listener.ProcessPurchase(new PurchaseEventArgs(product));
        _host.Log.Event(Service, "ProcessPurchaseAnswered", new { transactionId = record.TransactionId, result = result.ToString() });
        // Restored purchases arrive already confirmed, so the game's answer changes nothing for
        // them. Any answer but Complete leaves a new purchase pending until ConfirmPendingPurchase
        // is called.
        if (result == PurchaseProcessingResult.Complete && record.State == RecordState.Pending)
        {
            Confirm(record);
        }
    }

    private void Fail(Product product, PurchaseFailureReason reason, PurchaseAttempt? attempt = null)
    {
        // Released before the listener hears of the failure, so it can retry from within
        // OnPurchaseFailed.
        EndAttempt(attempt);

        _host.Log.Event(Service, "PurchaseFailed", new { productId = product.Id, reason = reason.ToString() });
        _listener?.OnPurchaseFailed(product, reason);
    }

    private void EndAttempt(PurchaseAttempt? attempt)
    {
        // Compared by object and not by product id, so a late answer from an earlier attempt
        // cannot release the lock of a newer one for the same product.
        if (attempt is not null && ReferenceEquals(_purchasing, attempt))
        {
            _purchasing = null;
        }
    }

    private void Confirm(PurchaseRecord record)
    {
        // A confirmed consumable leaves no record, so it can be neither restored nor redelivered.
        // Other types are kept, since ownership checks, restoring and subscription info read them.
        if (record.Type == ProductType.Consumable)
        {
            _records.Purchases.Remove(record);
        }
        else
        {
            record.State = RecordState.Confirmed;
        }

        Save();
        _host.Log.Event(Service, "PurchaseConfirmed", new { productId = record.ProductId, transactionId = record.TransactionId });
    }

    /// <summary>
    /// The state is not checked: a non-consumable that is still pending already counts as owned,
    /// which stops it from being bought twice.
    /// </summary>
    private bool IsOwned(string productId) => _records.Purchases.Exists(r => r.ProductId == productId && r.Type == ProductType.NonConsumable);

    /// <summary>
    /// Relies on Buy adding records at the end of the list. After a renewal the newer record is the
    /// one found; inserting or sorting records would break this.
    /// </summary>
    private PurchaseRecord? LatestRecord(string productId) => _records.Purchases.FindLast(r => r.ProductId == productId);

    private void RefreshReceipts()
    {
        foreach (var p in _products)
        {
            var r = LatestRecord(p.Id);
            p.Receipt = r?.Receipt;
            p.TransactionId = r?.TransactionId;
        }
    }

    private Product MakeProduct(ProductDefinition d)
    {
        decimal usd = Settings.PricesUsd.TryGetValue(d.Id, out var price) ? price
            : Settings.CatalogPricesUsd.TryGetValue(d.Id, out var catalog) ? catalog
            : Settings.DefaultPriceUsd;
        // Halves round away from zero: 0.50 at a rate of 0.85 is 0.425 and becomes 0.43, where the
        // default rounding would give 0.42.
        decimal local = Math.Round(usd * Settings.UsdRate, 2, MidpointRounding.AwayFromZero);
        var currency = string.IsNullOrWhiteSpace(Settings.Currency) ? "USD" : Settings.Currency.ToUpperInvariant();
        return new Product(d, d.StoreSpecificIdFor(StoreName), new ProductMetadata(PriceString(local, currency), local, currency, d.Id), available: true);
    }

    /// <summary>A price as a shop shows it: "$4.99", "4.99 €", "£4.99", or the amount and the code for other currencies.</summary>
    public static string PriceString(decimal amount, string currency)
    {
        // The invariant culture keeps the decimal point the same whatever the machine's regional
        // settings.
        var number = amount.ToString("0.00", CultureInfo.InvariantCulture);
        // Codes match in upper case only, which MakeProduct ensures; "usd" would fall through to
        // the last case. Yen are shown whole, so 150.40 gives ¥150, while the product's numeric
        // price keeps its two decimals.
        return currency switch
        {
            "USD" => "$" + number,
            "GBP" => "£" + number,
            "EUR" => number + " €",
            "JPY" => "¥" + Math.Round(amount).ToString(CultureInfo.InvariantCulture),
            _ => number + " " + currency,
        };
    }

    private void Save()
    {
        // A failed write is logged and the game goes on with the records in memory. As the whole
        // list is written each time, the next save that works includes what this one missed.
        try
        {
            Engine.Platform.SafeFile.WriteAllText(_recordsPath, JsonSerializer.Serialize(_records, ServiceSettings.Json), keepBackup: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"[Services] the store's records could not be saved: {ex.Message}");
        }
    }

    private static StoreRecords LoadRecords(string path)
    {
        if (!File.Exists(path))
        {
            return new StoreRecords();
        }

        string problem;
        try
        {
            var records = JsonSerializer.Deserialize<StoreRecords>(File.ReadAllText(path), ServiceSettings.Json);
            // One null entry, or one with a null id, rejects the whole file. An id missing from
            // the JSON keeps its empty default and passes.
            if (records?.Purchases is { } purchases && purchases.TrueForAll(r => r is { TransactionId: not null, ProductId: not null }))
            {
                return records;
            }

            problem = records is null ? "no records" : records.Purchases is null ? "no purchase list" : "an empty purchase entry";
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = ex.Message;
        }

        // Keep the unreadable file for inspection, beside any kept earlier; start with no records.
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".unreadable-" + stamp;
        // If the stamped name is taken, -1, -2 and so on are tried until a free one is found.
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        // The file is moved because Save writes to the same path and would otherwise replace it.
        try
        {
            File.Move(path, aside);
            Engine.Log.Error($"[Services] the store's records could not be read ({problem}); moved to {aside}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"[Services] the store's records could not be read ({problem}) nor moved aside: {ex.Message}");
        }

        return new StoreRecords();
    }

    /// <summary>
    /// Stored in the file by name, so renaming a member makes existing records that use it
    /// unreadable, and LoadRecords then starts with an empty list.
    /// </summary>
    internal enum RecordState
    {
        Pending,
        Confirmed,
    }

    /// <summary>One purchase the player started; only it may end the lock it took.</summary>
    private sealed class PurchaseAttempt(string productId)
    {
        public string ProductId { get; } = productId;
    }

    internal sealed class StoreRecords
    {
        public int Version { get; set; } = 1;

        public List<PurchaseRecord> Purchases { get; set; } = new();
    }

    /// <summary>
    /// The property names, in camel case, are the file's format. A renamed property would silently
    /// load with its default value from an existing file.
    /// </summary>
    internal sealed class PurchaseRecord
    {
        public string TransactionId { get; set; } = "";

        public string ProductId { get; set; } = "";

        public ProductType Type { get; set; }

        public DateTimeOffset PurchasedAt { get; set; }

        /// <summary>
        /// Equal to the purchase time except after a Deferred change, when it is the end of the
        /// replaced subscription.
        /// </summary>
        public DateTimeOffset StartsAt { get; set; }

        /// <summary>
        /// Set for subscriptions only. It is brought forward to the present when another plan
        /// replaces this one at once.
        /// </summary>
        public DateTimeOffset? ExpiresAt { get; set; }

        public RecordState State { get; set; }

        public string? Receipt { get; set; }
    }
}
