/*
 * Exercises the local ad mediation through its public calls and checks the callbacks, overlays and
 * log it produces. StartAds subscribes to each ad format and turns every event into a short
 * string, so a test can compare the whole sequence in one assertion. Calls into the service go
 * through Call, and time moves only when a test steps, which makes visible what happens at once
 * and what waits for a later frame. Settings meant for the first load must be written before
 * StartAds.
 */
using Engine;
using Engine.Platform;
using Services.Ads;

namespace Services.Tests;

public sealed class AdMediationTests : ServiceTest
{
    private const string Unit = "unit-1";

    private LocalAdMediation StartAds()
    {
        var ads = (LocalAdMediation)Host.AdMediation;
        ads.Initialized += () => Hear("initialized");
        // The short name becomes the prefix of each entry, so one set of handlers yields
        // "int.loaded", "rv.loaded" and "banner.loaded".
        foreach (var (name, events) in new[] { ("int", ads.Interstitial), ("rv", ads.Rewarded), ("banner", ads.Banner) })
        {
            events.Loaded += (_, _) => Hear(name + ".loaded");
            events.LoadFailed += (_, e) => Hear($"{name}.loadFailed:{e.Code}");
            events.Displayed += (_, _) => Hear(name + ".displayed");
            events.DisplayFailed += (_, e, _) => Hear($"{name}.displayFailed:{e.Code}");
            events.Clicked += (_, _) => Hear(name + ".clicked");
            events.Hidden += (_, _) => Hear(name + ".hidden");
            events.RewardReceived += (_, _, _) => Hear(name + ".reward");
            events.RevenuePaid += (_, info) => Hear($"{name}.revenue:{info.NetworkName}:{info.Placement}");
        }

        // Handlers are attached before this block, so the initialized event cannot be missed. The
        // key set here is the text the log test later searches for.
        Call(() =>
        {
            ads.SetHasUserConsent(true);
            ads.SetSdkKey("secret-sdk-key");
            ads.SetUserId("42");
            ads.InitializeSdk();
        });
        StepSeconds(0.2);
        return ads;
    }

    /// <summary>
    /// Closing is refused at first and again after 2.5 seconds, then accepted 0.6 later, so the
    /// lock ends somewhere between about 2.5 and 3.1 seconds.
    /// </summary>
    [Fact]
    public void Interstitial_blocks_input_for_the_lock_time_then_closes_with_callbacks_in_order()
    {
        var ads = StartAds();
        Call(() => ads.LoadInterstitial(Unit));
        Assert.False(ads.IsInterstitialReady(Unit));
        StepSeconds(0.6);
        Assert.True(ads.IsInterstitialReady(Unit));

        Call(() => ads.ShowInterstitial(Unit, "level_end"));
        // Showing is deferred: the overlay is not there right after the call and appears with the
        // next step.
        Assert.Empty(OverlayRegistry.Current.Showing);
        Step();
        var overlay = ads.ShowingOverlay!;
        Assert.True(OverlayRegistry.Current.IsInputBlocked);
        Assert.False(overlay.Press("close"));
        StepSeconds(2.5);
        Assert.False(overlay.Press("close"));
        // The lock holds back closing but not clicks on the ad, and this one gives the
        // "int.clicked" entry.
        Assert.True(OverlayRegistry.Current.Click(0.5f, 0.5f));
        StepSeconds(0.6);
        Assert.True(overlay.Press("close"));
        Assert.False(OverlayRegistry.Current.IsShowing(overlay));
        // The overlay goes as soon as close is pressed, while the hidden callback waits for the
        // next step.
        Assert.DoesNotContain("int.hidden", Heard);
        Step();

        Assert.Equal(["initialized", "int.loaded", "int.displayed", "int.revenue:LocalAdNetwork:level_end", "int.clicked", "int.hidden"], Heard);
        Assert.Empty(Misplaced);
        Assert.False(OverlayRegistry.Current.IsInputBlocked);
        // Showing used up the loaded ad, so another needs a new load.
        Assert.False(ads.IsInterstitialReady(Unit));
    }

    /// <summary>
    /// The ad runs for 5 seconds. Closing at 2.0 leaves the bar at 2 / 5 = 0.4 and gives no reward;
    /// 5.5 would give 1.1, which is capped at 1, and the reward arrives before the hidden event.
    /// Revenue is reported in both cases.
    /// </summary>
    [Theory]
    [InlineData(2.0, false)]
    [InlineData(5.5, true)]
    public void Rewarded_pays_only_when_watched_to_the_end(double closeAfter, bool rewarded)
    {
        var ads = StartAds();
        Call(() => ads.LoadRewardedAd(Unit));
        StepSeconds(0.6);
        Call(() => ads.ShowRewardedAd(Unit, "revive"));
        Step();
        var overlay = ads.ShowingOverlay!;
        StepSeconds(closeAfter);
        // Compared to one decimal place, which leaves room for the extra frame stepped before the
        // wait.
        Assert.Equal((float)Math.Min(1, closeAfter / 5), overlay.Find("progress")!.Fill, 1);
        Assert.True(overlay.Press("close"));
        Step();

        string[] expected = rewarded
            ? ["initialized", "rv.loaded", "rv.displayed", "rv.revenue:LocalAdNetwork:revive", "rv.reward", "rv.hidden"]
            : ["initialized", "rv.loaded", "rv.displayed", "rv.revenue:LocalAdNetwork:revive", "rv.hidden"];
        Assert.Equal(expected, Heard);
        Assert.Empty(Misplaced);
    }

