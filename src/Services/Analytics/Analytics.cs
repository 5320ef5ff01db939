/*
 * Stands in for event analytics and remote configuration, writing calls and outcomes to host.Log.
 * LogEvent is finished once its line is logged, while the configuration side keeps two
 * dictionaries, the defaults and the active server values. SetDefaultsAsync and
 * FetchAndActivateAsync fill them in callbacks posted to host.Dispatcher, so a value can be read
 * only after the returned task has ended. GetValue then picks the text and its source, and
 * ConfigValue parses that text on each read. The dictionaries have no lock, so reads belong on the
 * main thread, where the callbacks write.
 */
using System.Text.Json;

namespace Services.Analytics;

/// <summary>A named event parameter: a string, an integer or a floating-point value.</summary>
public readonly record struct EventParameter(string Name, object Value)
{
    /// <summary>
    /// The cast to object selects the primary constructor; without it the call would resolve to
    /// this constructor again.
    /// </summary>
    public EventParameter(string name, string value)
        : this(name, (object)value)
    {
    }

    /// <summary>
    /// An int argument lands here too, because C# prefers long to double or object: 3 is stored as
    /// a boxed long.
    /// </summary>
    public EventParameter(string name, long value)
        : this(name, (object)value)
    {
    }

    public EventParameter(string name, double value)
        : this(name, (object)value)
    {
    }
}

/// <summary>The event-analytics service: named events, with or without parameters.</summary>
public interface IAnalytics
{
    /// <summary>The standard event of a paid advertisement impression and its parameter names.</summary>
    const string AdImpressionEvent = "ad_impression";
    const string ParameterAdPlatform = "ad_platform";
    const string ParameterAdUnitName = "ad_unit_name";
    const string ParameterAdFormat = "ad_format";
    const string ParameterAdSource = "ad_source";
    const string ParameterCurrency = "currency";
    const string ParameterValue = "value";

    void LogEvent(string name);

    void LogEvent(string name, params EventParameter[] parameters);
}

public sealed class LocalAnalytics(ServiceHost host) : IAnalytics
{
    public void LogEvent(string name) => host.Log.Call("analytics", nameof(LogEvent), new { name });

    public void LogEvent(string name, params EventParameter[] parameters)
    {
        var p = new Dictionary<string, object>();
        foreach (var e in parameters)
        {
            // Assigning through the indexer lets a repeated name replace the earlier value, where
            // Add would throw: level=1 followed by level=2 logs level 2.
            p[e.Name] = e.Value;
        }

        host.Log.Call("analytics", nameof(LogEvent), new { name, parameters = p });
    }
}

/// <summary>The dependency check's answer.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdateRequired,
    UnavailableOther,
}

public enum ValueSource
{
    /// <summary>No server value and no default: the zero value.</summary>
    Static,
    Default,
    Remote,
}

/// <summary>A remote-configuration value read as the type the caller wants; text that does not parse reads as zero or false.</summary>
public readonly record struct ConfigValue(string? Text, ValueSource Source)
{
    public string StringValue => Text ?? "";

    /// <summary>
    /// The invariant culture makes "1.5" read as 1.5 on every machine; "1,5" does not parse and
    /// gives 0, as does null.
    /// </summary>
    public double DoubleValue => double.TryParse(Text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) ? d : 0;

    /// <summary>
    /// Whole numbers are parsed directly, which keeps large values exact. Other numeric text goes
    /// through double and is cut toward zero: "2.9" gives 2 and "1e3" gives 1000.
    /// </summary>
    public long LongValue => long.TryParse(Text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var l) ? l
        : double.TryParse(Text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) ? (long)d : 0;

    /// <summary>
    /// "TRUE" and "1" read as true; "yes" and "1.0" read as false.
    /// </summary>
    public bool BooleanValue => Text is not null && (Text.Equals("true", StringComparison.OrdinalIgnoreCase) || Text == "1");
}

/// <summary>
/// Remote configuration: a dependency check (its task ends on a worker thread), defaults, fetch and activate,
/// and value reads (the active server value, else the default, else zero). Fetch answers from a local file.
/// </summary>
public interface IRemoteConfig
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Registers defaults; values are texts, numbers or booleans.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the server's values and makes them active; true when new values were activated. Ends on the main thread.</summary>
    Task<bool> FetchAndActivateAsync();

    ConfigValue GetValue(string key);

    IReadOnlyCollection<string> Keys { get; }
}

