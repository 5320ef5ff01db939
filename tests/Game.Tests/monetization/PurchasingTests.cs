/*
 * Covers the life of a purchase in StorePurchasingManager: request, payout, save, tracking,
 * confirmation, and redelivery after a restart. Requests enter through Hub subjects, and results
 * are read from PlayerProfile, from the Published list of subject names and from the store's
 * records file. StartStore must run before a purchase is requested, and Settle lets the store
 * finish before anything is asserted. Crash tests copy the disk inside a hub callback, then
 * RestartFrom puts that copy back under a fresh runtime.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Data;
using Engine;
using Profile;
using Purchasing;
using R3;
using Services.Store;
using SignalsFramework;

namespace Game.Tests.monetization;

public sealed class PurchasingTests : PurchasingTest
{
    [Fact]
    public void A_coin_pack_bought_in_the_dialog_pays_once_tracks_once_and_is_on_disk_before_the_store_confirms_it()
    {
        // With this answer the store waits for a button press, which gives the test a moment to
        // see PurchaseInitiated set.
        Scripted(PurchaseAnswer.Dialog);
        var store = StartStore();
        Assert.True(StorePurchasingManager.IsInitialized);
        Assert.Equal("$1.99", store.GetLocalizedPriceString(Coins));
        (long Coins, int Paid, int Pending)? atCompletion = null;
        Keep(Hub.PurchaseCompleted.Subscribe(_ =>
        {
            // The store has not been answered yet: this is what a process killed now would leave on disk.
            var saved = PlayerDataFile.ReadFile(PlayerProfile.FullPath);
            // The save is read back from disk rather than from memory, so the tuple shows what
            // would survive a kill at this moment.
            atCompletion = (saved.SoftCurrency, saved.PaidTransactionIds?.Count ?? 0, PendingInStoreFile());
        }));
        int completed = 0;

        RequestCoins(() => completed++);
        Step(2);
        Assert.True(store.PurchaseInitiated);
        Assert.True(Dialog!.Press("buy"));
        Settle();

        // At completion the 500 coins and one paid transaction id are on disk while the store
        // still holds one pending purchase. Were it confirmed before the save, a kill in between
        // would lose the payout for good.
        Assert.Equal((500L, 1, 1), atCompletion);
        Assert.Equal((500L, 20L, 1), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits, completed));
        Assert.False(store.PurchaseInitiated);
        Assert.Equal(["ForceRefreshSoftCurrency", "ForceRefreshSkipits", "TrackPurchase", "TrackPurchaseRevenue", "PurchaseCompleted"], Published);
        Assert.Equal(0, PendingInStoreFile());
    }

    [Theory]
    [InlineData(PurchaseAnswer.Cancel)]
    [InlineData(PurchaseAnswer.Fail)]
    [InlineData(PurchaseAnswer.Dialog)]
    public void A_cancelled_or_failed_purchase_pays_nothing_calls_nothing_back_and_leaves_the_next_request_free(PurchaseAnswer answer)
    {
        Scripted(answer);
        var store = StartStore();
        int completed = 0;

        RequestCoins(() => completed++);
        Step(2);
        // Cancel and Fail are answered by the store itself; the dialog case has to be ended by
        // hand.
        if (answer == PurchaseAnswer.Dialog)
        {
            Assert.True(Dialog!.Press("cancel"));
        }

        Settle();
        Assert.False(store.PurchaseInitiated);
        Assert.Empty(Published);
        Assert.Equal((0L, 0), (PlayerProfile.SoftCurrency, completed));

        // A second purchase shows that the first released the request. The count reaches 1 and not
        // 2, so the abandoned callback does not fire late.
        Scripted(PurchaseAnswer.Buy);
        RequestCoins(() => completed++);
        Settle();
        Assert.Equal((500L, 1), (PlayerProfile.SoftCurrency, completed));
    }

    [Fact]
    public void A_second_request_while_one_runs_is_dropped_and_its_callback_never_fires()
    {
        Scripted(PurchaseAnswer.Dialog);
        StartStore();
        var heard = new List<string>();

        RequestCoins(() => heard.Add("first"));
        Step(2);
        // Both extra requests, one for the same product and one for another, arrive while the
        // dialog is open. They are dropped, not queued: the totals stay at 500 and 20 instead of
        // growing by another coin pack or by the 5 Skipits of the no-ads product.
        RequestCoins(() => heard.Add("second"));
        Hub.InitiateInstantPurchase.Fire(new Data.Purchasing.InstantPurchaseRequest(NoAdsOffer, false, null, false, null, () => heard.Add("no ads")));
        Step(2);
        Assert.True(Dialog!.Press("buy"));
        Settle();

        Assert.Equal(["first"], heard);
        Assert.Equal((500L, 20L), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        Assert.DoesNotContain(NoAds, PlayerProfile.NonConsumablePurchases);
    }

    [Fact]
    public void Restoring_twice_pays_a_non_consumable_once_keeps_it_once_and_tracks_nothing()
    {
        StartStore();
        Hub.InitiateInstantPurchase.Fire(new Data.Purchasing.InstantPurchaseRequest(NoAdsOffer, false, null, false, null, null));
        Settle();
        Assert.Equal(5L, PlayerProfile.Skipits);
        // Clearing here leaves the list with what the two restores publish, without the first
        // purchase's subjects.
        Published.Clear();

        Hub.RestorePurchases.Fire();
        Settle();
        Hub.RestorePurchases.Fire();
        Settle();

        Assert.Equal(5L, PlayerProfile.Skipits);
        Assert.Equal([NoAds], PlayerProfile.NonConsumablePurchases);
        Assert.Equal(["PurchaseCompleted", "PurchaseCompleted"], Published);

        // On another device (no save file) the restore gives the purchase back.
        var disk = SnapshotDisk();
        // Dropping the Data entries leaves the services folder, so the store still knows the
        // purchase while the profile starts empty. ToList fixes the keys before the loop removes
        // any.
        foreach (var saved in disk.Keys.Where(k => k.StartsWith("Data", StringComparison.Ordinal)).ToList())
        {
            disk.Remove(saved);
        }

        RestartFrom(disk);
        StartStore();
        Hub.RestorePurchases.Fire();
        Settle();
        // The 5 Skipits are paid this time because the blank profile holds no trace of the
        // product.
        Assert.Equal((5L, true), (PlayerProfile.Skipits, PlayerProfile.NonConsumablePurchases.Contains(NoAds)));
    }

    [Fact]
    public void A_restore_while_a_purchase_runs_leaves_the_running_request_its_tracking_and_its_callback()
    {
        var store = StartStore();
        // The no-ads product is bought first so that the restore has something to deliver while
        // the coin pack's dialog is open.
        Hub.InitiateInstantPurchase.Fire(new Data.Purchasing.InstantPurchaseRequest(NoAdsOffer, false, null, false, null, null));
        Settle();
        Scripted(PurchaseAnswer.Dialog);
        int completed = 0;
        RequestCoins(() => completed++);
        Step(2);
        Published.Clear();

        Hub.RestorePurchases.Fire();
        Settle();
        // The restored product is already owned, so it brings PurchaseCompleted alone, and the
        // open coin request keeps its flag and its uncalled callback.
        Assert.Equal(["PurchaseCompleted"], Published);
        Assert.True(store.PurchaseInitiated);
        Assert.Equal(0, completed);

        Assert.True(Dialog!.Press("buy"));
        Settle();
        Assert.Equal(1, completed);
        // The first entry comes from the restore; the other five are the coin pack's full
        // sequence, tracking included.
        Assert.Equal(["PurchaseCompleted", "ForceRefreshSoftCurrency", "ForceRefreshSkipits", "TrackPurchase", "TrackPurchaseRevenue", "PurchaseCompleted"], Published);
    }

    public static TheoryData<string> KillPoints => new() { "after the payout was saved", "before the payout was saved" };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_purchase_cut_off_before_the_store_confirmed_it_is_paid_exactly_once_after_the_restart(string killed)
    {
        StartStore();
        Dictionary<string, byte[]>? disk = null;
        // The two subjects mark the two moments: PurchaseCompleted fires once the payout is saved,
        // ForceRefreshSoftCurrency before that. The ??= keeps the first snapshot if the subject
        // fires again.
        Keep(killed.StartsWith("after", StringComparison.Ordinal)
            ? Hub.PurchaseCompleted.Subscribe(_ => disk ??= SnapshotDisk())
            : Hub.ForceRefreshSoftCurrency.Subscribe(_ => disk ??= SnapshotDisk()));

        RequestCoins();
        Settle();
        Assert.Equal(500L, PlayerProfile.SoftCurrency);

        RestartFrom(disk!);
        // Either kill point leaves the purchase pending, so the store delivers it again at the
        // next start. The payout must then be added if the save lacks it and skipped if the save
        // has it, ending at 500 both ways.
        Assert.Equal(1, PendingInStoreFile());
        StartStore();
        Settle();

        Assert.Equal((500L, 20L), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        Assert.Equal(0, PendingInStoreFile());
        // A redelivery answers no request made in this run, so it completes without being tracked.
        Assert.DoesNotContain("TrackPurchase", Published);
        Assert.Contains("PurchaseCompleted", Published);

        // One more start shows that the confirmed purchase is not delivered and paid again.
        Restart();
        StartStore();
        Settle();
        Assert.Equal(500L, PlayerProfile.SoftCurrency);
    }

    public static TheoryData<string> Forgeries => new() { "signed with another key", "payload altered", "not a receipt" };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_delivery_whose_receipt_does_not_validate_pays_nothing(string forgery)
    {
        StartStore();
        Dictionary<string, byte[]>? disk = null;
        // The snapshot is taken before the payout is saved. A later one would already hold the 500
        // coins, and the zero balance checked below could not be reached.
        Keep(Hub.ForceRefreshSoftCurrency.Subscribe(_ => disk ??= SnapshotDisk()));
        RequestCoins();
        Settle();

        // The pending purchase's receipt in the records file is replaced before the next start.
        var file = Path.Combine("services", "store.json");
        var records = JsonNode.Parse(disk![file])!;
        var record = records["purchases"]![0]!;
        record["receipt"] = Forge(forgery, record["receipt"]!.GetValue<string>());
        disk[file] = Encoding.UTF8.GetBytes(records.ToJsonString());
        RestartFrom(disk);
        StartStore();
        Settle();

        Assert.Equal((0L, 0L), (PlayerProfile.SoftCurrency, PlayerProfile.Skipits));
        // StartStore clears the list and subscribes anew, so it covers the forged delivery alone.
        Assert.Empty(Published);
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("does not validate", StringComparison.Ordinal));
        // The refused purchase no longer counts as pending, although nothing was paid for it.
        Assert.Equal(0, PendingInStoreFile());
    }

    /// <summary>
    /// Turns a genuine receipt into one that must fail. The envelope is JSON with a base64 Payload
    /// and a Signature over the payload's bytes; a name without a case of its own gets text that is
    /// not JSON at all.
    /// </summary>
    private static string Forge(string forgery, string genuine)
    {
        var envelope = JsonNode.Parse(genuine)!;
        var payload = Convert.FromBase64String(envelope["Payload"]!.GetValue<string>());
        switch (forgery)
        {
            case "signed with another key":
                // The payload stays genuine and the signature has the right form, but it is made
                // with a random key.
                envelope["Signature"] = Convert.ToBase64String(HMACSHA256.HashData(RandomNumberGenerator.GetBytes(32), payload));
                break;
            case "payload altered":
                // The product id test.coins becomes test.coinsx while the old signature stays, so
                // the two no longer match.
                var altered = Encoding.UTF8.GetString(payload).Replace(Coins, Coins + "x", StringComparison.Ordinal);
                envelope["Payload"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(altered));
                break;
            default:
                return "free coins";
        }

        return envelope.ToJsonString();
    }

    [Fact]
    public void A_tier_bought_over_another_changes_through_the_store_and_its_delivery_is_tracked_as_an_upgrade()
    {
        var store = StartStore();
        RequestVip(Week);
        Settle();
        Assert.True(store.IsSubscribedTo(VipOffer));
        Assert.True(store.IsSubscribedTo(Week));
        // The remaining time is exactly seven days because the stepped clock does not move while
        // frames are stepped.
        Assert.Equal(TimeSpan.FromDays(7), store.GetRemainingTimeOfSubscription(VipOffer));
        Assert.DoesNotContain("TrackSubscriptionUpgrade", Published);
        Published.Clear();

        int completed = 0;
        RequestVip(Month, () => completed++);
        Settle();

        // ForceRefreshSoftCurrency is missing because the VIP offer's instant payout holds Skipits
        // and no coins. Both tiers pay it at delivery, hence 20 + 20 = 40 below.
        Assert.Equal(["ForceRefreshSkipits", "TrackPurchase", "TrackPurchaseRevenue", "TrackSubscriptionUpgrade", "PurchaseCompleted"], Published);
        Assert.Equal((40L, 1), (PlayerProfile.Skipits, completed));
        var calls = File.ReadAllText(Path.Combine(DataFolder, "services", "calls.jsonl"));
        Assert.Contains("\"call\":\"UpgradeDowngradeSubscription\"", calls, StringComparison.Ordinal);
        Assert.Contains("\"oldProductId\":\"" + Week + "\"", calls, StringComparison.Ordinal);

        // Deferred: the week runs out first, then the month begins.
        Assert.True(store.IsSubscribedTo(Week));
        // Eight days on, the week ended a day ago and the 30-day month began at that point, which
        // leaves 29 days.
        Clock.Now += TimeSpan.FromDays(8);
        Assert.Equal((false, true), (store.IsSubscribedTo(Week), store.IsSubscribedTo(Month)));
        Assert.Equal(TimeSpan.FromDays(29), store.GetRemainingTimeOfSubscription(VipOffer));
    }

    [Fact]
    public void Actions_wait_for_the_store_once_and_a_store_that_failed_to_start_hears_no_request()
    {
        var heard = new List<string>();
        // This is registered before a manager exists, so it has to be held until the store starts;
        // the one after StartStore finds it started.
        StorePurchasingManager.InvokeOnInit(() => heard.Add("queued"));
        StartStore();
        StorePurchasingManager.InvokeOnInit(() => heard.Add("at once"));
        Settle();
        Assert.Equal(["queued", "at once"], heard);

        Restart();
        // The failure is set after Restart, so that it applies to the services of the new run.
        // StartStore still returns, as its callback comes on failure too.
        Host.Settings.Store.InitializeFailure = InitializationFailureReason.PurchasingUnavailable;
        StorePurchasingManager.InvokeOnInit(() => heard.Add("never"));
        var store = StartStore();
        RequestCoins(() => heard.Add("bought"));
        Settle();

        Assert.False(StorePurchasingManager.IsInitialized);
        Assert.False(store.PurchaseInitiated);
        Assert.Equal(["queued", "at once"], heard);
        // Queries to a store that failed to start give neutral answers instead of throwing.
        Assert.Equal((false, TimeSpan.Zero, ""), (store.IsSubscribedTo(VipOffer), store.GetRemainingTimeOfSubscription(VipOffer), store.GetLocalizedPriceString(Coins)));
        Assert.Contains(Logged, e => e.Message == "[Purchasing] Initialization failed. Error: PurchasingUnavailable");
    }

    [Fact]
    public void Nothing_the_store_is_told_of_a_purchase_shows_its_receipt_or_transaction_in_the_log()
    {
        StartStore();
        RequestCoins();
        Settle();

        // The real transaction id is the text searched for, and Single guarantees there is one.
        // Signature is a field name in the receipt envelope, so finding it would mean a receipt
        // had been logged.
        var transaction = Assert.Single(PlayerProfile.PaidTransactionIds);
        Assert.DoesNotContain(Logged, e => e.Message.Contains(transaction, StringComparison.Ordinal) || e.Message.Contains("Signature", StringComparison.Ordinal));
    }
}
