/*
 * Tests the publisher layer's components: the game analytics start, the social SDK, the rate-us
 * popup and the whole layer prefab. Each test first sets the switches in the settings and scripts
 * the simulated services through ServiceHost, then creates the component and steps frames. Results
 * are read from the service call log, the time scale, the opened links and the log messages.
 * Settings must be in place before a component is made, since a component that is switched off
 * destroys itself.
 */
using Engine;
using Engine.Data;
using Engine.Platform;
using Engine.Ui;
using Services;
using Veskel.OrrinSDK.Internal;
using Veskel.OrrinSDK.Internal.Analytics;
using Veskel.OrrinSDK.Internal.RateUs;

namespace Game.Tests.Monetization;

public sealed class LayerComponentsTests : PublisherLayerTest
{
    /// <summary>
    /// A log line holds either a "call" made to the service or an "event" that came back from it;
    /// both are returned in one list in log order, so tests can check how they interleave.
    /// </summary>
    private static List<string> ServiceCalls(string service)
        => ServiceHost.Current.Log.Lines.Where(l => (string?)l["service"] == service).Select(l => (string)(l["call"] ?? l["event"])!).ToList();

    /// <summary>
    /// Only the iPhone rows involve attribution: the tracking question must be asked and answered
    /// before Initialize. The third row has a service object already in the scene, which must not
    /// lead to a second one or a second Initialize.
    /// </summary>
    [Theory]
    [InlineData(false, RuntimePlatform.Desktop, false, new string[0])]
    [InlineData(true, RuntimePlatform.Desktop, false, new[] { "gameAnalytics:Initialize" })]
    [InlineData(true, RuntimePlatform.Desktop, true, new[] { "gameAnalytics:Initialize" })]
    [InlineData(true, RuntimePlatform.IPhone, false, new[] { "attribution:RequestTrackingAuthorization", "attribution:TrackingAuthorizationAnswered", "gameAnalytics:Initialize" })]
    public void Game_analytics_starts_with_one_service_object_and_on_iOS_after_the_tracking_answer(bool on, RuntimePlatform platform, bool objectThere, string[] calls)
    {
        UseSettings(s => s.ProgressionAnalytics = on);
        Application.Platform = platform;
        if (objectThere)
        {
            new SceneObject("Analytics SDK").AddComponent<ProgressionAnalyticsService>();
        }

        // The manager is placed on an object that already has a RemoteConfigManager.
        var manager = Designer.Make<RemoteConfigManager>("Unused").SceneObject.AddComponent<ProgressionAnalyticsManager>();
        Step(4);

        Assert.Equal(calls, ServiceHost.Current.Log.Lines
            .Where(l => (string?)l["service"] is "gameAnalytics" or "attribution")
            .Select(l => $"{l["service"]}:{l["call"] ?? l["event"]}"));
        Assert.Equal(!on, manager.IsDestroyed);
        var services = SceneObject.FindAll<ProgressionAnalyticsService>(includeInactive: true);
        // Inactive objects are searched too, so a switched-off duplicate would also be counted.
        Assert.Equal(on || objectThere ? 1 : 0, services.Count);
        if (on)
        {
            // The name is expected even where the object was made beforehand as "Analytics SDK".
            Assert.Equal("GameAnalytics", services[0].SceneObject.Name);
        }
    }

