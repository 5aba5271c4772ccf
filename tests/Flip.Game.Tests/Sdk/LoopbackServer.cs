using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Flip.Game.Tests.Sdk;

/// <summary>A tiny HTTP server on 127.0.0.1: it answers every request with the given status, or with
/// <c>status</c> null accepts connections and never answers. It stops when disposed.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = new();
    private readonly Task _loop;

    /// <param name="headers">Extra header lines of every answer, e.g. "Date: Sun, 06 Nov 1994 08:49:37 GMT".</param>
    public LoopbackServer(int? status, params string[] headers)
    {
        _headers = string.Concat(headers.Select(h => h + "\r\n"));
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/probe";
        _loop = Task.Run(() => Serve(status));
    }

    private readonly string _headers;

    public string Url { get; }

    public int Requests { get; private set; }

    /// <summary>An address on this machine where nothing listens.</summary>
    public static string ClosedUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/probe";
    }

    private async Task Serve(int? status)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            Requests++;
            if (status is not { } code)
            {
                lock (_held) _held.Add(client);
                continue;
            }
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    // Read the request head before answering.
                    var buffer = new byte[4096];
                    var head = new StringBuilder();
                    while (!head.ToString().Contains("\r\n\r\n"))
                    {
                        int read = await stream.ReadAsync(buffer, _stop.Token);
                        if (read == 0) break;
                        head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                    }
                    var reply = Encoding.ASCII.GetBytes($"HTTP/1.1 {code} Status\r\n{_headers}Content-Length: 0\r\nConnection: close\r\n\r\n");
                    await stream.WriteAsync(reply, _stop.Token);
                }
                catch (Exception) { }
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
            foreach (var c in _held) c.Dispose();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
