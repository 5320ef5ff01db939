/*
 * Checks how `RemoteConfigManager` starts up: which defaults it registers, when fetched values
 * reach the static value classes, and what happens when start-up has to stop. Both tests first put
 * settings in place and subscribe to the static notification, then create the manager and step
 * frames while it works. They judge the outcome from the static values, the manager's `State` and
 * the recorded service calls. The success cases also check the thread of the notification and the
 * attribution event sent for a test token. The failure cases expect either a destroyed manager or
 * a single logged error, with the values left as they were.
 */
using Engine;
using Services;
using Services.Analytics;
using Settings;
using Veskel.OrrinSDK.Internal;
using Veskel.OrrinSDK.Internal.Analytics;

namespace Game.Tests.Monetization;

public sealed class RemoteConfigManagerTests : PublisherLayerTest
{
    /// <summary>
    /// The order counts, because the test compares it as a sequence with the registered defaults,
    /// where the custom keys follow these. The last six are also the parameters of the attribution
    /// event, in the same order.
    /// </summary>
    private static readonly string[] BuiltInKeys =
    [
        "int_grace_time", "int_grace_level", "cooldown_between_INTs", "cooldown_after_RVs", "show_int_if_fail", "int_in_stage",
        "config_test", "test_name", "test_id", "test_parameter", "is_baseline", "test_value",
    ];

    /// <summary>
    /// Packs the six built-in values into one tuple, so that a single assertion compares them. The
    /// `rules` tuples in the test data follow this same order.
    /// </summary>
    private static (double, long, double, double, bool, bool) AdRules() => (
        RemoteConfigValues.int_grace_time, RemoteConfigValues.int_grace_level, RemoteConfigValues.cooldown_between_INTs,
        RemoteConfigValues.cooldown_after_RVs, RemoteConfigValues.show_int_if_fail, RemoteConfigValues.int_in_stage);

