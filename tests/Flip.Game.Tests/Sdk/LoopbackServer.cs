using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Flip.Game.Tests.Sdk;

/// <summary>A tiny HTTP server on 127.0.0.1. With a status it answers every request with it, or with <c>status</c>
/// null accepts connections and never answers; with a handler it answers each request as the handler says (null: no
/// answer). It keeps every request it read and stops when disposed.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = new();
    private readonly ConcurrentQueue<Request> _requests = new();
    private readonly Func<Request, Reply?> _handler;
    private readonly Task _loop;
    private int _count;

    /// <summary>A request as the server read it.</summary>
    public sealed record Request(string Method, string Path, string Body);

    /// <summary>An answer: status, extra headers, body, how long to wait before sending it, and whether its length is announced.</summary>
    public sealed record Reply(int Status, string Body = "", IReadOnlyDictionary<string, string>? Headers = null, TimeSpan Delay = default,
        bool AnnounceLength = true);

    /// <param name="headers">Extra header lines of every answer, e.g. "Date: Sun, 06 Nov 1994 08:49:37 GMT".</param>
    public LoopbackServer(int? status, params string[] headers)
        : this(_ => status is { } code ? new Reply(code, Headers: HeaderLines(headers)) : null)
    {
    }

    private static Dictionary<string, string>? HeaderLines(string[] headers)
    {
        if (headers.Length == 0) return null;
        var map = new Dictionary<string, string>();
        foreach (var line in headers)
        {
            int colon = line.IndexOf(':');
            map[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return map;
    }

    public LoopbackServer(Func<Request, Reply?> handler)
    {
        _handler = handler;
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/probe";
        _loop = Task.Run(Serve);
    }

    /// <summary>"/probe" on this server; <see cref="At"/> gives other paths.</summary>
    public string Url { get; }

    public string At(string path) => Url[..Url.LastIndexOf('/')] + path;

    public int Requests => Volatile.Read(ref _count);

    /// <summary>Every request read so far, in the order they came.</summary>
    public IReadOnlyList<Request> Received => _requests.ToArray();

    /// <summary>An address on this machine where nothing listens.</summary>
    public static string ClosedUrl()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/probe";
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        bool keep = false;
        try
        {
            var stream = client.GetStream();
            var request = await Read(stream);
            Interlocked.Increment(ref _count);
            if (request != null) _requests.Enqueue(request);
            var reply = request == null ? null : _handler(request);
            if (reply == null)
            {
                keep = true;
                lock (_held) _held.Add(client);
                return;
            }
            if (reply.Delay > TimeSpan.Zero) await Task.Delay(reply.Delay, _stop.Token);
            var body = Encoding.UTF8.GetBytes(reply.Body);
            string length = reply.AnnounceLength ? $"Content-Length: {body.Length}\r\n" : "";
            var head = new StringBuilder($"HTTP/1.1 {reply.Status} Status\r\n{length}Connection: close\r\n");
            foreach (var (name, value) in reply.Headers ?? new Dictionary<string, string>()) head.Append($"{name}: {value}\r\n");
            head.Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
            await stream.WriteAsync(body, _stop.Token);
        }
        catch (Exception)
        {
        }
        finally
        {
            if (!keep) client.Dispose();
        }
    }

    // The request head, then as many body bytes as its Content-Length says.
    private async Task<Request?> Read(NetworkStream stream)
    {
        var buffer = new byte[8192];
        var data = new List<byte>();
        int headEnd = -1;
        while (headEnd < 0)
        {
            int read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0) return null;
            data.AddRange(buffer.AsSpan(0, read).ToArray());
            headEnd = IndexOf(data, "\r\n\r\n"u8.ToArray());
        }
        string head = Encoding.ASCII.GetString(data.GetRange(0, headEnd).ToArray());
        var lines = head.Split("\r\n");
        var first = lines[0].Split(' ');
        int length = 0;
        foreach (var line in lines.Skip(1))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        int bodyStart = headEnd + 4;
        while (data.Count - bodyStart < length)
        {
            int read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0) break;
            data.AddRange(buffer.AsSpan(0, read).ToArray());
        }
        string body = Encoding.UTF8.GetString(data.GetRange(bodyStart, Math.Min(length, data.Count - bodyStart)).ToArray());
        return new Request(first[0], first.Length > 1 ? first[1] : "", body);
    }

    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            int j = 0;
            while (j < pattern.Length && data[i + j] == pattern[j]) j++;
            if (j == pattern.Length) return i;
        }
        return -1;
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
