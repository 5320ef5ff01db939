using System.Globalization;
using Engine;
using Services;
using Services.Analytics;
using Settings;
using Utility;

namespace Veskel.OrrinSDK.Internal.Analytics;

/// <summary>
/// Starts the remote configuration once per run: registers a default for every key it knows, fetches and
/// activates the server's values, copies the advertisement-rule values into <see cref="global::RemoteConfigValues"/>
/// and then runs the one-shot <see cref="OnRemoteConfigValuesReceived"/> on the main thread (after the game's own
/// values, <see cref="CustomRemoteConfigValues"/>, have read theirs). The dependency check ends on a worker thread;
/// what goes wrong there is logged on the main thread.
/// </summary>
public sealed class RemoteConfigManager : Behaviour
{
    /// <summary>The remote-configuration service's name in log lines.</summary>
    public const string ServiceName = "Remote Config";

    // The test keys of a remote experiment and their defaults.
    public const string ConfigTestKey = "config_test";
    public const string TestNameKey = "test_name";
    public const string TestIdKey = "test_id";
    public const string TestParameterKey = "test_parameter";
    public const string IsBaselineKey = "is_baseline";
    public const string TestValueKey = "test_value";

    [Serialized] public OrrinSDKSettings? settings;

    private static Action? s_received;
    private volatile RemoteConfigState _state;

    static RemoteConfigManager() => EngineRuntime.Created += _ => s_received = null;

    /// <summary>
    /// Runs once, on the main thread, after <see cref="global::RemoteConfigValues"/> has been filled, and is then
    /// cleared: a handler added after the values arrived never runs.
    /// </summary>
    public static event Action? OnRemoteConfigValuesReceived
    {
        add => s_received += value;
        remove => s_received -= value;
    }

    public RemoteConfigState State => _state;

    protected override void OnStarted()
    {
        var loaded = settings = OrrinSDKSettings.Load();
        if (loaded.EventLog)
        {
            Initialize();
        }
        else
        {
            Destroy(this);
        }

        OnRemoteConfigValuesReceived += () => SendAttributionTestEvent(loaded);
    }