    /// <summary>
    /// The second row mixes sources: the server's 4, 12.5 and true win, while the grace time of 30
    /// and the cooldown of 45, which it leaves out, come from the defaults. Its last number, 7, is
    /// a game key that arrives without a registered default.
    /// </summary>
    public static TheoryData<string, string, (double, long, double, double, bool, bool), long, long> Deliveries => new()
    {
        // An empty server: the asset's four numbers, both flags false whatever the asset says, the custom default,
        // and the service's empty value for a game key that has no default registered.
        { "{}", "", (30, 2, 45, 30, false, false), 5, 0 },
        {
            """{"int_grace_level": 4, "cooldown_after_RVs": 12.5, "show_int_if_fail": true, "IAP_starter_pack_promotion_pop_every_Y_levels": 7}""",
            "experiment", (30, 4, 45, 12.5, true, false), 5, 7
        },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void Values_arrive_once_on_the_main_thread_after_zero_rules_and_default_game_values(
        string server, string testToken, (double, long, double, double, bool, bool) rules, long superpower, long everyY)
    {
        Directory.CreateDirectory(ServiceHost.Current.Folder);
        // Written before the manager is made, so that the answer is already there when it fetches.
        File.WriteAllText(Path.Combine(ServiceHost.Current.Folder, "remote-config.json"), server);
        UseSettings(s =>
        {
            s.attributionTestEventToken = testToken;
            s.customRemoteConfig = new CustomRemoteConfigModel
            {
                stringValues = [new StringValueModel { valueName = "greeting", defaultValue = "hi" }],
                numberValues = [new NumberValueModel { valueName = "levels_to_offer_superpower", defaultValue = 5 }],
            };
        });
        int mainThread = Environment.CurrentManagedThreadId;
        // The handler copies the values at the moment it runs, so the later comparison shows that
        // they were already in place when the notification went out.
        var heard = new List<(int Thread, long Superpower, double Grace)>();
        RemoteConfigManager.OnRemoteConfigValuesReceived += () => heard.Add((Environment.CurrentManagedThreadId, CustomRemoteConfigValues.levels_to_offer_superpower, RemoteConfigValues.int_grace_time));

        var manager = Designer.Make<RemoteConfigManager>("OrrinSDK");
        // Two frames are too few for a delivery, so this sees the state before it: zeros and false
        // flags for the rules, and 3 for the game value, which becomes 5 once the custom default
        // applies.
        Step(2);
        Assert.Equal((0d, 0L, 0d, 0d, false, false), AdRules());
        Assert.Equal(3, CustomRemoteConfigValues.levels_to_offer_superpower);
        StepUntil(() => manager.State == RemoteConfigState.ValuesReceived);

        Assert.Equal(rules, AdRules());
        Assert.Equal((superpower, everyY), (CustomRemoteConfigValues.levels_to_offer_superpower, CustomRemoteConfigValues.IAP_starter_pack_promotion_pop_every_Y_levels));
        // One entry proves a single notification, and its thread id must be that of the thread
        // stepping the frames.
        Assert.Equal([(mainThread, superpower, 30d)], heard);
        var defaults = Assert.Single(Lines("remoteConfig", "SetDefaultsAsync"))["args"]!["defaults"]!.AsObject();
        Assert.Equal([.. BuiltInKeys, "greeting", "levels_to_offer_superpower"], defaults.Select(kv => kv.Key));
        // The casts to string succeed only on JSON strings, so numbers and flags must be
        // registered as text: "30" rather than 30.
        Assert.Equal(("30", "2", "false", "120", "5"), ((string?)defaults["int_grace_time"], (string?)defaults["int_grace_level"], (string?)defaults["show_int_if_fail"], (string?)defaults["test_value"], (string?)defaults["levels_to_offer_superpower"]));

        // The notification is spent: a late handler never runs.
        bool late = false;
        RemoteConfigManager.OnRemoteConfigValuesReceived += () => late = true;
        StepSeconds(1);
        Assert.False(late);
        Assert.Single(heard);

        // The token decides whether the event is sent: with an empty one there must be no call,
        // with "experiment" exactly one.
        var sent = Lines("attribution", "TrackEvent");
        if (testToken.Length == 0)
        {
            Assert.Empty(sent);
            return;
        }

        var args = Assert.Single(sent)["args"]!;
        Assert.Equal("***", (string?)args["token"]);
        // The parameters are compared as raw JSON, which fixes their order and spelling. The flag
        // is written "True" here, though the registered defaults use lower case.
        Assert.Equal(
            """[["config_test","config_test"],["test_name","value"],["test_id","value"],["test_parameter","grace"],["is_baseline","True"],["test_value","120"]]""",
            args["callbackParameters"]!.ToJsonString());
        // Searches the whole call log, so the token may not turn up in another call or field
        // either.
        Assert.DoesNotContain("experiment", CallLogText(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null error marks the case that ends without an error, by destroying the manager. Otherwise
    /// the second value is a piece of the text that must be logged.
    /// </summary>
    public static TheoryData<string, string?> Failures => new()
    {
        { "switched off", null },
        { "dependencies", "Could not resolve all Remote Config dependencies: UnavailableMissing" },
        { "custom repeats a built-in key", "'cooldown_after_RVs' is given twice" },
        { "custom repeats a custom key", "'bonus' is given twice" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_start_up_that_cannot_go_on_registers_nothing_notifies_nobody_and_says_why_on_the_main_thread(string failure, string? error)
    {
        UseSettings(s =>
        {
            s.EventLog = failure != "switched off";
            // The two duplicates cross lists: a custom boolean against a built-in key, then a
            // custom number against a custom string. Names must therefore be unique over the lists
            // together, not just within one.
            s.customRemoteConfig = failure switch
            {
                "custom repeats a built-in key" => new CustomRemoteConfigModel { booleanValues = [new BooleanValueModel { valueName = "cooldown_after_RVs" }] },
                "custom repeats a custom key" => new CustomRemoteConfigModel
                {
                    stringValues = [new StringValueModel { valueName = "bonus", defaultValue = "x" }],
                    numberValues = [new NumberValueModel { valueName = "bonus", defaultValue = 1 }],
                },
                _ => null,
            };
        });
        if (failure == "dependencies")
        {
            ServiceHost.Current.Settings.RemoteConfig.Dependencies = DependencyStatus.UnavailableMissing;
        }

        int mainThread = Environment.CurrentManagedThreadId;
        var errorThreads = new List<int>();
        using var listening = Log.Listen(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                // The listener runs on whichever thread logs, so the list is locked here and again
                // where it is read.
                lock (errorThreads)
                {
                    errorThreads.Add(Environment.CurrentManagedThreadId);
                }
            }
        });
        bool notified = false;
        RemoteConfigManager.OnRemoteConfigValuesReceived += () => notified = true;

        var manager = Designer.Make<RemoteConfigManager>("OrrinSDK");
        if (error is null)
        {
            Step(3);
            Assert.True(manager.IsDestroyed);
            Assert.Empty(Lines("remoteConfig", "CheckAndFixDependenciesAsync"));
        }
        else
        {
            StepUntil(() => Logged.Any(e => e.Level == LogLevel.Error));
            var logged = Assert.Single(Logged, e => e.Level == LogLevel.Error);
            // The reason may stand in the log message or in its exception, so both are joined
            // before the search.
            Assert.Contains(error, logged.Message + logged.Exception?.Message, StringComparison.Ordinal);
            lock (errorThreads)
            {
                Assert.Equal([mainThread], errorThreads);
            }
        }

        // A further second of frames gives a late notification or service call the chance to show
        // itself before the checks that nothing happened.
        StepSeconds(1);
        Assert.False(notified);
        Assert.Equal(RemoteConfigState.Idle, manager.State);
        Assert.Empty(Lines("remoteConfig", "SetDefaultsAsync"));
        Assert.Empty(Lines("remoteConfig", "FetchAndActivateAsync"));
        Assert.Equal((0d, 0L, 0d, 0d, false, false), AdRules());
        Assert.Equal(3, CustomRemoteConfigValues.levels_to_offer_superpower);
    }
}
