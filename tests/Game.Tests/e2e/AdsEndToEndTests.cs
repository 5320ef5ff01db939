using System.Text.Json.Nodes;
using Autoplay;
using Data;
using Data.Levels;
using Game.Tests.player;
using R3;
using Services;

namespace Game.Tests.e2e;

/// <summary>
/// The first level played headless by the autoplay driver with the publisher layer on, as the start-up scene leaves
/// it: the advertisement calls that reach the ad-mediation service, read from the call log. The shipped remote
/// defaults keep interstitials back for the first levels (a grace level of 2 and 30 s of grace); a server that sets
/// both to 0 lets the interstitial after the win show, and the driver closes it.
/// </summary>
public sealed class AdsEndToEndTests : MainSceneTest
{
    private readonly List<LevelMetaData> _ready = new();
    private readonly List<string> _offered = new();
    private readonly List<IDisposable> _subscriptions = new();
    private int _interstitialsTracked;

    public AdsEndToEndTests()
    {
        _subscriptions.Add(Hub.LevelLoadingCompleted.Subscribe(_ready.Add));
        _subscriptions.Add(Hub.OfferPurchase.Subscribe(_offered.Add));
        _subscriptions.Add(Hub.TrackShowInsterstitial.Subscribe(_ => _interstitialsTracked++));
    }

    protected override void Dispose(bool disposing)
    {
        _subscriptions.ForEach(s => s.Dispose());
        base.Dispose(disposing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_level_writes_the_ad_calls_the_rules_allow_to_the_call_log(bool serverLiftsTheGrace)
    {
        if (serverLiftsTheGrace)
        {
            var services = Path.Combine(DataFolder, "services");
            Directory.CreateDirectory(services);
            File.WriteAllText(Path.Combine(services, "remote-config.json"), """{ "int_grace_level": 0, "int_grace_time": 0 }""");
        }

        StartPublisherLayer();
        AutoplayDriver.Start();
        // The next level loads behind the interstitial, which the driver closes once its close button shows.
        StepUntil(() => _ready.Count >= 2 && (!serverLiftsTheGrace || _interstitialsTracked > 0), TimeSpan.FromSeconds(120));

        // The service started with its flags, both units loaded and the banner shown at the bottom.
        Assert.Equal(
            ["SetHasUserConsent", "SetIsAgeRestrictedUser", "SetDoNotSell", "SetUserId", "SetSdkKey", "InitializeSdk"],
            AdCalls().TakeWhile(c => c != "InitializeSdk").Append("InitializeSdk"));
        var calls = AdCalls();
        Assert.Contains("LoadInterstitial", calls);
        Assert.Contains("LoadRewardedAd", calls);
        Assert.Contains("CreateBanner", calls);
        Assert.Contains("ShowBanner", calls);
        Assert.Contains("BannerLoaded", calls);

        if (!serverLiftsTheGrace)
        {
            // The rules refused the interstitial after the first level: nothing was asked of the service.
            Assert.DoesNotContain("ShowInterstitial", calls);
            Assert.Equal(0, _interstitialsTracked);
            Assert.Empty(_offered);
            return;
        }

        // Shown, displayed, paid, closed by the driver and loaded again; then the no-ads offer, once.
        var shown = calls.IndexOf("ShowInterstitial");
        Assert.True(shown >= 0, string.Join(", ", calls));
        Assert.Equal(["ShowInterstitial", "InterstitialDisplayed", "InterstitialRevenuePaid", "InterstitialHidden", "LoadInterstitial"],
            calls.Skip(shown).Where(c => c.Contains("Interstitial", StringComparison.Ordinal)).Take(5));
        Assert.Equal(1, _interstitialsTracked);
        Assert.Single(_offered);
        Assert.Contains(Lines("analytics", "LogEvent"), l => (string?)l["args"]!["name"] == "ad_impression");
        Assert.NotEmpty(Lines("attribution", "TrackAdRevenue"));
    }

    private static List<string> AdCalls()
        => ServiceHost.Current.Log.Lines.Where(l => (string?)l["service"] == "ads")
            .Select(l => (string?)l["call"] ?? (string)l["event"]!).ToList();

    private static List<JsonObject> Lines(string service, string name)
        => ServiceHost.Current.Log.Lines.Where(l => (string?)l["service"] == service && (string?)l["call"] == name).ToList();
}
