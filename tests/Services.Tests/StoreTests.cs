/*
 * Drives the local store as a game would: initialise it with a listener, buy through its dialog,
 * take delivery, restore and restart. Start applies the common clock, prices and periods and
 * returns a Listener once the store has had time to come up; Buy then presses a button in the
 * purchase dialog. The listener passes its callbacks to Hear, so a test can compare the whole
 * ordered history in Heard and use Misplaced to show that none came inside a call. Tests that
 * expect deliveries after Restart call Start again with a new listener.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine.Platform;
using Services.Store;

namespace Services.Tests;

public sealed class StoreTests : ServiceTest
{
    private static readonly ProductDefinition[] Catalogue =
    [
        new("coins_500", ProductType.Consumable),
        new("no_ads", ProductType.NonConsumable, new Dictionary<string, string> { ["LocalStore"] = "com.game.noads" }),
        new("vip_week", ProductType.Subscription),
        new("vip_month", ProductType.Subscription),
    ];

    /// <summary>
    /// Stands still unless a test moves it, so subscription times can be compared exactly. It
    /// belongs to the test, so the time it shows carries over a Restart.
    /// </summary>
    private readonly ManualClock _clock = new();

    /// <summary>
    /// The answer decides what becomes of a delivery: Complete finishes it at once, while Pending
    /// makes the store deliver it again after a restart until it is confirmed.
    /// </summary>
    private sealed class Listener(StoreTests test, PurchaseProcessingResult answer = PurchaseProcessingResult.Complete) : IStoreListener
    {
        /// <summary>
        /// Null until the store reports success, so Buy must not be used before that.
        /// </summary>
        public IStoreController? Controller { get; private set; }

        /// <summary>
        /// Starts empty with each listener, whereas Heard runs on through the whole test, restarts
        /// included.
        /// </summary>
        public List<Product> Delivered { get; } = new();

        public PurchaseProcessingResult Answer { get; set; } = answer;

        public void OnInitialized(IStoreController controller)
        {
            Controller = controller;
            test.Hear("initialized");
        }

        public void OnInitializeFailed(InitializationFailureReason reason, string? message) => test.Hear($"initFailed:{reason}:{message}");

        public PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
        {
            Delivered.Add(e.PurchasedProduct);
            test.Hear("process:" + e.PurchasedProduct.Id);
            return Answer;
        }

        public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) => test.Hear($"failed:{product.Id}:{reason}");
    }

    private Listener Start(PurchaseProcessingResult answer = PurchaseProcessingResult.Complete)
    {
        // Set on each call, because tests come back here after Restart has made a fresh runtime.
        Host.Clock = _clock;
        // Only coins_500 gets a price; no_ads is left without one, and the first test expects it
        // to show as $0.99.
        Host.Settings.Store.PricesUsd["coins_500"] = 4.99m;
        Host.Settings.Store.SubscriptionSeconds["vip_week"] = 60;
        Host.Settings.Store.SubscriptionSeconds["vip_month"] = 300;
        var listener = new Listener(this, answer);
        Call(() => Host.Store.Initialize(listener, Catalogue));
        // Initialisation is reported in a later frame, not inside the call; 0.3 s of steps lets
        // the report arrive before the listener is returned.
        StepSeconds(0.3);
        return listener;
    }

    /// <summary>
    /// Runs one purchase from request to result. It needs an initialised listener and no purchase
    /// already running; button is the id of the dialog element to press, "buy" or "cancel".
    /// </summary>
    private void Buy(Listener listener, string productId, string button = "buy")
    {
        Call(() => listener.Controller!.InitiatePurchase(productId));
        // The dialog is looked up one frame after the request, and the last Step gives the result
        // a frame to reach the listener.
        Step();
        var dialog = ((LocalStore)Host.Store).Dialog!;
        Assert.True(OverlayRegistry.Current.IsInputBlocked);
        Assert.Contains(dialog.Elements, e => e.Text == "Buy");
        Assert.True(dialog.Press(button));
        Step();
    }

    [Fact]
    public void A_purchase_goes_through_the_dialog_and_arrives_with_a_valid_receipt()
    {
        var listener = Start();
        var coins = listener.Controller!.GetProduct("coins_500")!;
        Assert.Equal("$4.99", coins.Metadata.LocalizedPriceString);
        Assert.Equal("com.game.noads", listener.Controller.GetProduct("no_ads")!.StoreSpecificId);
        Assert.Equal("$0.99", listener.Controller.GetProduct("no_ads")!.Metadata.LocalizedPriceString);

        // Cancelling first also shows that a refused purchase leaves the store free for the next
        // one.
        Buy(listener, "coins_500", "cancel");
        Buy(listener, "coins_500");

        Assert.Equal(["initialized", "failed:coins_500:UserCancelled", "process:coins_500"], Heard);
        Assert.Empty(Misplaced);
        var receipts = listener.Controller.CreateReceiptValidator().Validate(listener.Delivered[0].Receipt);
        Assert.Equal("coins_500", Assert.Single(receipts).ProductId);
        Assert.Equal(listener.Delivered[0].TransactionId, receipts[0].TransactionId);
    }

    [Fact]
    public void Refusals_are_reported_later_with_their_reason()
    {
        var listener = Start();
        Buy(listener, "no_ads");
        Call(() =>
        {
            // All four requests come within one call. no_ads is already owned and unknown is not
            // in the catalogue; coins_500 is accepted, so it reports nothing yet, and vip_week is
            // turned away because coins_500 is still running.
            listener.Controller!.InitiatePurchase("no_ads");
            listener.Controller.InitiatePurchase("unknown");
            listener.Controller.InitiatePurchase("coins_500");
            listener.Controller.InitiatePurchase("vip_week");
        });
        Step();

        Assert.Equal(["initialized", "process:no_ads", "failed:no_ads:DuplicateTransaction", "failed:unknown:ProductUnavailable", "failed:vip_week:ExistingPurchasePending"], Heard);
        Assert.Empty(Misplaced);
    }

    [Theory]
    [InlineData("payload")]
    [InlineData("signature")]
    [InlineData("other key")]
    [InlineData("not json")]
    [InlineData("store")]
    [InlineData("transaction")]
    public void A_forged_or_altered_receipt_is_rejected(string forgery)
    {
        var listener = Start();
        Buy(listener, "no_ads");
        var receipt = listener.Delivered[0].Receipt!;
        var validator = listener.Controller!.CreateReceiptValidator();
        var envelope = JsonNode.Parse(receipt)!;
        var payload = Encoding.UTF8.GetString(Convert.FromBase64String((string)envelope["Payload"]!));

        // Each case spoils one thing. The payload case names another product under the old
        // signature, "other key" leaves the receipt whole and changes the validator instead, and
        // "not json" falls through to the last arm.
        string forged = forgery switch
        {
            "payload" => With(envelope, "Payload", Convert.ToBase64String(Encoding.UTF8.GetBytes(payload.Replace("no_ads", "vip_month", StringComparison.Ordinal)))),
            "signature" => With(envelope, "Signature", Convert.ToBase64String(new byte[32])),
            "other key" => receipt,
            "store" => With(envelope, "Store", "AnotherStore"),
            "transaction" => With(envelope, "TransactionID", "LOCAL.someone-elses"),
            _ => "{receipt",
        };
        var checker = forgery == "other key" ? new ReceiptValidator(new byte[32]) : validator;

        // The untouched receipt has to pass first, so that the rejection below can only come from
        // the forgery.
        Assert.Single(validator.Validate(receipt));
        Assert.Throws<InvalidReceiptException>(() => checker.Validate(forged));
    }

    [Fact]
    public void A_receipt_kept_from_before_the_store_name_was_signed_still_validates_by_its_transaction()
    {
        var key = new byte[32];
        key[0] = 7;
        var payload = Encoding.UTF8.GetBytes("""{"purchases":[{"productId":"no_ads","transactionId":"LOCAL.1","purchaseDate":"2026-01-01T00:00:00+00:00"}]}""");
        // The signature covers the payload bytes alone, and this payload names no store. The
        // envelope's transaction lies outside the signature, so the validator has to compare it
        // with the signed purchase: LOCAL.1 matches and LOCAL.2 does not.
        string Envelope(string transaction) => $$"""{"Store":"LocalStore","TransactionID":"{{transaction}}","Payload":"{{Convert.ToBase64String(payload)}}","Signature":"{{Convert.ToBase64String(System.Security.Cryptography.HMACSHA256.HashData(key, payload))}}"}""";
        var validator = new ReceiptValidator(key);

        Assert.Equal("no_ads", Assert.Single(validator.Validate(Envelope("LOCAL.1"))).ProductId);
        Assert.Throws<InvalidReceiptException>(() => validator.Validate(Envelope("LOCAL.2")));
    }

    private static string With(JsonNode envelope, string field, string value)
    {
        // A parsed copy leaves the caller's envelope as it was. The signature is not worked out
        // again, so it still belongs to the old contents.
        var copy = JsonNode.Parse(envelope.ToJsonString())!;
        copy[field] = value;
        return copy.ToJsonString();
    }

    [Fact]
    public void An_unconfirmed_purchase_is_delivered_again_at_the_next_start_until_confirmed()
    {
        var listener = Start(PurchaseProcessingResult.Pending);
        Buy(listener, "coins_500");
        var transaction = listener.Delivered[0].TransactionId;

        Restart();
        listener = Start(PurchaseProcessingResult.Pending);
        Step();
        // The same transaction id shows that the old purchase came back, not that a new one was
        // made.
        Assert.Equal(transaction, Assert.Single(listener.Delivered).TransactionId);
        Call(() => listener.Controller!.ConfirmPendingPurchase(listener.Delivered[0]));

        Restart();
        listener = Start();
        // Extra frames give a delivery that should not happen the time to show itself.
        Step(3);
        Assert.Empty(listener.Delivered);
        Assert.Equal(["initialized", "process:coins_500", "initialized", "process:coins_500", "initialized"], Heard);
    }

    [Fact]
    public void Subscriptions_run_for_their_tier_and_change_tier_at_renewal_when_deferred()
    {
        var listener = Start();
        var week = listener.Controller!.GetProduct("vip_week")!;
        var month = listener.Controller.GetProduct("vip_month")!;
        Assert.Null(listener.Controller.GetSubscriptionInfo(week));

        Buy(listener, "vip_week");
        // 20 s of the 60 s week are used up, which leaves 40.
        _clock.Now += TimeSpan.FromSeconds(20);
        var info = listener.Controller.GetSubscriptionInfo(week)!;
        Assert.True(info.IsSubscribed);
        Assert.Equal(TimeSpan.FromSeconds(40), info.RemainingTime);

        Call(() => listener.Controller.UpgradeDowngradeSubscription("vip_week", "vip_month", ProrationMode.Deferred));
        Step();
        Assert.True(((LocalStore)Host.Store).Dialog!.Press("buy"));
        Step();
        // The new tier is delivered as soon as it is bought, although its period has not begun:
        // the week stays active and the month is not yet subscribed.
        Assert.Equal(["initialized", "process:vip_week", "process:vip_month"], Heard);
        Assert.True(listener.Controller.GetSubscriptionInfo(week)!.IsSubscribed);
        Assert.False(listener.Controller.GetSubscriptionInfo(month)!.IsSubscribed);

        // The clock now stands 61 s after the purchase. The week ended at 60 and the month runs
        // 300 s from that point, not from the moment it was bought, so 1 s is used and 299 remain.
        _clock.Now += TimeSpan.FromSeconds(41);
        Assert.False(listener.Controller.GetSubscriptionInfo(week)!.IsSubscribed);
        Assert.True(listener.Controller.GetSubscriptionInfo(week)!.IsExpired);
        info = listener.Controller.GetSubscriptionInfo(month)!;
        Assert.True(info.IsSubscribed);
        Assert.Equal(TimeSpan.FromSeconds(299), info.RemainingTime);
    }

    [Fact]
    public void Restore_delivers_what_is_owned_and_ownership_survives_a_restart()
    {
        var listener = Start();
        Buy(listener, "no_ads");
        Buy(listener, "coins_500");

        Restart();
        listener = Start();
        Assert.True(listener.Controller!.GetProduct("no_ads")!.HasReceipt);
        // A consumable is used up once its delivery is completed, so only the non-consumable still
        // has a receipt after the restart.
        Assert.False(listener.Controller.GetProduct("coins_500")!.HasReceipt);
        // Starts as null so that the assertion below also fails if the callback never comes.
        bool? restored = null;
        Call(() => listener.Controller.RestoreTransactions((ok, _) => restored = ok));
        Step();

        Assert.True(restored);
        Assert.Equal("no_ads", Assert.Single(listener.Delivered).Id);
        Assert.Empty(Misplaced);
    }

    [Fact]
    public void A_failed_initialisation_reports_its_reason_and_a_receipt_key_is_made_once()
    {
        Host.Settings.Store.InitializeFailure = InitializationFailureReason.AppNotKnown;
        Host.Settings.Store.InitializeFailureMessage = "unknown app";
        var listener = new Listener(this);
        Call(() => Host.Store.Initialize(listener, Catalogue));
        StepSeconds(0.3);
        Assert.Equal(["initFailed:AppNotKnown:unknown app"], Heard);

        var key = Path.Combine(DataFolder, "services", "receipt.key");
        // A failed start must not create the key file; the first request for a validator does.
        Assert.False(File.Exists(key));
        // The controller is taken from the store itself, since a failed start hands the listener
        // none.
        var first = Host.Store is IStoreController c ? c.CreateReceiptValidator() : null;
        Assert.NotNull(first);
        var text = File.ReadAllText(key);
        Restart();
        Assert.NotNull(((IStoreController)Host.Store).CreateReceiptValidator());
        // The key has to survive a restart, because receipts signed with it would no longer
        // validate under a new one.
        Assert.Equal(text, File.ReadAllText(key));
        // Unix file modes are not supported on Windows, where reading one throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        }
    }

    [Fact]
    public void A_restore_while_the_purchase_dialog_is_open_leaves_that_purchase_the_only_one_running()
    {
        var listener = Start();
        Buy(listener, "vip_week");
        // Unlike no_ads, an owned subscription can be bought again, so this opens a dialog instead
        // of reporting a duplicate.
        Call(() => listener.Controller!.InitiatePurchase("vip_week"));
        Step();
        var dialog = ((LocalStore)Host.Store).Dialog!;

        // The restore delivers vip_week a second time while the dialog stays open. It must neither
        // replace the dialog nor clear the running purchase, or the coins_500 request below would
        // be accepted.
        Call(() => listener.Controller!.RestoreTransactions(null));
        Step();
        Call(() => listener.Controller!.InitiatePurchase("coins_500"));
        Step();

        Assert.Same(dialog, ((LocalStore)Host.Store).Dialog);
        Assert.True(dialog.Press("cancel"));
        Step();
        Assert.False(OverlayRegistry.Current.IsInputBlocked);
        Assert.Equal(["initialized", "process:vip_week", "process:vip_week", "failed:coins_500:ExistingPurchasePending", "failed:vip_week:UserCancelled"], Heard);
        Buy(listener, "coins_500");
        Assert.Equal("process:coins_500", Heard[^1]);
    }

    [Theory]
    [InlineData("settings", "AAECAwQFBgc=")]
    [InlineData("environment", "AAECAwQFBgc=")]
    [InlineData("settings", "not base64!")]
    public void A_given_receipt_key_that_is_too_short_or_not_base64_is_refused_and_a_kept_key_is_used(string where, string key)
    {
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block; otherwise a bad key would leak into later tests.
        string? before = Environment.GetEnvironmentVariable(ReceiptValidator.KeyVariable);
        try
        {
            // The key is set before Start, so that it is in place when the store first needs one.
            if (where == "environment")
            {
                Environment.SetEnvironmentVariable(ReceiptValidator.KeyVariable, key);
            }
            else
            {
                Host.Settings.Store.ReceiptKey = key;
            }

            var listener = Start();
            Buy(listener, "coins_500");

            Assert.Equal(["initialized", "process:coins_500"], Heard);
            Assert.Single(listener.Controller!.CreateReceiptValidator().Validate(listener.Delivered[0].Receipt));
            // Refusing the key must not stop the store: it logs a warning, and the purchase is
            // signed and checked with the key kept in receipt.key.
            Assert.Contains(Logged, e => e.Level == Engine.LogLevel.Warning && e.Message.Contains("receipt key", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(DataFolder, "services", "receipt.key")));
        }
        finally
        {
            Environment.SetEnvironmentVariable(ReceiptValidator.KeyVariable, before);
        }
    }

    /// <summary>
    /// Covers valid JSON with a null list, a null entry, a null id or nothing but null, as well as
    /// broken syntax.
    /// </summary>
    [Theory]
    [InlineData("""{"version":1,"purchases":null}""")]
    [InlineData("""{"version":1,"purchases":[null]}""")]
    [InlineData("""{"version":1,"purchases":[{"transactionId":null,"productId":"no_ads"}]}""")]
    [InlineData("null")]
    [InlineData("{broken")]
    public void An_unreadable_records_file_is_kept_aside_beside_earlier_ones_and_the_store_starts_clean(string contents)
    {
        string folder = Path.Combine(DataFolder, "services");
        Directory.CreateDirectory(folder);
        // Written before Start, so the store finds it when it loads its records.
        File.WriteAllText(Path.Combine(folder, "store.json"), contents);
        File.WriteAllText(Path.Combine(folder, "store.json.unreadable-earlier"), "kept before");

        var listener = Start();
        Buy(listener, "no_ads");

        Assert.Equal(["initialized", "process:no_ads"], Heard);
        var kept = Directory.GetFiles(folder, "store.json.unreadable-*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, kept.Length);
        // Both files match the pattern, so the new copy is picked out as the one without the
        // earlier file's ending; its contents must be exactly what the store could not read.
        Assert.Equal(contents, File.ReadAllText(kept.Single(k => !k.EndsWith("-earlier", StringComparison.Ordinal))));
        Assert.Equal("kept before", File.ReadAllText(Path.Combine(folder, "store.json.unreadable-earlier")));
    }
}