    [Fact]
    public void Scripted_failures_reach_the_game_as_codes()
    {
        // Has to be on disk before StartAds, the first use of Host in this test, so that the first
        // load already finds no fill.
        File.WriteAllText(Path.Combine(DataFolder, "services.json"), """{ "version": 1, "ads": { "fill": false, "loadErrorCode": "NetworkTimeout" } }""");
        var ads = StartAds();
        // The rewarded failure is heard first although it was requested second: showing an ad that
        // was not loaded fails without waiting for a load time.
        Call(() =>
        {
            ads.LoadInterstitial(Unit);
            ads.ShowRewardedAd("rv-unit");
        });
        StepSeconds(0.6);
        // Settings changed while running apply to the next call, so the second load succeeds and
        // its display is what fails.
        Host.Settings.Ads.Fill = true;
        Host.Settings.Ads.DisplayFails = true;
        Call(() => ads.LoadInterstitial(Unit));
        StepSeconds(0.6);
        Call(() => ads.ShowInterstitial(Unit));
        Step();

        Assert.Equal(["initialized", "rv.displayFailed:AdNotReady", "int.loadFailed:NetworkTimeout", "int.loaded", "int.displayFailed:DisplayFailed"], Heard);
        Assert.Null(ads.ShowingOverlay);
        Assert.Empty(Misplaced);
    }

    [Fact]
    public void A_banner_shown_before_it_exists_appears_once_created_and_hides_and_the_debugger_lists_it()
    {
        var ads = StartAds();
        // The request to show is remembered for a banner that does not exist yet; nothing appears
        // until it has been created and loaded.
        Call(() => ads.ShowBanner("banner"));
        Step();
        Assert.Empty(OverlayRegistry.Current.Showing);

        Call(() =>
        {
            // Creating the banner also starts its load, so no separate load call is needed. The
            // placement set here returns in the revenue entry.
            ads.CreateBanner("banner", BannerPosition.BottomCenter);
            ads.SetBannerBackgroundColor("banner", Color.Black);
            ads.SetBannerPlacement("banner", "MY_BANNER_PLACEMENT");
        });
        StepSeconds(0.6);
        var overlay = ads.BannerOverlay("banner")!;
        Assert.True(OverlayRegistry.Current.IsShowing(overlay));
        // Y is measured from the bottom edge, so 0 is the foot of the screen. The banner blocks
        // the pointer over its own strip, at 0.01, and leaves the centre and the rest of the input
        // free.
        Assert.Equal(0f, overlay.Area.Y);
        Assert.False(OverlayRegistry.Current.IsInputBlocked);
        Assert.True(OverlayRegistry.Current.BlocksPointer(0.5f, 0.01f));
        Assert.False(OverlayRegistry.Current.BlocksPointer(0.5f, 0.5f));

        // Hiding takes effect within the call, whereas the debugger below needs a step to appear.
        Call(() => ads.HideBanner("banner"));
        Assert.False(OverlayRegistry.Current.IsShowing(overlay));
        Call(() => ads.ShowMediationDebugger());
        Assert.Empty(OverlayRegistry.Current.Showing);
        Step();
        var debugger = Assert.Single(OverlayRegistry.Current.Showing);
        Assert.Contains("Banner banner: loaded, hidden", debugger.Find("state")!.Text, StringComparison.Ordinal);
        Assert.True(debugger.Press("close"));
        Assert.Empty(OverlayRegistry.Current.Showing);
        // The banner reports its load and revenue but no displayed or hidden event, although it
        // was both shown and hidden.
        Assert.Equal(["initialized", "banner.loaded", "banner.revenue:LocalAdNetwork:MY_BANNER_PLACEMENT"], Heard);
        Assert.Empty(Misplaced);
    }

    [Fact]
    public void Calls_and_events_are_logged_as_json_lines_with_keys_masked()
    {
        var ads = StartAds();
        Call(() => ads.LoadInterstitial(Unit));
        StepSeconds(0.6);

        var lines = File.ReadAllLines(Path.Combine(DataFolder, "services", "calls.jsonl"));
        // Each line must parse as JSON by itself, so one broken entry fails the test here.
        var parsed = lines.Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!).ToList();
        Assert.Contains(parsed, n => (string?)n["call"] == "SetSdkKey" && (string?)n["args"]!["sdkKey"] == "***");
        Assert.Contains(parsed, n => (string?)n["call"] == "LoadInterstitial" && (string?)n["args"]!["adUnitId"] == Unit);
        Assert.Contains(parsed, n => (string?)n["event"] == "InterstitialLoaded" && (string?)n["args"]!["networkName"] == "LocalAdNetwork");
        // Searches the raw text rather than the parsed sdkKey field, so the key is caught wherever
        // in the log it might appear.
        Assert.DoesNotContain("secret-sdk-key", string.Join("\n", lines));
        var written = File.ReadAllText(Path.Combine(DataFolder, "services.json"));
        var reread = ServiceSettings.LoadOrCreate(Path.Combine(DataFolder, "services.json"));
        // Reading the settings file and writing it again must give the same text, which would fail
        // if a value were lost or changed on the way.
        Assert.Equal(written, System.Text.Json.JsonSerializer.Serialize(reread, ServiceSettings.Json));
        Assert.Null(reread.Network.ProbeUrl);
        Assert.False(reread.HeaderBidding.Enabled);
        Assert.False(reread.AudioAds.Enabled);
    }
}