    [Theory]
    [InlineData(false, false, new string[0], false)]
    [InlineData(true, false, new[] { "Initialize", "Initialized", "ActivateApp", "GameVisibilityChanged", "GameVisibilityChanged" }, false)]
    [InlineData(true, true, new[] { "Initialize", "Initialized" }, true)]
    public void The_social_sdk_reports_an_activation_and_stops_the_game_while_it_covers_it(bool on, bool fails, string[] calls, bool warned)
    {
        UseSettings(s => s.SocialSdk = on);
        ServiceHost.Current.Settings.Social.InitializeFails = fails;
        // After ActivateApp the simulated SDK covers the game for half a second, which accounts
        // for the two GameVisibilityChanged entries.
        ServiceHost.Current.Settings.Social.CoverSecondsOnActivate = 0.5;

        var manager = Designer.Make<SocialSdkManager>("OrrinSDK");
        var scales = new List<float>();
        // Sixty steps of 0.05 make 3 seconds, well beyond the half-second cover. Only changes of
        // the time scale are recorded, so the list does not depend on how many frames each phase
        // lasts.
        for (int i = 0; i < 60; i++)
        {
            Step(1, 0.05f);
            if (scales.Count == 0 || scales[^1] != Time.TimeScale)
            {
                scales.Add(Time.TimeScale);
            }
        }

        Assert.Equal(calls, ServiceCalls("social"));
        // The scale is 1 before the cover, 0 during it and 1 after it. When the SDK is off or
        // fails to start, it stays at 1 throughout.
        Assert.Equal(on && !fails ? [1f, 0f, 1f] : [1f], scales);
        Assert.Equal(!on, manager.IsDestroyed);
        Assert.Equal(warned, Logged.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("social", StringComparison.OrdinalIgnoreCase)));
    }

    /// <summary>
    /// A null star means the player submits without choosing, which leaves the default of three and
    /// opens no store.
    /// </summary>
    [Theory]
    [InlineData(null, 3, false)]
    [InlineData(4, 4, true)]
    [InlineData(5, 5, true)]
    [InlineData(2, 2, false)]
    public void The_rate_us_popup_opens_with_three_stars_and_only_a_rating_above_three_opens_the_store(int? star, int lit, bool opensStore)
    {
        var settings = UseSettings(s => s.googlePlayLink = "https://play.google.com/store/apps/details?id=test");
        settings.appIcon = new Sprite();
        var popup = OrrinSDK.OpenRateUsScreen();
        Step(2);
        var view = popup.GetComponent<RateUsView>()!;
        Assert.Equal(("Enjoying " + Application.ProductName, true), (view.gameNameText!.Text, ReferenceEquals(settings.appIcon, view.appIcon!.Sprite)));

        // Stars are numbered from 1 and the array from 0. The lit image is a child of the button,
        // hence the step up to the parent.
        if (star is { } k)
        {
            // Through the star's own button, as the player presses it.
            view.enabledStars[k - 1]!.Transform.Parent!.SceneObject.GetComponent<Button>()!.Press();
        }

        Assert.Equal(lit, view.enabledStars.Count(s => s!.ActiveSelf));
        Assert.Equal(lit, view.rateValue);
        view.submitButton!.Press();
        Step(2);
        Assert.True(popup.IsDestroyed);
        // Comparing the complete list also proves that the link was opened just once.
        Assert.Equal(opensStore ? [settings.googlePlayLink] : [], Application.OpenedUrls);
    }

    [Fact]
    public void The_service_object_switched_on_starts_the_layer_and_keeps_its_keys_out_of_the_call_log()
    {
        ServiceHost.Current.Settings.Keys["mediationSDKKey"] = "sdk-key-4471";
        ServiceHost.Current.Settings.Keys["attributionToken"] = "app-token-9920";
        // Drops the settings already in use, so that Load builds them again and picks up the two
        // keys set above.
        OrrinSDKSettings.Replace(null);
        var settings = OrrinSDKSettings.Load();
        Assert.Equal("sdk-key-4471", settings.mediationSDKKey);
        var layer = SceneObject.Instantiate(AssetDatabase.Load<Prefab>("prefabs/publisher/OrrinSDK.prefab.json").Root);
        Step(2);
        // The instantiated layer has not been switched on yet, so two frames must leave it idle.
        Assert.Equal(RemoteConfigState.Idle, layer.GetComponent<RemoteConfigManager>()!.State);

        layer.SetActive(true);
        SceneObject.DontDestroyOnLoad(layer);
        StepUntil(() => layer.GetComponent<RemoteConfigManager>()!.State == RemoteConfigState.ValuesReceived);
        // The social activation and the game analytics start may come after the remote values, so
        // a few more frames are allowed.
        Step(10);

        Assert.Equal((settings.int_grace_time, settings.int_grace_level), (RemoteConfigValues.int_grace_time, RemoteConfigValues.int_grace_level));
        Assert.Equal(3, Settings.CustomRemoteConfigValues.levels_to_offer_superpower);
        Assert.Contains("Initialize", ServiceCalls("gameAnalytics"));
        Assert.Contains("ActivateApp", ServiceCalls("social"));
        // The keys are handed to the services on purpose: only then does their absence from the
        // log show that they are masked.
        ServiceHost.Current.AdMediation.SetSdkKey(settings.mediationSDKKey);
        ServiceHost.Current.Attribution.Initialize(settings.attributionToken);
        var log = CallLogText();
        Assert.DoesNotContain("sdk-key-4471", log, StringComparison.Ordinal);
        Assert.DoesNotContain("app-token-9920", log, StringComparison.Ordinal);
        Assert.DoesNotContain(Logged, e => e.Message.Contains("sdk-key-4471", StringComparison.Ordinal) || e.Level == LogLevel.Error);

        // The next start without the keys has none: they never stay behind in the shared asset.
        Reboot();
        Assert.Equal(("", ""), (OrrinSDKSettings.Load().mediationSDKKey, OrrinSDKSettings.Load().attributionToken));
    }
}
