using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Flip.Game.Tests.Sdk;

/// <summary>A server on 127.0.0.1 whose every answer is a 200 with a body that never ends (no length, never
/// closed). It counts the body bytes the client took before it let go, and stops when disposed.</summary>
public sealed class EndlessServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private long _sent;
    private int _closed;

    public EndlessServer(string extraHeaders = "")
    {
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/endless";
        _ = Task.Run(() => Serve(extraHeaders));
    }

    public string Url { get; }

    /// <summary>Body bytes written so far.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    /// <summary>Connections the client has closed.</summary>
    public int Closed => Volatile.Read(ref _closed);

    private async Task Serve(string extraHeaders)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    try
                    {
                        // The request's head; its body, if any, is not needed.
                        var head = new StringBuilder();
                        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                        {
                            int n = await stream.ReadAsync(buffer, _stop.Token);
                            if (n == 0) return;
                            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                        }
                        byte[] start = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n{extraHeaders}Connection: close\r\n\r\n");
                        await stream.WriteAsync(start, _stop.Token);
                        var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
                        while (!_stop.IsCancellationRequested)
                        {
                            await stream.WriteAsync(chunk, _stop.Token);
                            Interlocked.Add(ref _sent, chunk.Length);
                        }
                    }
                    catch (Exception)
                    {
                        Interlocked.Increment(ref _closed);
                    }
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
