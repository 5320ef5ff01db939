namespace Services.Analytics;

/// <summary>An attribution event: its token, optional revenue with currency and transaction id, and callback parameters in the order added.</summary>
public sealed class AttributionEvent(string token)
{
    private readonly List<KeyValuePair<string, string>> _callbackParameters = new();

    public string Token { get; } = token;

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public string? TransactionId { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters;

    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string value) => _callbackParameters.Add(new(key, value));
}

/// <summary>A paid advertisement impression reported to attribution.</summary>
public sealed record AdRevenue(string Source, double Revenue, string Currency, string? Network, string? AdUnit, string? Placement);

/// <summary>
/// The attribution service: initialised with the app token, an offline mode (events are kept, not sent), events,
/// advertisement revenue, and the tracking authorisation (0 not determined, 1 restricted, 2 denied, 3 authorised).
/// </summary>
public interface IAttribution
{
    /// <summary>The source identifier of ad revenue that comes from the mediation service.</summary>
    const string MediationRevenueSource = "local_mediation";

    bool IsInitialized { get; }

    bool IsOffline { get; }

    void Initialize(string appToken, bool sandbox = false);

    void SetOfflineMode(bool offline);

    void TrackEvent(AttributionEvent e);

    void TrackAdRevenue(AdRevenue revenue);

    int GetAppTrackingAuthorizationStatus();

    /// <summary>Asks the player; the new status arrives later, on the main thread.</summary>
    void RequestTrackingAuthorization(Action<int> completion);
}

public sealed class LocalAttribution(ServiceHost host) : IAttribution
{
    private const string Service = "attribution";
    private int? _status;

    public bool IsInitialized { get; private set; }

    public bool IsOffline { get; private set; }

    public void Initialize(string appToken, bool sandbox = false)
    {
        host.Log.Call(Service, nameof(Initialize), new { appToken, environment = sandbox ? "sandbox" : "production" });
        IsInitialized = true;
    }

    public void SetOfflineMode(bool offline)
    {
        host.Log.Call(Service, nameof(SetOfflineMode), new { offline });
        IsOffline = offline;
    }

    public void TrackEvent(AttributionEvent e)
        => host.Log.Call(Service, nameof(TrackEvent), new
        {
            token = e.Token,
            revenue = e.Revenue,
            currency = e.Currency,
            transactionId = e.TransactionId,
            callbackParameters = e.CallbackParameters.Select(p => new[] { p.Key, p.Value }).ToArray(),
            queuedOffline = IsOffline,
        });

    public void TrackAdRevenue(AdRevenue revenue) => host.Log.Call(Service, nameof(TrackAdRevenue), new { revenue, queuedOffline = IsOffline });

    public int GetAppTrackingAuthorizationStatus() => _status ?? host.Settings.Attribution.TrackingStatus;

    public void RequestTrackingAuthorization(Action<int> completion)
    {
        host.Log.Call(Service, nameof(RequestTrackingAuthorization));
        host.Dispatcher.Post(() =>
        {
            int current = GetAppTrackingAuthorizationStatus();
            _status = current == 0 ? host.Settings.Attribution.TrackingAnswer : current;
            host.Log.Event(Service, "TrackingAuthorizationAnswered", new { status = _status });
            completion(_status.Value);
        });
    }
}
