using Engine;

namespace Services.Network;

/// <summary>
/// A web request in flight: a routine can yield it to wait for it. Its outcome is set, and <see cref="Completed"/>
/// raised, on the main thread.
/// </summary>
public sealed class NetworkRequest : IRoutineWait
{
    public bool IsDone { get; private set; }

    public bool Succeeded { get; private set; }

    /// <summary>The answer's body (trimmed) when it succeeded.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Why it failed.</summary>
    public string? Error { get; private set; }

    public event Action<NetworkRequest>? Completed;

    bool IRoutineWait.KeepWaiting => !IsDone;

    internal void Finish(bool succeeded, string text, string? error)
    {
        IsDone = true;
        Succeeded = succeeded;
        Text = text;
        Error = error;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// The connectivity probe and the IP-geolocation request: GETs to the endpoints in the settings, with a time-out.
/// With no endpoint set the request fails as offline without touching the network.
/// </summary>
public interface INetworkChecks
{
    /// <summary>Succeeds when the probe address answers with a success status.</summary>
    NetworkRequest CheckConnectivity();

    /// <summary>Succeeds with the caller's two-letter country code (upper case) as the text.</summary>
    NetworkRequest RequestCountryCode();
}

public sealed class LocalNetworkChecks : INetworkChecks, IDisposable
{
    private const string Service = "network";
    private const int MaxAnswerBytes = 4096;
    private readonly ServiceHost _host;
    private readonly HttpClient _client;

    public LocalNetworkChecks(ServiceHost host)
    {
        _host = host;
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    public NetworkRequest CheckConnectivity() => Send(nameof(CheckConnectivity), _host.Settings.Network.ProbeUrl, static _ => null);

    public NetworkRequest RequestCountryCode() => Send(nameof(RequestCountryCode), _host.Settings.Network.GeolocationUrl, static text =>
        text.Length == 2 && char.IsAsciiLetter(text[0]) && char.IsAsciiLetter(text[1]) ? null : "the answer is not a two-letter country code");

    private NetworkRequest Send(string call, string? url, Func<string, string?> check)
    {
        var request = new NetworkRequest();
        _host.Log.Call(Service, call, new { url });
        if (string.IsNullOrWhiteSpace(url))
        {
            Finish(call, request, false, "", "offline: no endpoint configured");
            return request;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(call, request, false, "", "the endpoint is not an http or https address");
            return request;
        }

        var timeout = TimeSpan.FromSeconds(Math.Clamp(_host.Settings.Network.TimeoutSeconds, 0.05, 60));
        _ = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(timeout);
            try
            {
                using var answer = await _client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
                var body = (await answer.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false)).Trim();
                if (!answer.IsSuccessStatusCode)
                {
                    Finish(call, request, false, "", $"HTTP {(int)answer.StatusCode}");
                    return;
                }

                var problem = check(body);
                Finish(call, request, problem is null, problem is null ? body.ToUpperInvariant() : "", problem);
            }
            catch (OperationCanceledException)
            {
                Finish(call, request, false, "", "timed out");
            }
            catch (Exception ex)
            {
                // Refused, reset, too long an answer: the request failed, whatever the cause.
                Finish(call, request, false, "", ex.Message);
            }
        });
        return request;
    }

    private void Finish(string call, NetworkRequest request, bool ok, string text, string? error)
        => _host.Dispatcher.Post(() =>
        {
            _host.Log.Event(Service, call + "Completed", new { succeeded = ok, text, error });
            request.Finish(ok, text, error);
        });

    public void Dispose() => _client.Dispose();
}