public sealed class LocalRemoteConfig(ServiceHost host) : IRemoteConfig
{
    private const string Service = "remoteConfig";
    private readonly Dictionary<string, string> _defaults = new();
    private readonly Dictionary<string, string> _active = new();

    /// <summary>
    /// Each read builds a new array, so later updates do not alter a list already handed out; a key
    /// in both dictionaries appears once.
    /// </summary>
    public IReadOnlyCollection<string> Keys => _defaults.Keys.Union(_active.Keys).ToArray();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        host.Log.Call(Service, nameof(CheckAndFixDependenciesAsync));
        var s = host.Settings.RemoteConfig;
        var status = s.Dependencies;
        // The floor of one millisecond turns a zero or negative setting into a real wait, so the
        // task does not end inside the call.
        var delay = TimeSpan.FromSeconds(Math.Max(0.001, s.DependencyCheckSeconds));
        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            // This runs on a worker thread, so the log line carries no frame or time. A caller
            // that touches game state must return to the main thread, for example with
            // ContinueOnMainThread.
            host.Log.Event(Service, "DependencyCheckCompleted", new { status = status.ToString() });
            return status;
        });
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        // The values become text before the callback is posted, so the caller may change its
        // dictionary afterwards without affecting the defaults.
        var texts = defaults.ToDictionary(kv => kv.Key, kv => ToText(kv.Value));
        host.Log.Call(Service, nameof(SetDefaultsAsync), new { defaults = texts });
        var done = new TaskCompletionSource();
        host.Dispatcher.Post(() =>
        {
            foreach (var (k, v) in texts)
            {
                // Defaults merge: a second call replaces the keys it names and keeps the others.
                _defaults[k] = v;
            }

            done.SetResult();
        });
        return done.Task;
    }

    public Task<bool> FetchAndActivateAsync()
    {
        host.Log.Call(Service, nameof(FetchAndActivateAsync));
        var s = host.Settings.RemoteConfig;
        var done = new TaskCompletionSource<bool>();
        host.Dispatcher.Post(() =>
        {
            if (s.FetchFails)
            {
                host.Log.Event(Service, "FetchFailed");
                // A failed fetch ends with false instead of an exception and leaves the active
                // values alone, so the caller sees the same result as for a fetch that changed
                // nothing.
                done.SetResult(false);
                return;
            }

            var server = ReadServerValues(s.ServerValuesFile);
            bool changed = false;
            foreach (var (k, v) in server)
            {
                // A key counts as changed when it is new or its text differs. With a=1 active, a
                // file holding a=1 and b=2 gives true, and fetching it again gives false. Keys
                // absent from the file stay active.
                changed |= !_active.TryGetValue(k, out var old) || old != v;
                _active[k] = v;
            }

            host.Log.Event(Service, "FetchedAndActivated", new { values = server, activated = changed });
            done.SetResult(changed);
        }, s.FetchDelaySeconds);
        return done.Task;
    }

    /// <summary>
    /// An unknown key gives a null text with the source Static, which the typed properties read as
    /// "", 0 or false.
    /// </summary>
    public ConfigValue GetValue(string key)
    {
        if (_active.TryGetValue(key, out var v))
        {
            return new ConfigValue(v, ValueSource.Remote);
        }

        return _defaults.TryGetValue(key, out var d) ? new ConfigValue(d, ValueSource.Default) : new ConfigValue(null, ValueSource.Static);
    }

    /// <summary>
    /// A rejected name, a missing file, malformed JSON or a root that is not an object yields an
    /// empty dictionary, so the fetch activates nothing and ends with false.
    /// </summary>
    private Dictionary<string, string> ReadServerValues(string fileName)
    {
        var result = new Dictionary<string, string>();
        string path;
        try
        {
            path = host.SideFile(fileName);
        }
        catch (ArgumentException ex)
        {
            Engine.Log.Error($"[Services] remote configuration: {ex.Message}");
            return result;
        }

        if (!File.Exists(path))
        {
            return result;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Values are reduced to the text ConfigValue parses. Numbers keep their spelling,
                // so 1.50 stays "1.50", while arrays and nested objects stay raw JSON. The last of
                // two equal names wins.
                result[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException)
        {
            Engine.Log.Error($"[Services] the server values in {path} cannot be read: {ex.Message}");
        }

        return result;
    }

    /// <summary>
    /// Booleans get their own arm because bool.ToString gives "True", whereas server values use
    /// lower case. The invariant culture writes 0.5 as "0.5", which DoubleValue can read back.
    /// </summary>
    private static string ToText(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
