/*
 * Feeds random input to the built program through FlipRun, one new process per trial, and records
 * the trace, hang or bad exit code it finds. Run hands out five cases in turn; the first three
 * share one data folder, so state left by one trial is there for the next. Settings and downloads
 * use a new folder each time, since their checks depend on what the folder holds. Downloads are
 * served by OneAnswerServer, a small local HTTP server that lives for one trial.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Flip.Game.Levels;

namespace Flip.Benchmarks.Battery;

/// <summary>Random level texts, scripts, command lines, settings files and download answers. None may give a stack
/// trace, a hang or an exit code outside the documented ones; a download may only ever leave a usable cache.</summary>
public static class FuzzTrials
{
    public static IEnumerable<CaseResult> Run(int trials, Random rng)
    {
        // Removed in the finally block, which runs when the caller has walked all cases or stops
        // early.
        string data = Stored.NewFolder("fuzz");
        try
        {
            yield return LevelTexts(trials, rng, data);
            yield return Scripts(trials, rng, data);
            yield return Options(trials, rng, data);
            yield return Settings(trials / 2, rng);
            yield return Downloads(trials / 2, rng);
        }
        finally
        {
            Stored.Remove(data);
        }
    }

    /// <summary>
    /// Values at the edges of parsing: 2147483647 is the largest int and 2147483648 one too many,
    /// 1e39 is too big for a float and 1e400 for a double. Others are empty, blank, not ASCII, or
    /// look like a path or a number from another notation.
    /// </summary>
    private static readonly string[] Odd = ["NaN", "-NaN", "Infinity", "-1", "0", "1e39", "1e400", "-0", "2147483647", "2147483648",
        "-2147483648", "99999999999999999999", "0x10", "1,5", "", " ", "\t", "é", "中文", "\u0000", "../../etc", "/dev/zero", "+", "+NaN", "3.2e8", "3600", "3600.0001"];

    private static string Pick(Random rng, IReadOnlyList<string> from) => from[rng.Next(from.Count)];

    private static CaseResult LevelTexts(int trials, Random rng, string data)
    {
        var result = new CaseResult("fuzzed level texts");
        string file = Path.Combine(data, "levels.txt");
        string[] lines = Shipped.Text.Split('\n');
        for (int i = 0; i < trials; i++)
        {
            var text = new StringBuilder();
            // Kind 0 may leave lines untouched, 1 ends them with CRLF, 2 puts an odd value after
            // each, 3 adds a run of commas, 4 adds a list of odd values, and 5 throws the text
            // away for random bytes.
            int kind = rng.Next(6);
            foreach (string line in lines.Take(rng.Next(0, 40)))
            {
                char[] chars = line.ToCharArray();
                // Overwrites up to five characters of the line. Line ends are among the
                // replacements, so a line can also be split in two.
                for (int m = rng.Next(kind == 0 ? 0 : 1, 6); m > 0 && chars.Length > 0; m--)
                    chars[rng.Next(chars.Length)] = "0123456789,\r\n -x\u0000é"[rng.Next(17)];
                text.Append(chars).Append(kind == 1 ? "\r\n" : "\n");
                if (kind == 2) text.Append(Pick(rng, Odd)).Append(',');
            }
            if (kind == 3) text.Append(new string(',', rng.Next(1, 5000)));
            if (kind == 4) text.Append(string.Join(",", Enumerable.Range(0, rng.Next(1, 300)).Select(_ => Pick(rng, Odd))));
            byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
            if (kind == 5) bytes = Enumerable.Range(0, rng.Next(0, 20000)).Select(_ => (byte)rng.Next(256)).ToArray();
            File.WriteAllBytes(file, bytes);
            // About one trial in three only checks the file; the others play from it. Refusing the
            // text is a good outcome for both, so only Trace is looked at.
            var run = rng.Next(3) == 0
                ? FlipRun.Run(["levels", "check", "--levels", file, "--json"])
                : FlipRun.Run(["run", "--headless", "--data-dir", data, "--levels", file, "--level", rng.Next(1, 60).ToString(), "--moves", "R R D U L"]);
            result.Add(run.Trace);
        }
        return result;
    }

    private static CaseResult Scripts(int trials, Random rng, string data)
    {
        var result = new CaseResult("fuzzed scripts");
        string file = Path.Combine(data, "script.flip");
        // Known verbs are mixed with a wrong case, an unknown word, a lone mark and an empty one.
        string[] verbs = ["swipe", "wait", "settle", "click", "dump", "focus", "clock", "SWIPE", "jump", "#", ""];
        string[] args = [.. Odd, "Right", "Left", "Up", "Down", "None", "5", "lost", "gained", "playBtn", "NextLevelBtn", "backBtn", "+1", "+86400", "0.5"];
        for (int i = 0; i < trials; i++)
        {
            var script = new StringBuilder("click playBtn\n");
            for (int n = rng.Next(1, 30); n > 0; n--)
            {
                string verb = Pick(rng, verbs);
                script.Append(verb);
                // One line in four gets no argument at all. Half of the clock lines that have one
                // get an odd value behind a plus sign, such as +NaN.
                if (rng.Next(4) > 0) script.Append(' ').Append(verb == "clock" && rng.Next(2) == 0 ? "+" + Pick(rng, Odd) : Pick(rng, args));
                if (rng.Next(10) == 0) script.Append(" extra");
                script.Append(rng.Next(8) == 0 ? "\r\n" : "\n");
            }
            File.WriteAllText(file, script.ToString());
            result.Add(FlipRun.Run(["run", "--headless", "--data-dir", data, "--script", file]).Trace);
        }
        return result;
    }

    private static CaseResult Options(int trials, Random rng, string data)
    {
        var result = new CaseResult("fuzzed options");
        string[] keys = ["UIShowLevelCount", "uishowlevelcount", "soundVolume", "canHaptic", "LoseFocusTime", "DateTimeOffset", "AdsRemoved",
            "RemoveAdsLevel", "playTimes", "PlayTimes", "playtimes", "currentPlayerTypeID", "free-text", "", " "];
        for (int i = 0; i < trials; i++)
        {
            // Half of the trials start from a game run and a quarter each from solving and
            // checking levels. The options added below are picked without regard to the command,
            // so many do not belong to it.
            var argv = new List<string>();
            int command = rng.Next(4);
            argv.AddRange(command switch
            {
                0 => ["levels", "solve", Pick(rng, Odd)],
                1 => ["levels", "check"],
                _ => ["run", "--headless", "--data-dir", data, "--moves", "R R"],
            });
            for (int n = rng.Next(0, 5); n > 0; n--)
            {
                switch (rng.Next(8))
                {
                    case 0: argv.AddRange(["--level", Pick(rng, Odd)]); break;
                    case 1: argv.AddRange(["--seed", Pick(rng, Odd)]); break;
                    case 2: argv.AddRange(["--pref", $"{Pick(rng, keys)}={Pick(rng, Odd)}"]); break;
                    // /dev/zero and /dev/urandom never end, so a reader without a limit would show
                    // up here as a hang.
                    case 3: argv.AddRange(["--levels", Pick(rng, ["/dev/zero", "/dev/urandom", "/nonexistent", data, Shipped.TextPath, Pick(rng, Odd)])]); break;
                    case 4: argv.AddRange(["--width", Pick(rng, Odd)]); break;
                    case 5: argv.Add("--editor"); break;
                    case 6: argv.Add(Pick(rng, ["--bogus", "--json", "-h", "extra", "--"])); break;
                    default: argv.AddRange(["--data-dir", Pick(rng, ["/dev/null", Shipped.TextPath, data, "relative-dir-" + i])]); break;
                }
            }
            var run = FlipRun.Run(argv);
            // The whole command line goes into the failure, because it is all that is needed to
            // repeat the trial.
            result.Add(run.Trace is { } t ? $"{string.Join(' ', argv)}: {t}" : null);
            // A relative data folder is created under the working directory, which the child
            // inherits from this process, so it is removed from there.
            if (Directory.Exists("relative-dir-" + i)) Directory.Delete("relative-dir-" + i, recursive: true);
        }
        return result;
    }

    private static CaseResult Settings(int trials, Random rng)
    {
        var result = new CaseResult("fuzzed settings");
        string[] keys = ["Levels:MaxDownloadBytes", "Levels:LevelConfigURL", "Storage:SecureKey", "Storage:SecureKeyFile", "Display:Antialiasing",
            "AdMob:FillRate", "AdMob:LoadSeconds", "Review:RequestSeconds", "GameServices:SignInSeconds", "MyGameConfig:StoreURL"];
        for (int i = 0; i < trials; i++)
        {
            string data = Stored.NewFolder("settings");
            string file = Path.Combine(data, "settings.json");
            // One file in five is random bytes. The others are valid JSON with odd values, which
            // get past the JSON reader to the code that uses each setting.
            if (rng.Next(5) == 0)
            {
                File.WriteAllBytes(file, Enumerable.Range(0, rng.Next(0, 3000)).Select(_ => (byte)rng.Next(256)).ToArray());
            }
            else
            {
                var sections = new Dictionary<string, Dictionary<string, string>>();
                for (int n = rng.Next(1, 6); n > 0; n--)
                {
                    // The part before the colon names the section: AdMob:FillRate with NaN becomes
                    // {"AdMob":{"FillRate":"NaN"}}. A key drawn twice keeps its last value.
                    string[] key = Pick(rng, keys).Split(':');
                    if (!sections.TryGetValue(key[0], out var section)) sections[key[0]] = section = new();
                    section[key[1]] = Pick(rng, [.. Odd, "http://user:pw@127.0.0.1:9/x", "AAAA", Convert.ToBase64String(new byte[32]), "msaa4x", "off"]);
                }
                File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(sections));
            }
            var run = FlipRun.Run(["run", "--headless", "--data-dir", data, "--moves", "R R"]);
            string? failure = run.Trace;
            // Stricter than the other cases: no settings file may stop the game, so any exit code
            // but 0 is a failure.
            if (failure is null && run.ExitCode != 0) failure = $"exit {run.ExitCode}: {run.StdErr.Trim()}";
            result.Add(failure);
            Stored.Remove(data);
        }
        return result;
    }

    private static CaseResult Downloads(int trials, Random rng)
    {
        var result = new CaseResult("fuzzed downloads");
        // The first 30 lines of the shipped text, each closed with a line feed, serve as the good
        // answer.
        string good = string.Concat(Shipped.Text.Split('\n').Take(30).Select(l => l + "\n"));
        for (int i = 0; i < trials; i++)
        {
            int kind = rng.Next(7);
            // In order: intact, cut at a random place, random bytes, 5 MiB of zero bytes, CRLF
            // line ends, empty, and semicolons in place of commas.
            byte[] body = kind switch
            {
                0 => Encoding.UTF8.GetBytes(good),
                1 => Encoding.UTF8.GetBytes(good[..rng.Next(good.Length)]),
                2 => Enumerable.Range(0, rng.Next(0, 50000)).Select(_ => (byte)rng.Next(256)).ToArray(),
                3 => new byte[5 * 1024 * 1024],
                4 => Encoding.UTF8.GetBytes(good.Replace("\n", "\r\n")),
                5 => [],
                _ => Encoding.UTF8.GetBytes(good.Replace(',', ';')),
            };
            // About one answer in five is an error, 404 in a third of those and 500 in the rest.
            int status = rng.Next(5) == 0 ? Pick(rng, ["404", "500", "301"]) == "404" ? 404 : 500 : 200;
            string data = Stored.NewFolder("download");
            string cache = Path.Combine(data, "Config", "LevelConfig.txt");
            // Without an announced length the client can tell the end of the body only by the
            // closed connection.
            using var server = new OneAnswerServer(status, body, announceLength: rng.Next(2) == 0);
            var run = FlipRun.Run(["levels", "download", "--url", server.Url, "--data-dir", data]);
            string? failure = run.Trace;
            if (File.Exists(cache))
            {
                // Parsed with the game's own reader and judged by its own rule, whatever kind of
                // body was sent.
                var parsed = LevelText.Parse(File.ReadAllText(cache), cache);
                if (LevelTextFile.Unusable(parsed) is { } problem) failure ??= "an unusable cache was kept: " + problem;
                if (new FileInfo(cache).Length > LevelTextFile.DefaultMaxBytes) failure ??= "a cache over the limit was kept";
            }
            // The folder is new, so a cache can only come from this run. Success must leave one,
            // and a failed download must leave none.
            if ((run.ExitCode == 0) != File.Exists(cache)) failure ??= $"exit {run.ExitCode} but the cache {(File.Exists(cache) ? "is there" : "is not")}";
            if (Directory.GetFiles(data, "*", SearchOption.AllDirectories).Any(f => f.Contains(".tmp-"))) failure ??= "a temporary file stayed";
            result.Add(failure is null ? null : $"kind {kind}, status {status}: {failure}");
            Stored.Remove(data);
        }
        return result;
    }

    /// <summary>Answers every GET on 127.0.0.1 with one status and body.</summary>
    private sealed class OneAnswerServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, so the number is known only after Start and
        /// Url is built after it.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly Task _loop;

        public OneAnswerServer(int status, byte[] body, bool announceLength)
        {
            _listener.Start();
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/levels.txt";
            _loop = Task.Run(async () =>
            {
                // Serves one client after another until the token is cancelled, which makes the
                // pending accept throw and ends the loop.
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client;
                    try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                    catch (Exception) { return; }
                    using (client)
                    {
                        // A client that hangs up early, for instance because the body is too long
                        // for it, makes a write throw. That ends only this connection, and the
                        // loop goes on to the next.
                        try
                        {
                            var stream = client.GetStream();
                            var buffer = new byte[4096];
                            var head = new StringBuilder();
                            // Reads up to the blank line that ends the request head. The content
                            // is ignored, as every request gets the same answer.
                            while (!head.ToString().Contains("\r\n\r\n"))
                            {
                                int read = await stream.ReadAsync(buffer, _stop.Token);
                                if (read == 0) break;
                                head.Append(Encoding.ASCII.GetString(buffer, 0, read));
                            }
                            string length = announceLength ? $"Content-Length: {body.Length}\r\n" : "";
                            await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} X\r\n{length}Connection: close\r\n\r\n"), _stop.Token);
                            await stream.WriteAsync(body, _stop.Token);
                        }
                        catch (Exception) { }
                    }
                }
            });
        }

        public string Url { get; }

        public void Dispose()
        {
            // Cancelling comes first so that the loop can end, and the token source is disposed
            // last because the loop still uses it. The wait is limited to five seconds so that a
            // stuck connection cannot hold up the battery.
            _stop.Cancel();
            _listener.Stop();
            try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
            _stop.Dispose();
        }
    }
}
