using Data;
using Data.Purchasing;
using Engine;
using Engine.Testing;
using Profile;
using Purchasing;
using R3;
using Services;
using Services.Store;
using SignalsFramework;

namespace Game.Tests.monetization;

/// <summary>A wall clock that moves only when told.</summary>
public sealed class SteppedClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 3, 1, 9, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>
/// A store manager over the local store with a small catalogue: a coin pack (500 coins and 20 Skipits), a no-ads
/// product that pays 5 Skipits, and a VIP offer of a week and a month tier (20 Skipits at each delivery; 1000 coins
/// and 5 Skipits a day). The hub subjects a purchase publishes are recorded by name, in order.
/// </summary>
public abstract class PurchasingTest : GameTest
{
    protected const string Coins = "test.coins";
    protected const string NoAds = "test.noads";
    protected const string Week = "test.vip.week";
    protected const string Month = "test.vip.month";

    private readonly List<IDisposable> _subscriptions = new();

    protected PurchasingTest()
    {
        Assets = UseTempAssets();
        Assets.Asset("p/Coins.asset.json", "ProductConfig", $"\"_id\":\"{Coins}\",\"_type\":\"Consumable\",\"_priceInUSD\":1.99")
            .Asset("p/NoAds.asset.json", "ProductConfig", $"\"_id\":\"{NoAds}\",\"_type\":\"NonConsumable\",\"_priceInUSD\":2.99")
            .Asset("p/Week.asset.json", "ProductConfig", $"\"_id\":\"{Week}\",\"_type\":\"Subscription\",\"_priceInUSD\":4.99")
            .Asset("p/Month.asset.json", "ProductConfig", $"\"_id\":\"{Month}\",\"_type\":\"Subscription\",\"_priceInUSD\":9.99")
            .Asset("o/Coins.asset.json", "InstantOfferConfig", "\"_product\":\"p/Coins.asset.json\",\"_payouts\":[{\"Type\":\"SoftCurrency\",\"Amount\":500},{\"Type\":\"Skipits\",\"Amount\":20}]")
            .Asset("o/NoAds.asset.json", "InstantOfferConfig", "\"_product\":\"p/NoAds.asset.json\",\"_payouts\":[{\"Type\":\"Skipits\",\"Amount\":5}]")
            .Asset("o/Vip.asset.json", "SubscriptionOfferConfig", "\"_subscriptionTiers\":[\"p/Week.asset.json\",\"p/Month.asset.json\"],"
                + "\"_instantPayouts\":[{\"Type\":\"Skipits\",\"Amount\":20}],"
                + "\"_dailyPayouts\":[{\"Type\":\"SoftCurrency\",\"Amount\":1000},{\"Type\":\"Skipits\",\"Amount\":5},{\"Type\":\"Hand\",\"Id\":\"FireHand\",\"Amount\":1}]");
        Scripted();
    }

    protected TempAssets Assets { get; }

    protected SteppedClock Clock { get; } = new();

    protected static ServiceHost Host => ServiceHost.Current;

    protected StorePurchasingManager? Store { get; private set; }

    protected InstantOfferConfig CoinsOffer => Assets.Load<InstantOfferConfig>("o/Coins.asset.json");

    protected InstantOfferConfig NoAdsOffer => Assets.Load<InstantOfferConfig>("o/NoAds.asset.json");

    protected SubscriptionOfferConfig VipOffer => Assets.Load<SubscriptionOfferConfig>("o/Vip.asset.json");

    /// <summary>The purchase subjects published, by name, in order.</summary>
    protected List<string> Published { get; } = new();

    /// <summary>The store's purchase dialog while it shows.</summary>
    protected static Engine.Platform.Overlay? Dialog => ((LocalStore)Host.Store).Dialog;

    protected string StoreFile => Path.Combine(DataFolder, "services", "store.json");

    /// <summary>The services of this run on the stepped clock, the store answering without its dialog.</summary>
    protected void Scripted(PurchaseAnswer answer = PurchaseAnswer.Buy)
    {
        Host.Clock = Clock;
        Host.Settings.Store.PurchaseAnswer = answer;
        Host.Settings.Store.SubscriptionSeconds[Week] = 7 * 24 * 3600;
        Host.Settings.Store.SubscriptionSeconds[Month] = 30 * 24 * 3600;
    }

