/*
 * Exercises the country lookup and the connectivity probe over real loopback sockets. Each test
 * starts a LocalServer, points a URL in the host's network settings at it, and steps frames until
 * the request reports that it is done. The server accepts clients on a background task while the
 * test thread drives the frames, so the client list is locked, and disposing the server cancels
 * that task.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Services.Network;

namespace Services.Tests;

/// <summary>The network checks against a tiny HTTP server on 127.0.0.1 that answers each request with a fixed reply, or never.</summary>
public sealed class NetworkTests : ServiceTest
{
    private sealed class LocalServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so Url gives a usable address only after the
        /// constructor has started the listener.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly List<TcpClient> _clients = new();

        public LocalServer(string? body, int status = 200)
        {
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client;
                    try
                    {
                        client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    }
                    catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
                    {
                        return;
                    }

                    lock (_clients)
                    {
                        // Kept so that Dispose can also close the connections that were left
                        // unanswered.
                        _clients.Add(client);
                    }

                    Requests++;
                    if (body is null)
                    {
                        continue; // Never answer: the caller has to time out.
                    }

                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    _ = await stream.ReadAsync(buffer, _stop.Token);
                    var payload = Encoding.UTF8.GetBytes(body);
                    // The length counts UTF-8 bytes, not characters, and must match the payload
                    // for the client to read the whole body.
                    var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\nContent-Type: text/plain\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(head, _stop.Token);
                    await stream.WriteAsync(payload, _stop.Token);
                    client.Close();
                }
            });
        }

        public int Requests { get; private set; }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
            lock (_clients)
            {
                _clients.ForEach(c => c.Dispose());
            }

            _stop.Dispose();
        }
    }

    [Theory]
    [InlineData("fr\n", 200, true, "FR", null)]
    [InlineData("France", 200, false, "", "the answer is not a two-letter country code")]
    [InlineData("", 503, false, "", "HTTP 503")]
    [InlineData(null, 0, false, "", "timed out")]
    public void Geolocation_answers_the_country_code_or_fails(string? body, int status, bool ok, string code, string? error)
    {
        using var server = new LocalServer(body, status);
        Host.Settings.Network.GeolocationUrl = server.Url;
        // The silent server gets 0.3 s so that its case ends quickly; the others get 10 s, so a
        // slow machine does not turn a reply into a timeout.
        Host.Settings.Network.TimeoutSeconds = body is null ? 0.3 : 10;
        NetworkRequest? request = null;
        Call(() =>
        {
            request = Host.Network.RequestCountryCode();
            request.Completed += r => Hear("done:" + r.Succeeded);
        });
        // Completion must not show inside the call that made the request. Misplaced, checked at
        // the end, holds the Completed callback to the same rule and to the main thread.
        Assert.False(request!.IsDone);

        StepUntil(() => request.IsDone);

        Assert.Equal(ok, request.Succeeded);
        Assert.Equal(code, request.Text);
        Assert.Equal(error, request.Error);
        Assert.Equal(1, server.Requests);
        Assert.Empty(Misplaced);
    }

    [Fact]
    public void The_probe_succeeds_against_a_listener_and_is_offline_without_an_endpoint()
    {
        using var server = new LocalServer("ok");
        var offline = Host.Network.CheckConnectivity();
        Step();
        // With no endpoint there is nothing to wait for, so one frame is enough for the failure to
        // arrive.
        Assert.True(offline.IsDone);
        Assert.False(offline.Succeeded);
        Assert.Equal("offline: no endpoint configured", offline.Error);

        Host.Settings.Network.ProbeUrl = server.Url;
        var online = Host.Network.CheckConnectivity();
        StepUntil(() => online.IsDone);
        Assert.True(online.Succeeded);
        Assert.Equal(1, server.Requests);

        Host.Settings.Network.ProbeUrl = "file:///etc/passwd";
        var refused = Host.Network.CheckConnectivity();
        Step();
        Assert.Equal("the endpoint is not an http or https address", refused.Error);
    }
}
