/*
 * Tests the mediation back end and the static AdvertisementManager in front of it: start-up,
 * showing ads, cool-downs, retries, the banner and header bidding. Each test adjusts the settings
 * or the simulated ad service, calls StartLayer, and then moves simulated time forward in steps. A
 * show returns a recorder whose text lists the callbacks in the order they ran, such as
 * "start,finish". Time limits are checked from both sides, with a refused show just before the
 * limit and an accepted one just after it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Services.Ads;
using Veskel.OrrinSDK.Internal.Advertisement;

namespace Game.Tests.Monetization;

public sealed partial class MediationManagerTests : AdsLayerTest
{
    [Fact]
    public void The_service_starts_with_fixed_privacy_flags_a_fresh_user_id_and_no_key_in_the_clear()
    {
        const string key = "sdk-key-that-must-not-leak";
        // The key must be in the host settings before the layer starts, or there would be nothing
        // to leak.
        Host.Settings.Keys["mediationSDKKey"] = key;
        StartLayer();

        var init = Calls("ads", "InitializeSdk").Single()["args"]!;
        Assert.True((bool)init["hasUserConsent"]!);
        Assert.False((bool)init["isAgeRestrictedUser"]!);
        Assert.True((bool)init["doNotSell"]!);
        Assert.Matches("^[0-9]{64}$", (string)init["userId"]!);
        Assert.Equal("***", (string?)Calls("ads", "SetSdkKey").Single()["args"]!["sdkKey"]);
        // Reads the log file itself, so the key would be found wherever in a line it stood.
        Assert.DoesNotContain(key, File.ReadAllText(Host.Log.Path), StringComparison.Ordinal);
        Assert.DoesNotContain(Logged, e => e.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void An_interstitial_runs_start_at_once_and_finish_on_close_then_waits_out_the_remote_cool_down()
    {
        StartLayer();
        Step();

        var first = ShowInterstitial();
        // The start callback has run before any frame is stepped.
        Assert.Equal("start", first.ToString());
        Step(2);
        CloseAd();
        Assert.Equal("start,finish", first.ToString());

        // The revenue of the impression went to analytics and attribution.
        var impression = Calls("analytics", "LogEvent").Single(l => (string?)l["args"]!["name"] == "ad_impression");
        Assert.Equal("USD", (string?)impression["args"]!["parameters"]!["currency"]);
        Assert.Single(Calls("attribution", "TrackAdRevenue"));

        // The cool-down is 20 seconds from the close: at 19.5 the show is refused and at 20.1 it
        // is accepted.
        StepSeconds(19.5);
        // An ad is loaded at this point, so the refusal that follows comes from the cool-down and
        // not from a missing ad.
        Assert.True(Mediation.IsInterstitialReady(InterstitialUnit));
        Assert.Equal("failed", ShowInterstitial().ToString());
        StepSeconds(0.6);
        Assert.Equal("start", ShowInterstitial().ToString());
    }

    /// <summary>
    /// Closing after 2.3 seconds earns the reward and closing after 0.5 does not; finish runs in
    /// both cases.
    /// </summary>
    [Theory]
    [InlineData(2.3, "start,rewarded,finish")]
    [InlineData(0.5, "start,finish")]
    public void A_rewarded_video_rewards_only_when_watched_and_holds_interstitials_back_for_its_cool_down(double watched, string expected)
    {
        StartLayer();
        Step();

        var shown = ShowRewarded();
        Step(2);
        StepSeconds(watched);
        CloseAd();
        Assert.Equal(expected, shown.ToString());

        // A rewarded video holds interstitials back for 10 seconds, whether or not it was
        // rewarded: 9.5 is too early and 10.1 is enough.
        StepSeconds(9.5);
        Assert.Equal("failed", ShowInterstitial().ToString());
        StepSeconds(0.6);
        Assert.Equal("start", ShowInterstitial().ToString());
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_display_failure_tells_the_requester_and_its_finish_never_runs_at_a_later_close(AdFormat format)
    {
        StartLayer();
        Step();
        // Switched on only after the layer has loaded its ads, so it is the display that fails and
        // not the load.
        Host.Settings.Ads.DisplayFails = true;

        var failed = format == AdFormat.Interstitial ? ShowInterstitial() : ShowRewarded();
        Step(3);
        // Start has already run when the failure arrives, so the requester hears both and no
        // finish.
        Assert.Equal("start,failed", failed.ToString());

        // Loaded again and shown to the end: only the new show's finish runs.
        Host.Settings.Ads.DisplayFails = false;
        // Leaves time for a new ad to load in place of the one that failed.
        StepSeconds(0.5);
        var next = format == AdFormat.Interstitial ? ShowInterstitial() : ShowRewarded();
        Step(2);
        StepSeconds(2.3);
        CloseAd();
        // If the failed show's finish callback were still held, this close would run it and add
        // "finish" here.
        Assert.Equal("start,failed", failed.ToString());
        Assert.Equal(format == AdFormat.Interstitial ? "start,finish" : "start,rewarded,finish", next.ToString());
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_64_and_64_seconds_and_a_load_resets_the_count()
    {
        Host.Settings.Ads.Fill = false;
        // With no fill, waiting for loads would never succeed.
        var mediation = StartLayer(waitForLoads: false);
        // The seven waits add up to 190 seconds, so by 191 each format has announced at least
        // seven retries.
        StepSeconds(191);

        var delays = new Dictionary<string, List<int>> { ["Interstitial"] = new(), ["Rewarded ad"] = new() };
        var lines = Logged.Select(e => e.Message).ToList();
        // Stops one short of the end because each match also looks at the following line.
        for (int i = 0; i + 1 < lines.Count; i++)
        {
            if (RetryLine().Match(lines[i]) is { Success: true } m)
            {
                // The retry message does not say which format it concerns; the message right after
                // it starts with the format's name.
                string format = lines[i + 1].StartsWith("Interstitial", StringComparison.Ordinal) ? "Interstitial" : "Rewarded ad";
                delays[format].Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }

        int[] expected = [2, 4, 8, 16, 32, 64, 64];
        // Take drops an eighth retry that may already have been logged within the time.
        Assert.Equal(expected, delays["Interstitial"].Take(7));
        Assert.Equal(expected, delays["Rewarded ad"].Take(7));

        Host.Settings.Ads.Fill = true;
        // Longer than the longest wait of 64 seconds, so a retry that is already pending is sure
        // to run and find an ad.
        StepSeconds(65);
        Assert.True(Mediation.IsInterstitialReady(InterstitialUnit));
        Assert.Equal(0, mediation.InterstitialRetryAttempt);
        Assert.Equal(0, mediation.RewardedRetryAttempt);
    }

    /// <summary>
    /// Audio ads add a second AdvertisementManager while InterstitialTimer is static. If both
    /// counted it down, the grace time would pass twice as fast.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_grace_time_runs_from_the_remote_values_for_its_full_length_with_any_number_of_back_ends(bool audioAds)
    {
        Settings.int_grace_time = 8;
        Settings.AudioAds = audioAds;
        StartLayer(audioAds);
        Assert.Equal(audioAds ? 2 : 1, Layer!.GetComponents<AdvertisementManager>().Length);

        double left = AdvertisementManager.InterstitialTimer;
        // Starting the layer may already have used up to a second of the eight, so the checks
        // below go by what is left.
        Assert.InRange(left, 7, 8);
        // The show is tried 0.3 seconds before the end, then 0.2 seconds after it.
        StepSeconds(left - 0.3);
        Assert.Equal("failed", ShowInterstitial().ToString());
        StepSeconds(0.5);
        Assert.Equal("start", ShowInterstitial().ToString());
    }

    [Fact]
    public void The_banner_is_made_at_the_bottom_and_shown_or_hidden_once_however_often_asked()
    {
        StartLayer();
        var create = Calls("ads", "CreateBanner").Single()["args"]!;
        Assert.Equal(BannerUnit, (string?)create["adUnitId"]);
        Assert.Equal("BottomCenter", (string?)create["position"]);

        AdvertisementManager.ShowBanner();
        AdvertisementManager.ShowBanner();
        Step(3);
        // The second request changes nothing, so only one call reaches the service; hiding follows
        // the same rule.
        Assert.Single(Calls("ads", "ShowBanner"));
        Assert.True(AdvertisementManager.IsBannerActive);
        Assert.NotNull(Mediation.BannerOverlay(BannerUnit));

        AdvertisementManager.HideBanner();
        AdvertisementManager.HideBanner();
        Assert.Single(Calls("ads", "HideBanner"));
        Assert.False(AdvertisementManager.IsBannerActive);
    }

    [Fact]
    public void With_header_bidding_only_the_first_load_of_each_format_goes_through_a_bid()
    {
        // Bidding needs the switch, the app id and a slot for each format here, as well as the
        // simulated bidding service being enabled.
        Settings.Bidding = true;
        Settings.biddingAndroidAppId = "app";
        Settings.BiddingAndroidInterstitialSlotID = "int-slot";
        Settings.BiddingAndroidRewardedVideoSlotID = "rv-slot";
        Settings.BiddingAndroidBannerSlotID = "banner-slot";
        Host.Settings.HeaderBidding.Enabled = true;
        StartLayer();

        Assert.Single(Calls("bidding", "Initialize"));
        var video = Calls("bidding", "RequestVideo").Single()["args"]!;
        Assert.Equal(("rv-slot", 320, 480), ((string)video["slotId"]!, (int)video["width"]!, (int)video["height"]!));
        var banner = Calls("bidding", "RequestBanner").Single()["args"]!;
        Assert.Equal((320, 50), ((int)banner["width"]!, (int)banner["height"]!));
        // The bid rides on the first load (the log masks the parameter key's name itself, as it masks every "key").
        Assert.Contains(Calls("ads", "SetInterstitialLocalExtraParameter"), l => (string?)l["args"]!["value"]!["slotId"] == "int-slot");
        Assert.Equal("MY_BANNER_PLACEMENT", (string?)Calls("ads", "SetBannerPlacement").Single()["args"]!["placement"]);

        Step();
        // Using up the first interstitial forces a second load, which must come without a new bid.
        ShowInterstitial();
        Step(2);
        CloseAd();
        StepSeconds(0.5);
        Assert.Single(Calls("bidding", "RequestInterstitial"));
        // At least two loads against a single bid request show that the later load skipped the
        // bidding.
        Assert.True(Calls("ads", "LoadInterstitial").Count >= 2);
        Assert.True(Mediation.IsInterstitialReady(InterstitialUnit));
    }

    [Fact]
    public void With_mediation_switched_off_the_back_end_goes_and_nothing_is_ready_or_shown()
    {
        Settings.Mediation = false;
        // No ad will ever load here, so the start must not wait for one.
        var mediation = StartLayer(waitForLoads: false);
        Step(3);

        Assert.True(mediation.IsDestroyed);
        Assert.False(AdvertisementManager.IsInterstitialdAdReady());
        Assert.False(AdvertisementManager.IsRewardedAdReady());
        // An empty record means that not even the failed callback ran.
        Assert.Equal("", ShowRewarded().ToString());
        Assert.Empty(Calls("ads", "InitializeSdk"));
    }

    /// <summary>
    /// Matches the two-line message of a failed load; group 1 holds the wait in whole seconds.
    /// </summary>
    [GeneratedRegex(@"^Load failed: \w+\nRetrying in (\d+)s\.\.\.$")]
    private static partial Regex RetryLine();
}