    /// <summary>Makes the store manager, starts it and steps until it has started (or failed).</summary>
    protected StorePurchasingManager StartStore(bool record = true)
    {
        var store = Store = Designer.Make<StorePurchasingManager>("Store",
            ("_instantOffers", new List<InstantOfferConfig> { CoinsOffer, NoAdsOffer }),
            ("_subscriptionOffers", new List<SubscriptionOfferConfig> { VipOffer }));
        if (record)
        {
            RecordPurchaseSubjects();
        }

        bool done = false;
        store.Initialize(() => done = true);
        StepUntil(() => done);
        Step(3);
        return store;
    }

    protected void RecordPurchaseSubjects()
    {
        Published.Clear();
        Record(Hub.ForceRefreshSoftCurrency);
        Record(Hub.ForceRefreshSkipits);
        Record(Hub.TrackPurchase);
        Record(Hub.TrackPurchaseRevenue);
        Record(Hub.TrackSpecificPurchaseEvent);
        Record(Hub.TrackSubscriptionUpgrade);
        Record(Hub.PurchaseCompleted);
    }

    private void Record<T>(HubSubject<T> subject) => _subscriptions.Add(subject.Subscribe(_ => Published.Add(subject.Name)));

    protected void Keep(IDisposable subscription) => _subscriptions.Add(subscription);

    /// <summary>Asks for the coin pack through the hub, counting its completion callbacks.</summary>
    protected void RequestCoins(Action? onCompleted = null)
        => Hub.InitiateInstantPurchase.Fire(new InstantPurchaseRequest(CoinsOffer, false, null, false, null, onCompleted));

    protected void RequestVip(string tier, Action? onCompleted = null)
        => Hub.InitiateSubscriptionPurchase.Fire(new SubscriptionPurchaseRequest(VipOffer, tier, false, null, false, null, onCompleted));

    /// <summary>Steps until the store has nothing left to say.</summary>
    protected static void Settle() => StepSeconds(0.5);

    /// <summary>The transactions the store still holds pending, from its records file.</summary>
    protected int PendingInStoreFile()
    {
        if (!File.Exists(StoreFile))
        {
            return 0;
        }

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(StoreFile));
        return doc.RootElement.GetProperty("purchases").EnumerateArray().Count(p => p.GetProperty("state").GetString() == "Pending");
    }

    /// <summary>The data folder's save file and store records as they are now (a process killed at this moment leaves them so).</summary>
    protected Dictionary<string, byte[]> SnapshotDisk()
    {
        PlayerProfile.FlushSaves();
        var files = new Dictionary<string, byte[]>();
        foreach (var dir in new[] { "Data", "services" })
        {
            var full = Path.Combine(DataFolder, dir);
            if (Directory.Exists(full))
            {
                foreach (var f in Directory.GetFiles(full))
                {
                    files[Path.GetRelativePath(DataFolder, f)] = File.ReadAllBytes(f);
                }
            }
        }

        return files;
    }

    /// <summary>The next start after a kill: the disk put back as the snapshot had it, then a fresh runtime on it.</summary>
    protected void RestartFrom(Dictionary<string, byte[]> snapshot)
    {
        DisposeSubscriptions();
        PlayerProfile.Reset();
        foreach (var dir in new[] { "Data", "services" })
        {
            var full = Path.Combine(DataFolder, dir);
            if (Directory.Exists(full))
            {
                foreach (var f in Directory.GetFiles(full))
                {
                    File.Delete(f);
                }
            }
        }

        foreach (var (path, bytes) in snapshot)
        {
            var full = Path.Combine(DataFolder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }

        Reboot();
        Scripted();
    }

    /// <summary>The next start of the game on the same data folder, its profile written first as a focus loss does.</summary>
    protected void Restart()
    {
        DisposeSubscriptions();
        PlayerProfile.SaveNow();
        Reboot();
        Scripted();
    }

    private void DisposeSubscriptions()
    {
        foreach (var s in _subscriptions)
        {
            s.Dispose();
        }

        _subscriptions.Clear();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            DisposeSubscriptions();
        }

        base.Dispose(disposing);
    }
}
