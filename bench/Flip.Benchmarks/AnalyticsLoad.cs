using System.Net;
using System.Net.Sockets;
using System.Text;
using Flip.Engine;
using Flip.Game;
using Flip.Game.Platform;
using Flip.Game.Sdk;
using Flip.Game.State;

namespace Flip.Benchmarks;

/// <summary>Tools for measuring the game while analytics sends: fill a data folder with waiting events through the
/// real service, and an endpoint on 127.0.0.1 that takes every batch slowly (or never answers).</summary>
public static class AnalyticsLoad
{
    /// <summary>Writes <paramref name="count"/> level-start events to the data folder's queue, as the game would.</summary>
    public static int Fill(string dataDir, int count)
    {
        using var session = GameStartup.Prepare(new StartupOptions(GameStartup.FindContentDir(), dataDir));
        FirebasePlatform.Open(session.Storage.DatabasePath);
        for (int i = 0; i < count; i++) MyEvents.LogLevelStartEvent((i % 240 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        int waiting = FirebasePlatform.Analytics.WaitingCount;
        FirebasePlatform.Close();
        return waiting;
    }

    /// <summary>Serves until killed: each request is answered 204 after <paramref name="delayMs"/> ms; a negative delay
    /// never answers. Prints the address and one line per request taken.</summary>
    public static void Serve(int port, int delayMs)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Console.WriteLine($"listening on http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/ ({(delayMs < 0 ? "never answers" : $"{delayMs} ms a request")})");
        int taken = 0;
        while (true)
        {
            var client = listener.AcceptTcpClient();
            _ = Task.Run(async () =>
            {
                var stream = client.GetStream();
                var buffer = new byte[65536];
                var head = new StringBuilder();
                int length = -1, bodyRead = 0;
                while (true)
                {
                    int read = await stream.ReadAsync(buffer);
                    if (read == 0) break;
                    if (length < 0)
                    {
                        head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                        int end = head.ToString().IndexOf("\r\n\r\n", StringComparison.Ordinal);
                        if (end < 0) continue;
                        string text = head.ToString();
                        var line = text.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                        length = line == null ? 0 : int.Parse(line[15..].Trim());
                        bodyRead = Encoding.ASCII.GetByteCount(text) - end - 4;
                    }
                    else bodyRead += read;
                    if (bodyRead >= length) break;
                }
                if (delayMs < 0) return; // hold the connection open, answer nothing
                await Task.Delay(delayMs);
                await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 204 No Content\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
                client.Dispose();
                Console.WriteLine($"taken {Interlocked.Increment(ref taken)}");
            });
        }
    }

    /// <summary>Runs the game scene headless on <paramref name="dataDir"/> at a real 60 frames a second for
    /// <paramref name="frames"/> frames, sending analytics to <paramref name="endpoint"/> (none: nothing is sent), and
    /// returns the time each frame's tick took in milliseconds with the events still waiting at the end.</summary>
    public static (double[] FrameMs, int Waiting) Frames(string dataDir, string? endpoint, int frames)
    {
        var settings = new Dictionary<string, string?> { ["AdMob:FillRate"] = "0", ["UnityAds:FillRate"] = "0" };
        if (endpoint != null) settings[SdkSettings.AnalyticsEndpointKey] = endpoint;
        var world = new World().MakeCurrent();
        Device.Clock = new SystemClock();
        using var session = GameStartup.Start(world, new StartupOptions(GameStartup.FindContentDir(), dataDir, SettingOverrides: settings));
        var times = new double[frames];
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var next = clock.Elapsed;
        for (int i = 0; i < frames; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            world.Tick(1f / 60f);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            next += frame;
            var rest = next - clock.Elapsed;
            if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        }
        int waiting = FirebasePlatform.Analytics.WaitingCount;
        world.Dispose();
        return (times, waiting);
    }

    public static double Percentile(double[] values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
