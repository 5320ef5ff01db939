/*
 * Covers remote config, event logging and the callbacks of the smaller services. Each test starts
 * work through Host, steps time so that background results can reach the main thread, and compares
 * what was heard or logged. The last theory gathers the remaining services: each case sets its
 * options, starts the service and chooses the expected entries, and the shared end steps two
 * seconds and checks them.
 */
using System.Text.Json.Nodes;
using Services.Ads;
using Services.Analytics;

namespace Services.Tests;

public sealed class AnalyticsTests : ServiceTest
{
    [Fact]
    public void The_dependency_check_ends_on_a_worker_thread_and_continues_on_the_main_thread()
    {
        // Stays -1 until the continuation has run, which is what StepUntil below waits for.
        int checkThread = -1;
        int continuationThread = -1;
        var task = Host.RemoteConfig.CheckAndFixDependenciesAsync();
        // ExecuteSynchronously asks for the continuation to run on the thread that completes the
        // task, so the id recorded is that of the worker and not of some other pool thread.
        task.ContinueWith(_ => checkThread = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        Host.Dispatcher.ContinueOnMainThread(task, status =>
        {
            continuationThread = Environment.CurrentManagedThreadId;
            Hear("status:" + status);
        });

        // The main-thread continuation is run by stepping, so simply blocking on the task here
        // would not bring it about.
        StepUntil(() => continuationThread != -1);

        Assert.NotEqual(Host.Dispatcher.MainThreadId, checkThread);
        Assert.Equal(Host.Dispatcher.MainThreadId, continuationThread);
        Assert.Equal(["status:Available"], Heard);
    }

    [Fact]
    public void Values_read_the_server_value_else_the_default_else_zero()
    {
        Directory.CreateDirectory(Path.Combine(DataFolder, "services"));
        // Plays the part of the server. It replaces two of the defaults below, 1 with 3 and true
        // with false, and adds one key that has no default; its "12.5" is text and must still read
        // as a number.
        File.WriteAllText(Path.Combine(DataFolder, "services", "remote-config.json"), """{"int_grace_level": 3, "cooldown_after_RVs": "12.5", "is_baseline": false}""");
        var rc = Host.RemoteConfig;
        // Null means the fetch has not finished, which a plain bool could not tell apart from a
        // fetch that returned false.
        bool? activated = null;
        // The fetch starts once the defaults are in place, and its result comes back through the
        // dispatcher, so it needs the steps below.
        Call(() => rc.SetDefaultsAsync(new Dictionary<string, object>
        {
            ["int_grace_level"] = 1L,
            ["int_grace_time"] = 30.0,
            ["is_baseline"] = true,
            ["test_name"] = "value",
        }).ContinueWith(_ => Host.Dispatcher.ContinueOnMainThread(rc.FetchAndActivateAsync(), r => activated = r), TaskContinuationOptions.ExecuteSynchronously));
        // Setting the defaults is asynchronous too: straight after the call even a key with a
        // default still reads as Static. Half a second later the same key reads as Default.
        Assert.Equal(ValueSource.Static, rc.GetValue("int_grace_time").Source);
        StepSeconds(0.5);

        Assert.True(activated);
        Assert.Equal(3, rc.GetValue("int_grace_level").LongValue);
        Assert.Equal(12.5, rc.GetValue("cooldown_after_RVs").DoubleValue);
        Assert.False(rc.GetValue("is_baseline").BooleanValue);
        Assert.Equal(30.0, rc.GetValue("int_grace_time").DoubleValue);
        Assert.Equal(ValueSource.Default, rc.GetValue("int_grace_time").Source);
        Assert.Equal("value", rc.GetValue("test_name").StringValue);
        // A key found in neither place gives zero and no exception; its Static source tells it
        // apart from a real zero.
        Assert.Equal(0, rc.GetValue("missing").DoubleValue);
        Assert.Equal(ValueSource.Static, rc.GetValue("missing").Source);
    }

    [Fact]
    public void Events_keep_their_names_parameters_and_order_in_the_log()
    {
        Call(() =>
        {
            Host.Analytics.LogEvent("Level_Start", new EventParameter("Level", "Level_3"), new EventParameter("is_special", 0L));
            Host.GameAnalytics.AddProgressionEvent(ProgressionStatus.Complete, "level0012");
            var e = new AttributionEvent("k7wq3m");
            e.SetRevenue(4.99, "USD");
            e.TransactionId = "T1";
            e.AddCallbackParameter("LevelNumber", "b10");
            e.AddCallbackParameter("Status", "win");
            // Offline mode is switched on before the event is tracked, which is why the entry
            // below is marked as queued.
            Host.Attribution.SetOfflineMode(true);
            Host.Attribution.TrackEvent(e);
        });

        var lines = Host.Log.Lines;
        // Single also proves that the event was logged once; a second analytics line would make it
        // throw.
        var analytics = lines.Single(l => (string?)l["service"] == "analytics");
        Assert.Equal("Level_3", (string?)analytics["args"]!["parameters"]!["Level"]);
        Assert.Equal(0, (long)analytics["args"]!["parameters"]!["is_special"]!);
        Assert.Contains(lines, l => (string?)l["call"] == "AddProgressionEvent" && (string?)l["args"]!["status"] == "Complete");
        var tracked = lines.Single(l => (string?)l["call"] == "TrackEvent")["args"]!;
        // The parameters are logged as a list of pairs, which keeps the order in which they were
        // added.
        Assert.Equal("""[["LevelNumber","b10"],["Status","win"]]""", tracked["callbackParameters"]!.ToJsonString());
        // The transaction id and the token are masked in the log, while the revenue stays
        // readable.
        Assert.Equal(("***", "***", 4.99), ((string?)tracked["transactionId"], (string?)tracked["token"], (double)tracked["revenue"]!));
        Assert.True((bool)tracked["queuedOffline"]!);
    }

    /// <summary>
    /// These keys choose a case in the switch below. A key without a case of its own, such as
    /// "bidding", falls to the default.
    /// </summary>
    public static TheoryData<string> LaterServices => new() { "social", "gamingServices", "gamingServicesFails", "tracking", "audioAdOff", "audioAdOn", "bidding" };

    [Theory]
    [MemberData(nameof(LaterServices))]
    public void Callbacks_come_later_on_the_main_thread(string which)
    {
        string[] expected;
        switch (which)
        {
            case "social":
                // The cover lasts one second, so the game is reported hidden and then visible
                // again within the two seconds stepped at the end.
                Host.Settings.Social.CoverSecondsOnActivate = 1;
                Host.SocialSdk.GameVisibilityChanged += shown => Hear("shown:" + shown);
                Call(() => Host.SocialSdk.Initialize(() =>
                {
                    // Read inside the callback, to prove that the flag is already set by the time
                    // the caller is told.
                    Hear("init:" + Host.SocialSdk.IsInitialized);
                    Host.SocialSdk.ActivateApp();
                }));
                expected = ["init:True", "shown:False", "shown:True"];
                break;
            case "gamingServices" or "gamingServicesFails":
                Host.Settings.GamingServices.InitializeFails = which == "gamingServicesFails";
                // A faulted task wraps its error in an AggregateException, so the configured
                // message is found on the inner exception.
                Call(() => Host.GamingServices.InitializeAsync(new InitializationOptions().SetEnvironmentName("production"))
                    .ContinueWith(t => Hear(t.IsFaulted ? "failed:" + t.Exception!.InnerException!.Message : "ready"), TaskContinuationOptions.ExecuteSynchronously));
                expected = [which == "gamingServices" ? "ready" : "failed:" + Host.Settings.GamingServices.FailureMessage];
                break;
            case "tracking":
                // The status is 0 before the request, and the callback then delivers 3.
                Assert.Equal(0, Host.Attribution.GetAppTrackingAuthorizationStatus());
                Call(() => Host.Attribution.RequestTrackingAuthorization(s => Hear("status:" + s)));
                expected = ["status:3"];
                break;
            case "audioAdOff" or "audioAdOn":
                Host.Settings.AudioAds.Enabled = which == "audioAdOn";
                // One second of playback ends within the two seconds stepped below. Switched on,
                // the ad starts and ends with the chosen result, Skipped, which is 2; switched
                // off, it ends with 5 and does not start.
                Host.Settings.AudioAds.DurationSeconds = 1;
                Host.Settings.AudioAds.Result = AudioAdResult.Skipped;
                Host.AudioAds.PlaybackStarted += () => Hear("started");
                Host.AudioAds.PlaybackEnded += r => Hear("ended:" + (int)r);
                Call(() =>
                {
                    Host.AudioAds.CheckAvailability(a => Hear("available:" + a));
                    Host.AudioAds.RequestAndPlay();
                });
                expected = which == "audioAdOn" ? ["available:True", "started", "ended:2"] : ["available:False", "ended:5"];
                break;
            default:
                Call(() =>
                {
                    Host.HeaderBidding.Initialize("app");
                    // Bidding is left at its default, which is off, so the request answers through
                    // the error callback rather than by throwing.
                    Host.HeaderBidding.RequestVideo("slot", 320, 480, r => Hear("bid"), e => Hear("noBid:" + e.Message));
                });
                expected = ["noBid:header bidding is switched off"];
                break;
        }

        StepSeconds(2);
        Assert.Equal(expected, Heard);
        Assert.Empty(Misplaced);
        // Whatever a service put on screen, such as the social cover, must be gone by now.
        Assert.Empty(Engine.Platform.OverlayRegistry.Current.Showing);
    }
}