    /// <summary>Checks the service's dependencies; once they are there, registers the defaults and fetches.</summary>
    public void Initialize()
    {
        var host = ServiceHost.Current;
        var remote = host.RemoteConfig;
        var dispatcher = host.Dispatcher;
        var loaded = settings ??= OrrinSDKSettings.Load();
        _state = RemoteConfigState.CheckingDependencies;
        remote.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            // A worker thread: only the settings are read here; every outcome is handed to the main thread.
            try
            {
                var status = check.GetAwaiter().GetResult();
                if (status == DependencyStatus.Available)
                {
                    SetDefaultRemoteConfigValues(remote, dispatcher, loaded);
                }
                else
                {
                    _state = RemoteConfigState.Idle;
                    dispatcher.Post(() => Log.Error($"[RemoteConfig] Could not resolve all {ServiceName} dependencies: {status}"));
                }
            }
            catch (Exception ex)
            {
                _state = RemoteConfigState.Idle;
                dispatcher.Post(() => Log.Exception("[RemoteConfig] The remote configuration did not start", ex, this));
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Every default the layer registers, in order: the six advertisement-rule keys, the six test keys, then the
    /// custom texts, flags and numbers. A key given twice is refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static Dictionary<string, object> BuildDefaults(OrrinSDKSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        void Add(string key, object value)
        {
            if (!map.TryAdd(key, value))
            {
                throw new ArgumentException($"The remote default '{key}' is given twice.", nameof(settings));
            }
        }

        Add(nameof(global::RemoteConfigValues.int_grace_time), settings.int_grace_time);
        Add(nameof(global::RemoteConfigValues.int_grace_level), settings.int_grace_level);
        Add(nameof(global::RemoteConfigValues.cooldown_between_INTs), settings.cooldown_between_INTs);
        Add(nameof(global::RemoteConfigValues.cooldown_after_RVs), settings.cooldown_after_RVs);
        Add(nameof(global::RemoteConfigValues.show_int_if_fail), false);
        Add(nameof(global::RemoteConfigValues.int_in_stage), false);
        Add(ConfigTestKey, ConfigTestKey);
        Add(TestNameKey, "value");
        Add(TestIdKey, "value");
        Add(TestParameterKey, "grace");
        Add(IsBaselineKey, true);
        Add(TestValueKey, 120);
        if (settings.customRemoteConfig is { } custom)
        {
            foreach (var v in custom.stringValues ?? [])
            {
                Add(v.valueName, v.defaultValue);
            }

            foreach (var v in custom.booleanValues ?? [])
            {
                Add(v.valueName, v.defaultValue);
            }

            foreach (var v in custom.numberValues ?? [])
            {
                Add(v.valueName, v.defaultValue);
            }
        }

        return map;
    }

    private void SetDefaultRemoteConfigValues(IRemoteConfig remote, ServiceDispatcher dispatcher, OrrinSDKSettings loaded)
    {
        Dictionary<string, object> defaults;
        try
        {
            defaults = BuildDefaults(loaded);
        }
        catch (ArgumentException ex)
        {
            // The start-up ends here for this run; the reason must not die with the worker thread.
            _state = RemoteConfigState.Idle;
            dispatcher.Post(() => Log.Exception("[RemoteConfig] No remote defaults were registered", ex, this));
            return;
        }

        _state = RemoteConfigState.RegisteringDefaults;
        dispatcher.ContinueOnMainThread(remote.SetDefaultsAsync(defaults), () =>
        {
            _state = RemoteConfigState.Fetching;
            dispatcher.ContinueOnMainThread(remote.FetchAndActivateAsync(), _ => ReceiveValues(remote), ex =>
            {
                // A failed fetch is not told apart: the registered defaults (or earlier values) answer.
                Log.Warning($"[RemoteConfig] The fetch did not end well ({ex.Message}); the defaults answer.");
                ReceiveValues(remote);
            });
        }, ex =>
        {
            _state = RemoteConfigState.Idle;
            Log.Exception("[RemoteConfig] The remote defaults were not registered", ex, this);
        });
    }

    /// <summary>Main thread: copies the advertisement-rule values, then runs the notification once.</summary>
    private void ReceiveValues(IRemoteConfig remote)
    {
        global::RemoteConfigValues.int_grace_time = remote.GetValue(nameof(global::RemoteConfigValues.int_grace_time)).DoubleValue;
        global::RemoteConfigValues.int_grace_level = remote.GetValue(nameof(global::RemoteConfigValues.int_grace_level)).LongValue;
        global::RemoteConfigValues.cooldown_between_INTs = remote.GetValue(nameof(global::RemoteConfigValues.cooldown_between_INTs)).DoubleValue;
        global::RemoteConfigValues.cooldown_after_RVs = remote.GetValue(nameof(global::RemoteConfigValues.cooldown_after_RVs)).DoubleValue;
        global::RemoteConfigValues.show_int_if_fail = remote.GetValue(nameof(global::RemoteConfigValues.show_int_if_fail)).BooleanValue;
        global::RemoteConfigValues.int_in_stage = remote.GetValue(nameof(global::RemoteConfigValues.int_in_stage)).BooleanValue;
        _state = RemoteConfigState.ValuesReceived;

        // The game's own values were hooked before the first scene, so they hear first.
        RemoteConfigNotice.Deliver(new RemoteConfigSource(remote));
        var handlers = s_received;
        s_received = null;
        foreach (var handler in handlers?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                GameLog.Unhandled("[RemoteConfig]", ex, this);
            }
        }
    }

    private static void SendAttributionTestEvent(OrrinSDKSettings loaded)
    {
        if (string.IsNullOrEmpty(loaded.attributionTestEventToken))
        {
            return;
        }

        var remote = ServiceHost.Current.RemoteConfig;
        var e = new AttributionEvent(loaded.attributionTestEventToken);
        e.AddCallbackParameter(ConfigTestKey, remote.GetValue(ConfigTestKey).StringValue);
        e.AddCallbackParameter(TestNameKey, remote.GetValue(TestNameKey).StringValue);
        e.AddCallbackParameter(TestIdKey, remote.GetValue(TestIdKey).StringValue);
        e.AddCallbackParameter(TestParameterKey, remote.GetValue(TestParameterKey).StringValue);
        e.AddCallbackParameter(IsBaselineKey, remote.GetValue(IsBaselineKey).BooleanValue ? "True" : "False");
        e.AddCallbackParameter(TestValueKey, remote.GetValue(TestValueKey).DoubleValue.ToString(CultureInfo.InvariantCulture));
        ServiceHost.Current.Attribution.TrackEvent(e);
        Log.Info("[RemoteConfig] The remote experiment's attribution event was sent.");
    }
}
