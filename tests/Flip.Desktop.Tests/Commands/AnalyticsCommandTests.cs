/*
 * Runs the game as a separate process and checks which analytics events survive a kill, what the
 * analytics command reports about them and what an HTTP endpoint receives on the next start.
 * StartRun launches a scripted run and gathers event names from its standard output, Until polls
 * for a state while the process lives, and Queue reads the rows straight from the database. Order
 * matters in the long test: the first run must be dead before its rows are counted, and the second
 * run must get the same data folder to find them.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Flip.Desktop.Tests.Rendering;
using Microsoft.Data.Sqlite;

namespace Flip.Desktop.Tests.Commands;

public sealed class AnalyticsCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives every test a folder of its own,
    /// also when tests run side by side.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "flip-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException while deleting is swallowed, so a file still in use cannot turn a passed
        // test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Every Play is a level start; the long waits keep the run going until it is killed.
    // Four plays: four level starts (the board behind the home screen is none).
    private const string Script = "click playBtn\nclick backBtn\nclick playBtn\nclick backBtn\nclick playBtn\nclick backBtn\nclick playBtn\n" +
                                  "wait 3600\nwait 3600\nwait 3600\nwait 3600\nwait 3600\nwait 3600\nwait 3600\nwait 3600\n";

    /// <summary>Starts a headless run and collects the names of the analytics events it reports, line by line.</summary>
    private (Process process, ConcurrentQueue<string> analytics) StartRun(string data, IDictionary<string, string?>? environment = null)
    {
        string script = Path.Combine(_dir, "script.txt");
        File.WriteAllText(script, Script);
        var process = FlipProcess.Start(["run", "--headless", "--data-dir", data, "--script", script], environment);
        var analytics = new ConcurrentQueue<string>();
        // Attached before BeginOutputReadLine, so that no early line is missed; it runs on a
        // background thread, hence the concurrent queue.
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null at the end of the stream. The text filter keeps lines that may not be
            // JSON away from the parser, and it matches only while the JSON has no space after the
            // colon.
            if (e.Data == null || !e.Data.Contains("\"event\":\"analytics\"")) return;
            using var doc = JsonDocument.Parse(e.Data);
            analytics.Enqueue(doc.RootElement.GetProperty("name").GetString()!);
        };
        process.BeginOutputReadLine();
        // Nobody listens to standard error here, but it must still be drained, because a full pipe
        // would block the child process.
        process.BeginErrorReadLine();
        return (process, analytics);
    }

    private static void Until(Func<bool> condition, string what, Process process)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested first, so a state already reached counts even if the process has
        // ended since. An early exit fails at once with its exit code instead of using up the 60
        // seconds.
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("not within 60 s: " + what);
            if (process.HasExited) throw new InvalidOperationException($"flip ended (exit {process.ExitCode}) before: {what}");
            Thread.Sleep(20);
        }
    }

    private static List<(string Name, long Session)> Queue(string data)
    {
        // Read-only mode keeps the test from creating or changing the database, and without
        // pooling the file handle is released on dispose, before the folder is deleted.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(data, "flip.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, session FROM analytics_events ORDER BY id";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, long)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1)));
        return rows;
    }

    [Fact]
    public void Events_written_before_a_kill_are_all_kept_reported_and_sent_once_each_when_the_endpoint_answers_again()
    {
        string data = Path.Combine(_dir, "data");
        var (first, seen) = StartRun(data);
        List<string> before;
        try
        {
            Until(() => seen.Count(n => n == "level_start") >= 4, "four level starts", first);
            // Copied before the kill: the run may still report or store more events between this
            // line and its end.
            before = seen.ToList();
        }
        finally
        {
            first.Kill(); // SIGKILL: nothing runs on the way out
            first.WaitForExit();
            first.Dispose();
        }

        var kept = Queue(data);
        // Only the first before.Count rows are compared, as the queue may hold later events too.
        // With 6 names seen and 7 rows kept, the first 6 must match in order and the seventh is
        // free.
        Assert.Equal(before, kept.Select(r => r.Name).Take(before.Count));
        Assert.All(kept, r => Assert.Equal(1, r.Session));

        var report = FlipProcess.Run(["analytics", "--data-dir", data, "--json"]);
        Assert.Equal(0, report.ExitCode);
        var json = JsonDocument.Parse(report.StdOut).RootElement;
        Assert.Equal(kept.Count, json.GetProperty("waiting").GetInt32());
        Assert.Equal(kept.Count(r => r.Name == "level_start"), json.GetProperty("events").GetProperty("level_start").GetInt32());
        Assert.Equal(1, json.GetProperty("levels")[0].GetProperty("level").GetInt32());

        // The next start sends them: the endpoint fails once, then takes every batch.
        var taken = new ConcurrentQueue<(string Name, long Session)>();
        int posts = 0;
        using var endpoint = new Endpoint(body =>
        {
            // The handler runs on the endpoint's task, hence the interlocked count. The refused
            // first batch is not recorded in taken, so its events count only when they are sent
            // again.
            if (Interlocked.Increment(ref posts) == 1) return 500;
            using var doc = JsonDocument.Parse(body);
            foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray())
                taken.Enqueue((e.GetProperty("name").GetString()!, e.GetProperty("params").GetProperty("session_id").GetInt64()));
            return 204;
        });
        var (next, _) = StartRun(data, new Dictionary<string, string?>
        {
            ["FLIP_Analytics__Endpoint"] = endpoint.Url,
            ["FLIP_Analytics__RetrySeconds"] = "0.05",
        });
        try
        {
            // Waits for both sides: the endpoint has the events and the queue has let go of them.
            // Filtering on session 1 leaves out events the second run records under another
            // session.
            Until(() => taken.Count(t => t.Session == 1) >= kept.Count && Queue(data).All(r => r.Session != 1), "the kept events sent", next);
            // Leaves time for a second sending to arrive, which the comparison below would then
            // show as an extra name.
            Thread.Sleep(300);
        }
        finally
        {
            next.Kill();
            next.WaitForExit();
            next.Dispose();
        }

        Assert.True(posts >= 2);
        // Comparing whole sequences checks three things at once: nothing lost, nothing sent twice,
        // and the order of the queue kept.
        Assert.Equal(kept.Select(r => r.Name), taken.Where(t => t.Session == 1).Select(t => t.Name));
    }

    [Fact]
    public void Without_game_data_the_report_says_so_and_fails()
    {
        var run = FlipProcess.Run(["analytics", "--data-dir", Path.Combine(_dir, "nothing-here")]);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("there is no game database", run.StdErr);
    }

    /// <summary>An HTTP endpoint on 127.0.0.1 that answers each POST with the status its handler gives for the body.</summary>
    private sealed class Endpoint : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly Task _loop;

        public Endpoint(Func<string, int> handle)
        {
            // Binding to port 0 lets the system pick a free port. The probe gives it back at once,
            // because the listener's prefix needs a definite number.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/collect/";
            _listener.Prefixes.Add(Url);
            _listener.Start();
            _loop = Task.Run(async () =>
            {
                // Requests are handled one after another, so calls of the handler never overlap.
                // Stopping the listener makes the pending GetContextAsync throw, which ends the
                // loop.
                while (_listener.IsListening)
                {
                    HttpListenerContext context;
                    try { context = await _listener.GetContextAsync(); }
                    catch (Exception) { return; }
                    using var reader = new StreamReader(context.Request.InputStream);
                    string body = await reader.ReadToEndAsync();
                    context.Response.StatusCode = handle(body);
                    context.Response.Close();
                }
            });
        }

        public string Url { get; }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
            // Comes after Stop, which releases the loop; the limit keeps a stuck request from
            // holding up the test, and a failure inside the loop is dropped here.
            try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }
}
