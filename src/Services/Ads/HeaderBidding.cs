namespace Services.Ads;

/// <summary>A bid answered by the header-bidding service, to be attached to a mediation unit as a local extra parameter.</summary>
public sealed record BidResponse(string SlotId, string BidId, double PriceUsd, int Width, int Height);

public sealed record BidError(string SlotId, int Code, string Message);

/// <summary>
/// The header-bidding service that primes the first mediation loads: initialised with an app id and told which
/// mediation service carries its bids; each request answers once, later, on the main thread.
/// </summary>
public interface IHeaderBidding
{
    /// <summary>The local-extra-parameter key under which a bid response is attached to a mediation unit.</summary>
    const string ResponseParameterKey = "header_bidding_response";

    /// <summary>The key under which a failed bid's error is attached instead.</summary>
    const string ErrorParameterKey = "header_bidding_error";

    bool IsInitialized { get; }

    void Initialize(string appId);

    /// <summary>Names the mediation service that receives the bids.</summary>
    void SetMediationNetwork(string mediationName);

    void RequestInterstitial(string slotId, Action<BidResponse> onSuccess, Action<BidError> onFailure);

    void RequestVideo(string slotId, int width, int height, Action<BidResponse> onSuccess, Action<BidError> onFailure);

    void RequestBanner(string slotId, int width, int height, Action<BidResponse> onSuccess, Action<BidError> onFailure);
}

/// <summary>The stand-in: answers bids after the configured delay; switched off (the default) every request fails.</summary>
public sealed class LocalHeaderBidding(ServiceHost host) : IHeaderBidding
{
    private const string Service = "bidding";
    private int _bids;

    public bool IsInitialized { get; private set; }

    public string? MediationNetwork { get; private set; }

    public void Initialize(string appId)
    {
        host.Log.Call(Service, nameof(Initialize), new { appId });
        IsInitialized = true;
    }

    public void SetMediationNetwork(string mediationName)
    {
        host.Log.Call(Service, nameof(SetMediationNetwork), new { mediationName });
        MediationNetwork = mediationName;
    }

    public void RequestInterstitial(string slotId, Action<BidResponse> onSuccess, Action<BidError> onFailure)
        => Request(nameof(RequestInterstitial), slotId, 0, 0, onSuccess, onFailure);

    public void RequestVideo(string slotId, int width, int height, Action<BidResponse> onSuccess, Action<BidError> onFailure)
        => Request(nameof(RequestVideo), slotId, width, height, onSuccess, onFailure);

    public void RequestBanner(string slotId, int width, int height, Action<BidResponse> onSuccess, Action<BidError> onFailure)
        => Request(nameof(RequestBanner), slotId, width, height, onSuccess, onFailure);

    private void Request(string call, string slotId, int width, int height, Action<BidResponse> onSuccess, Action<BidError> onFailure)
    {
        host.Log.Call(Service, call, new { slotId, width, height });
        var s = host.Settings.HeaderBidding;
        string? problem = !s.Enabled ? "header bidding is switched off"
            : !IsInitialized ? "not initialised"
            : !s.Fill ? "no bid"
            : null;
        int bid = ++_bids;
        host.Dispatcher.Post(() =>
        {
            if (problem is not null)
            {
                var error = new BidError(slotId, s.ErrorCode, problem);
                host.Log.Event(Service, "BidFailed", error);
                onFailure(error);
                return;
            }

            var response = new BidResponse(slotId, $"bid-{bid}", s.BidPriceUsd, width, height);
            host.Log.Event(Service, "BidAnswered", response);
            onSuccess(response);
        }, s.DelaySeconds);
    }
}
