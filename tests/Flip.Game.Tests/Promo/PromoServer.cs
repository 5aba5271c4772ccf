using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Flip.Game.Tests.Promo;

/// <summary>A small HTTP server on 127.0.0.1 for promotion downloads: each path answers with given bytes, a status,
/// an endless stream without a length, or never. It records the paths asked for, in order, and stops when disposed.</summary>
public sealed class PromoServer : IDisposable
{
    public abstract record Reply;
    public sealed record Body(byte[] Bytes, int Status = 200) : Reply;
    /// <summary>Accepts the request and never answers.</summary>
    public sealed record Silence : Reply;
    /// <summary>Answers 200 with no length and sends zeros until <paramref name="Bytes"/> went out or the client left.</summary>
    public sealed record Flood(long Bytes) : Reply;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Reply> _routes = new();
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private readonly Task _loop;

    public PromoServer()
    {
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _loop = Task.Run(Accept);
    }

    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    /// <summary>Paths asked for so far, in the order they came.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>Bytes of flood answers sent so far.</summary>
    public long FloodSent => Interlocked.Read(ref _floodSent);

    private long _floodSent;

    public PromoServer Map(string path, Reply reply)
    {
        _routes[path] = reply;
        return this;
    }

    public PromoServer Map(string path, string text) => Map(path, new Body(Encoding.UTF8.GetBytes(text)));

    public PromoServer Map(string path, byte[] bytes) => Map(path, new Body(bytes));

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _clients.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[4096];
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int read = await stream.ReadAsync(buffer, _stop.Token);
                if (read == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, read));
            }
            var path = head.ToString().Split(' ', 3) is [_, var p, _] ? p : "/";
            _requests.Enqueue(path);
            var reply = _routes.TryGetValue(path, out var r) ? r : new Body(Encoding.ASCII.GetBytes("not here"), 404);
            switch (reply)
            {
                case Silence:
                    return; // the connection stays open until the server stops
                case Body b:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 {b.Status} Status\r\nContent-Length: {b.Bytes.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                    await stream.WriteAsync(b.Bytes, _stop.Token);
                    break;
                case Flood f:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"), _stop.Token);
                    var chunk = new byte[64 * 1024];
                    for (long sent = 0; sent < f.Bytes; sent += chunk.Length)
                    {
                        await stream.WriteAsync(chunk, _stop.Token);
                        Interlocked.Add(ref _floodSent, chunk.Length);
                    }
                    break;
            }
            client.Close();
        }
        catch (Exception)
        {
            // The client went away or the server stops.
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}
