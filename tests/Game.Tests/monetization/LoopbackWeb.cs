/*
 * Gives tests a tiny HTTP server on the local machine. The constructor opens the port and starts a
 * background loop that answers one connection at a time, and Dispose ends that loop through the
 * shared cancellation source.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.monetization;

/// <summary>
/// A web server on 127.0.0.1 standing in for the internet: <see cref="ProbeUrl"/> answers 200, and
/// <see cref="CountryUrl"/> answers the country code it was given. Nothing leaves the machine.
/// </summary>
public sealed class LoopbackWeb : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackWeb(string countryCode)
    {
        _listener.Start();
        // The listener is started before this, so a client can connect even if the loop has not
        // yet run. The task is not awaited; it ends on cancellation.
        _ = Task.Run(() => Serve(countryCode));
    }

    public string ProbeUrl => Root + "probe";

    public string CountryUrl => Root + "country";

    /// <summary>
    /// The chosen port is known only once the listener has started.
    /// </summary>
    private string Root => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    private async Task Serve(string countryCode)
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                var stream = client.GetStream();
                var buffer = new byte[2048];
                int read = await stream.ReadAsync(buffer, _stop.Token);
                var requestLine = Encoding.ASCII.GetString(buffer, 0, read).Split('\n')[0];
                // The first request line, such as "GET /country HTTP/1.1", decides the answer; any
                // other path gets "ok".
                var body = requestLine.Contains("/country", StringComparison.Ordinal) ? countryCode : "ok";
                var payload = Encoding.UTF8.GetBytes(body);
                // Content-Length counts the encoded bytes, not the characters. The close header
                // matches the client being disposed after one answer.
                var head = $"HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(payload, _stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException or IOException)
            {
                // A dropped connection only ends that turn of the loop; after a cancellation the
                // loop returns.
                if (_stop.IsCancellationRequested)
                {
                    return;
                }
            }
        }
    }

    public void Dispose()
    {
        // Cancelling comes first, so that when stopping the listener breaks a pending accept, the
        // loop already sees the cancellation.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
