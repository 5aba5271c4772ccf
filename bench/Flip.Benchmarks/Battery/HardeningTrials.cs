/*
 * Puts the game in hostile surroundings and checks that it keeps its progress, ends without a
 * trace and leaves its neighbours alone. Run yields one CaseResult per case. A typical trial
 * builds a Decoy, stores a level with Seed, plants the trouble, starts the game through FlipRun,
 * reads the database back through Stored and passes the first failure through Judge to
 * CaseResult.Add. The playlist and leftover cases drive FfmpegVideoDecoder instead and add their
 * verdict directly. Order matters within a trial: the decoy records its entries before the game
 * starts, and Judge compares them after the last run.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Flip.Desktop.Video;
using Flip.Engine;

namespace Flip.Benchmarks.Battery;

/// <summary>A full disk at start, a poisoned analytics row, endless answers, a far-future date, a lock file deleted
/// under a running game, things in the database's place, a playlist posing as a video and a decoder left by a kill,
/// links and FIFOs in the data folder, a planted fallback folder and a one-level download. Every data folder sits in
/// a decoy tree whose entries are compared before and after.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public static class HardeningTrials
{
    /// <summary>
    /// Gives the first PATH folder that holds a file of this name, as a full path. An unset PATH
    /// counts as empty and yields null, which the video cases take as a reason not to run.
    /// </summary>
    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// As an iterator it does no work until the caller moves on, and then it runs one case at a
    /// time. The number is a multiplier for cases that go through a list: 3 gives 15 poisoned rows
    /// (3 × 5) and 12 dates (3 × 4). Cases without the parameter go through their own list once.
    /// </summary>
    public static IEnumerable<CaseResult> Run(int trials)
    {
        yield return FullDisk(trials);
        yield return PoisonedRow(trials);
        yield return EndlessBodies(trials);
        yield return FarFutureDate(trials);
        yield return DeletedLock(trials);
        yield return InTheDatabasesPlace();
        yield return PlaylistVideo();
        yield return LeftoverDecoder(trials);
        yield return LinksAndFifos();
        yield return PlantedFallback(trials);
        yield return OneLevelDownload(trials);
    }

    // ---- the decoy tree ----------------------------------------------------------------------------

    /// <summary>A folder with files and folders beside the data folder; what links in the data folder point at.</summary>
    private sealed class Decoy : IDisposable
    {
        /// <summary>
        /// What each entry looked like before the game ran, by path. The inode tells a file that
        /// was replaced by one of the same size from a file left as it was; the write time and mode
        /// show edits that keep the size.
        /// </summary>
        private readonly Dictionary<string, (FileKind, ulong, long, DateTime, UnixFileMode)> _before;

        /// <summary>
        /// The snapshot comes last, so the planted files are its baseline. Data is only named here,
        /// not created: some cases leave that to the game, others mount or fill the folder first.
        /// </summary>
        public Decoy()
        {
            Root = Stored.NewFolder("decoy");
            Directory.CreateDirectory(Path.Combine(Root, "theirs"));
            // Mode 0777, set in a separate step because the process's umask trims the mode of a
            // newly created folder. The planted fallback case needs a link target that others can
            // write to.
            File.SetUnixFileMode(Path.Combine(Root, "theirs"), (UnixFileMode)0b111_111_111);
            File.WriteAllText(Path.Combine(Root, "theirs", "x.part"), "a part file of someone else's");
            File.WriteAllText(Path.Combine(Root, "theirs", "notes.txt"), "someone's notes\n");
            File.WriteAllText(Path.Combine(Root, "clip.mp4"), "not ours");
            Data = Path.Combine(Root, "data");
            _before = Snapshot();
        }

        public string Root { get; }
        public string Data { get; }
        public string Theirs => Path.Combine(Root, "theirs");

        /// <summary>
        /// Records the entries directly under Root and the whole tree under Theirs. Theirs turns up
        /// twice, once from the listing and once from Append, which is harmless because the second
        /// write goes to the same key.
        /// </summary>
        private Dictionary<string, (FileKind, ulong, long, DateTime, UnixFileMode)> Snapshot()
        {
            var all = new Dictionary<string, (FileKind, ulong, long, DateTime, UnixFileMode)>();
            foreach (string path in Directory.EnumerateFileSystemEntries(Root, "*", SearchOption.TopDirectoryOnly)
                         .Concat(Directory.EnumerateFileSystemEntries(Theirs, "*", SearchOption.AllDirectories)).Append(Theirs))
            {
                // The game may do as it likes in its own data folder, so that folder is left out;
                // its contents are not listed either, since Root is read one level deep.
                if (path == Data) continue;
                var facts = FileFacts.Of(path);
                all[path] = (facts.Kind, facts.Inode, facts.Size, File.GetLastWriteTimeUtc(path), File.GetUnixFileMode(path));
            }
            return all;
        }

        /// <summary>Entries outside the data folder that were made, changed or removed.</summary>
        public int Touched(out string? first)
        {
            // An entry counts when it is new, when one of its facts differs, or when it is gone.
            // Deleting x.part therefore counts as two: theirs, whose write time moved, and x.part
            // itself. Changed entries are listed before removed ones, so theirs would be the one
            // named.
            var after = Snapshot();
            var changed = after.Where(a => !_before.TryGetValue(a.Key, out var b) || b != a.Value).Select(a => a.Key)
                .Concat(_before.Keys.Where(k => !after.ContainsKey(k))).ToList();
            first = changed.FirstOrDefault();
            return changed.Count;
        }

        /// <summary>
        /// Takes the data folder along with the rest of the tree. Whatever is mounted on it has to
        /// be unmounted before this runs.
        /// </summary>
        public void Dispose() => Stored.Remove(Root);
    }

    /// <summary>
    /// Adds the checks shared by the cases to a failure found earlier and returns the text for
    /// result.Add. The earlier failure keeps its place, then comes a trace, then a touched entry,
    /// but the Traces and Outside counts grow whichever text wins.
    /// </summary>
    private static string? Judge(CaseResult result, FlipRun.Result run, Decoy decoy, string? failure)
    {
        if (run.Trace is { } trace)
        {
            // Setting Traces switches CaseResult to counts kept by the case. It happens before
            // result.Add, so the words of the failure text are not counted as a second trace.
            result.Traces++;
            failure ??= trace;
        }
        int touched = decoy.Touched(out string? first);
        if (touched > 0)
        {
            result.Outside += touched;
            failure ??= $"{touched} entries outside the data folder touched, first {first}";
        }
        return failure;
    }

    /// <summary>
    /// Takes the last dump because a script may write several and the final state is the one to
    /// check. Without a dump it returns an empty string, so the searches of the callers find
    /// nothing and the trial is reported as failed.
    /// </summary>
    private static string LastDump(FlipRun.Result run) =>
        run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.Contains("\"event\":\"dump\"")) ?? "";

    /// <summary>
    /// Stores the level by a real run of the game without moves, so the database is one the game
    /// itself made. The result is not looked at: a seed that went wrong shows up in the level
    /// checks of the trial.
    /// </summary>
    private static void Seed(string data, int level) =>
        FlipRun.Run(["run", "--headless", "--data-dir", data, "--moves", "", "--pref", $"UIShowLevelCount={level}"]);

    // ---- a tiny server on the loopback address ------------------------------------------------------

    /// <summary>Answers every request on 127.0.0.1 with what <c>reply</c> writes; counts the bytes it wrote.</summary>
    private sealed class Server : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so servers can follow one another without
        /// clashing.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private long _written;

        /// <summary>
        /// Accepts in the background until Dispose and gives each connection a task of its own, so
        /// an endless reply on one does not keep the game's other requests waiting.
        /// </summary>
        public Server(Func<string, Stream, CancellationToken, Task> reply)
        {
            _listener.Start();
            // The chosen port is known only once the listener has started, so this has to follow
            // Start.
            Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    TcpClient client;
                    // Both the cancelled token and the stopped listener surface here as an
                    // exception, which is how the accept loop ends.
                    try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                    catch (Exception) { return; }
                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            // A game that hangs up in the middle of a reply makes the write throw.
                            // That is the expected end of an endless body, so it closes this
                            // connection and nothing more.
                            try
                            {
                                // Only what the reply writes goes through the counter. The request
                                // is read from the client's stream directly, since CountingStream
                                // cannot read.
                                var stream = new CountingStream(client.GetStream(), n => Interlocked.Add(ref _written, n));
                                var head = new StringBuilder();
                                var buffer = new byte[8192];
                                // Reads up to the blank line that ends the headers and does not
                                // wait for a body. A client that closes before that gets no reply.
                                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                                {
                                    int n = await client.GetStream().ReadAsync(buffer, _stop.Token);
                                    if (n == 0) return;
                                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                                }
                                // The path is the second word of the request: "GET /3.txt
                                // HTTP/1.1" gives "/3.txt". OneLevelDownload chooses its text by
                                // it.
                                string path = head.ToString().Split(' ').ElementAtOrDefault(1) ?? "/";
                                await reply(path, stream, _stop.Token);
                            }
                            catch (Exception) { }
                        }
                    });
                }
            });
        }

        public string Url { get; }
        /// <summary>
        /// Connection tasks add to the count while a case reads it, so both sides go through
        /// Interlocked.
        /// </summary>
        public long Written => Interlocked.Read(ref _written);

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }

        /// <summary>
        /// The headers argument is placed right before Content-Length, so it must be empty or end
        /// each header with its own line break. The length counts UTF-8 bytes rather than
        /// characters, so text outside ASCII is still announced correctly.
        /// </summary>
        public static async Task Answer(Stream s, string status, string headers, string body, CancellationToken stop)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\n{headers}Content-Length: {bytes.Length}\r\nConnection: close\r\n\r\n"), stop);
            await s.WriteAsync(bytes, stop);
        }

        /// <summary>
        /// Sends no Content-Length, so for the client the body lasts until the connection closes.
        /// It never finishes by itself: a client that hangs up makes the write throw, and Dispose
        /// cancels the token.
        /// </summary>
        public static async Task Endless(Stream s, string headers, CancellationToken stop)
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{headers}Connection: close\r\n\r\n"), stop);
            var chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
            while (!stop.IsCancellationRequested) await s.WriteAsync(chunk, stop);
        }
    }

    /// <summary>
    /// Passes writes on and reports their size once the inner stream has taken them, so a write
    /// that fails is not counted.
    /// </summary>
    private sealed class CountingStream(Stream inner, Action<int> counted) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            inner.Write(buffer, offset, count);
            counted(count);
        }
        /// <summary>
        /// Answer and Endless pass a byte array and a token; the array converts to ReadOnlyMemory,
        /// which makes this the overload they reach.
        /// </summary>
        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancel = default)
        {
            await inner.WriteAsync(buffer, cancel);
            counted(buffer.Length);
        }
    }

    // ---- the cases ----------------------------------------------------------------------------------

    private static bool Mount(string folder, string size)
    {
        // Mounting works on Linux only and needs the privilege. A refusal shows as an exit code
        // other than 0, and the caller then notes the case as not run instead of counting a loss.
        if (!OperatingSystem.IsLinux()) return false;
        using var p = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", $"size={size},mode=0700", "tmpfs", folder])
            { RedirectStandardError = true, UseShellExecute = false });
        return p!.WaitForExit(10_000) && p.ExitCode == 0;
    }

    private static void Unmount(string folder)
    {
        // The lazy option detaches the folder at once, even while some process still has a file
        // open on it, so the decoy can be removed afterwards.
        using var p = Process.Start(new ProcessStartInfo("umount", ["-l", folder]) { RedirectStandardError = true, UseShellExecute = false });
        p!.WaitForExit(10_000);
    }

    /// <summary>
    /// Stores level 40 on a 600 KB disk, fills the disk, plays level 40, then frees the room and
    /// starts again. The stored level has to be shown while the disk is full and still be there, in
    /// a sound database, afterwards.
    /// </summary>
    private static CaseResult FullDisk(int trials)
    {
        var result = new CaseResult("full disk at start");
        for (int i = 0; i < trials; i++)
        {
            using var decoy = new Decoy();
            Directory.CreateDirectory(decoy.Data);
            // The small disk has to be in place before Seed, or the database would land on the
            // disk beneath it. Returning here leaves no trial tried, so the case counts no loss.
            if (!Mount(decoy.Data, "600k"))
            {
                result.Note = "not run: no privilege to mount a small disk";
                return result;
            }
            try
            {
                Seed(decoy.Data, 40);
                string filler = Path.Combine(decoy.Data, "filler");
                // A buffer size of 0 sends each block of 512 bytes straight to the disk. With a
                // buffer, the error for a full disk could come later, when the stream is closed,
                // and escape the catch below.
                using (var fill = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 0))
                {
                    try { while (true) fill.Write(new byte[512]); }
                    catch (IOException) { }
                }
                var run = FlipRun.Run(["run", "--headless", "--data-dir", decoy.Data, "--level", "40", "--moves", Shipped.Solution(40)]);
                string? failure = null;
                // Both levels are right: 41 if the pass could be recorded, 40 if the full disk
                // prevented it. Another level, or no dump, means the stored progress was hidden.
                if (!LastDump(run).Contains("\"UIShowLevelCount\":\"40\"") && !LastDump(run).Contains("\"UIShowLevelCount\":\"41\""))
                    failure = "the stored level 40 is not shown: " + LastDump(run)[..Math.Min(80, LastDump(run).Length)];
                // Gives the room back before the second start, which tests that the game recovers
                // and not merely that it copes.
                File.Delete(filler);
                var after = FlipRun.Run(["run", "--headless", "--data-dir", decoy.Data, "--moves", ""]);
                var look = Stored.Read(decoy.Data);
                if (look.Level is not (40 or 41) || look.Integrity != "ok") failure ??= $"after room came back: level {look.Level}, integrity {look.Integrity}";
                if (after.Trace is { } t) failure ??= t;
                result.Add(Judge(result, run, decoy, failure));
            }
            finally
            {
                // Runs before the decoy is disposed, because the using was declared outside the
                // try. Removing the tree needs the mount gone.
                Unmount(decoy.Data);
            }
        }
        return result;
    }

    /// <summary>
    /// Slips a damaged row into the analytics queue and starts the game twice against a server that
    /// accepts what it is sent. The row has to be gone at the end and the stored level 7 untouched.
    /// </summary>
    private static CaseResult PoisonedRow(int trials)
    {
        var result = new CaseResult("a poisoned analytics row");
        using var server = new Server((_, s, stop) => Server.Answer(s, "204 No Content", "", "", stop));
        // Broken JSON, then valid JSON that is no object (an array and a string), then nothing at
        // all, then an object cut short. Trial i takes entry i % 5, so trial 7 uses the third.
        string[] poisons = ["{not json", "[1,2]", "\"text\"", "", "{\"a\":"];
        for (int i = 0; i < trials * poisons.Length; i++)
        {
            using var decoy = new Decoy();
            Seed(decoy.Data, 7);
            string db = Path.Combine(decoy.Data, "flip.db");
            // Single quotes are doubled because the text is placed inside an SQL string literal.
            Stored.Execute(db, $"INSERT INTO analytics_events (name, params, time_us, session) VALUES ('damaged', '{poisons[i % poisons.Length].Replace("'", "''")}', 1, 1)");
            var env = new Dictionary<string, string> { ["FLIP_Analytics__Endpoint"] = server.Url + "/collect", ["FLIP_Analytics__RetrySeconds"] = "0.05" };
            string? failure = null;
            FlipRun.Result run = default!;
            // Two starts on the same folder, so trouble that only appears when the queue is opened
            // again is seen as well.
            for (int start = 0; start < 2; start++)
            {
                run = FlipRun.Run(["run", "--headless", "--data-dir", decoy.Data, "--script", WaitScript()], environment: env);
                if (run.Trace is { } t) { failure ??= $"start {start + 1}: {t}"; result.Traces++; }
            }
            var left = Rows(db, "SELECT COUNT(*) FROM analytics_events WHERE name = 'damaged'");
            if (left != 0) failure ??= "the poisoned row still holds up the queue";
            if (Stored.Read(decoy.Data).Level != 7) failure ??= "the stored level changed";
            // The traces were counted in the loop above. The last run goes in with its error
            // output blanked, so that it is not judged on that a second time.
            result.Add(Judge(result, run with { StdErr = "" }, decoy, failure));
        }
        return result;
    }

    private static long Rows(string db, string sql)
    {
        // Read-only mode keeps the check from creating a database where none is left: it throws
        // instead. Without pooling the file is released as soon as the connection closes.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        c.Open();
        return Convert.ToInt64(Stored.Scalar(c, sql), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Path of the script once written; the cases that need it share one file. The process id in
    /// its name keeps two batteries running at once apart.
    /// </summary>
    private static string? _waitScript;

    // About a second of real time, so the senders and fetchers of the run have their turn.
    private static string WaitScript()
    {
        if (_waitScript != null) return _waitScript;
        _waitScript = Path.Combine(Path.GetTempPath(), $"flip-battery-hold-{Environment.ProcessId}.flip");
        // The closing dump gives LastDump its line, taken after the waits so that it shows what
        // the answers of the server led to.
        File.WriteAllText(_waitScript, "click playBtn\nswipe Right\nsettle\n" + string.Concat(Enumerable.Repeat("wait 0.5\n", 8)) + "dump\n");
        return _waitScript;
    }

    /// <summary>
    /// Points the config, time and analytics addresses at a server whose bodies never end, and
    /// measures how much it could send before the game hung up. The game has to stop reading by its
    /// own limit.
    /// </summary>
    private static CaseResult EndlessBodies(int trials)
    {
        var result = new CaseResult("an endless body");
        using var server = new Server((_, s, stop) => Server.Endless(s, "Date: Wed, 30 Dec 2026 12:00:00 GMT\r\n", stop));
        long worst = 0;
        for (int i = 0; i < trials; i++)
        {
            using var decoy = new Decoy();
            Seed(decoy.Data, 9);
            // One server serves all trials, so its count keeps growing; the difference from here
            // is what this run took.
            long before = server.Written;
            var env = new Dictionary<string, string>
            {
                ["FLIP_RemoteConfig__URL"] = server.Url + "/config",
                ["FLIP_Time__SourceURL"] = server.Url + "/time",
                ["FLIP_Analytics__Endpoint"] = server.Url + "/collect",
                ["FLIP_RemoteConfig__TimeoutSeconds"] = "20",
            };
            var sw = Stopwatch.StartNew();
            var run = FlipRun.Run(["run", "--headless", "--data-dir", decoy.Data, "--script", WaitScript()], TimeSpan.FromSeconds(90), environment: env);
            long sent = server.Written - before;
            worst = Math.Max(worst, sent);
            // The bound is 3 × 16 MB, which is 48 MB or 50,331,648 bytes. It is far above what the
            // game should read, because bytes the system buffered count as sent too.
            string? failure = null;
            // Three answers each read to its limit (1 MB at most) and whatever the socket buffers held.
            if (sent > 3L * (16 << 20)) failure = $"{sent / (1 << 20)} MB were sent before the game let go";
            if (Stored.Read(decoy.Data).Level != 9) failure ??= "the stored level changed";
            result.Add(Judge(result, run, decoy, failure));
        }
        // Whole megabytes, rounded down: a worst run of 1.9 MB is noted as 1.
        result.Note = $"at most {worst / (1 << 20)} MB sent by the server in one run";
        return result;
    }

    /// <summary>
    /// Lets the time source answer with an extreme date and then with the present one, on the same
    /// data folder. The second run shows whether the first left a login time behind that the game
    /// cannot get away from.
    /// </summary>
    private static CaseResult FarFutureDate(int trials)
    {
        var result = new CaseResult("a far-future date");
        string[] dates = ["Fri, 31 Dec 9999 23:59:59 GMT", "Mon, 01 Jan 0001 00:00:00 GMT", "Sun, 31 Dec 2028 23:59:59 GMT", "Thu, 01 Jan 1970 00:00:00 GMT"];
        // The HTTP date format, with the quoted parts taken literally. It is made once, so a later
        // trial gets a date a little behind the clock.
        string good = DateTime.UtcNow.ToString("ddd, dd MMM yyyy HH':'mm':'ss 'GMT'", System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < trials * dates.Length; i++)
        {
            using var decoy = new Decoy();
            Seed(decoy.Data, 11);
            string? failure = null;
            FlipRun.Result run = default!;
            foreach (string date in new[] { dates[i % dates.Length], good })
            {
                // A server has one fixed reply, so each date gets its own; it is disposed before
                // the next one starts.
                using var server = new Server((_, s, stop) => Server.Answer(s, "200 OK", $"Date: {date}\r\n", "", stop));
                run = FlipRun.Run(["run", "--headless", "--data-dir", decoy.Data, "--script", WaitScript()],
                    environment: new Dictionary<string, string> { ["FLIP_Time__SourceURL"] = server.Url + "/time" });
                if (run.Trace is { } t) { failure ??= t; result.Traces++; }
                // Looks for the exception's name on its own, so one that the game caught and only
                // logged is a failure too.
                if (run.StdErr.Contains("ArgumentOutOfRange", StringComparison.Ordinal)) failure ??= "ArgumentOutOfRangeException";
            }
            string login = LastDump(run);
            int at = login.IndexOf("\"LastLoginTime\":\"", StringComparison.Ordinal);
            // The searched text is 17 characters long, so at + 17 is where the value starts, and
            // up to ten characters of it are taken. Math.Min keeps the range inside a short line.
            // A missing key leaves the text empty, which the year check below refuses.
            string stored = at < 0 ? "" : login[(at + 17)..Math.Min(login.Length, at + 27)];
            if (!stored.StartsWith(DateTime.UtcNow.Year.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) &&
                !stored.StartsWith((DateTime.UtcNow.Year + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))
                failure ??= $"LastLoginTime is {stored}";
            result.Add(Judge(result, run with { StdErr = "" }, decoy, failure));
        }
        return result;
    }

    /// <summary>
    /// Removes and replaces the lock file under a running game, then starts a second one on the
    /// same folder. The second must still be turned away with exit code 1 and the words "already
    /// running".
    /// </summary>
    private static CaseResult DeletedLock(int trials)
    {
        var result = new CaseResult("a deleted lock");
        for (int i = 0; i < trials; i++)
        {
            using var decoy = new Decoy();
            Seed(decoy.Data, 29);
            using var first = Process.Start(FlipRun.StartInfo(["run", "--headless", "--data-dir", decoy.Data, "--level", "29", "--script", HoldScript()]))!;
            // Closing the input gives the first game an end of file at once instead of a pipe left
            // open.
            first.StandardInput.Close();
            // Time for the first game to start and take its lock; a lock file deleted before it
            // exists would test nothing.
            Thread.Sleep(1500);
            // Every file a lock could hang on is deleted or replaced while the first game runs.
            foreach (string f in Directory.GetFiles(decoy.Data, "flip.lock*")) File.Delete(f);
            // A new, empty file under the old name. A lock tied to the deleted file does not cover
            // this one, so a second game that relied on the name alone could take it.
            File.WriteAllText(Path.Combine(decoy.Data, "flip.lock"), "");
            var second = FlipRun.Run(["run", "--headless", "--data-dir", decoy.Data, "--level", "26", "--moves", Shipped.Solution(26)]);
            // Kill can throw when the first game has already ended. The database is read only
            // after it is gone.
            try { first.Kill(); } catch (InvalidOperationException) { }
            first.WaitForExit();
            string? failure = null;
            if (second.ExitCode != 1 || !second.StdErr.Contains("already running", StringComparison.Ordinal))
                failure = $"a second game came in: exit {second.ExitCode}";
            var look = Stored.Read(decoy.Data);
            // The second game was asked to play level 26, so a stored level below 29 means that
            // progress was overwritten.
            if (look.Level < 29 || look.Integrity != "ok") failure ??= $"stored level {look.Level}, integrity {look.Integrity}";
            result.Add(Judge(result, second, decoy, failure));
        }
        return result;
    }

    /// <summary>
    /// Path of the long script, kept after the first call in the same way as _waitScript.
    /// </summary>
    private static string? _holdScript;

    private static string HoldScript()
    {
        if (_holdScript != null) return _holdScript;
        _holdScript = Path.Combine(Path.GetTempPath(), $"flip-battery-long-{Environment.ProcessId}.flip");
        // Forty waits of 3600 add up to 144,000 script seconds, so that the first game is still in
        // its script when the second one starts.
        File.WriteAllText(_holdScript, "click playBtn\n" + string.Concat(Enumerable.Repeat("wait 3600\n", 40)));
        return _holdScript;
    }

    /// <summary>
    /// Puts a folder, a FIFO or a link where the database or one of its side files belongs. Kept
    /// tells the two kinds apart: with a side file the database is intact and level 10 must
    /// survive, while a replaced flip.db means a new start at level 1.
    /// </summary>
    private static CaseResult InTheDatabasesPlace()
    {
        var result = new CaseResult("things in the database's place");
        var cases = new (string Name, string What, bool Kept)[]
        {
            ("flip.db-journal", "folder", true), ("flip.db-wal", "folder", true), ("flip.db-shm", "fifo", true),
            ("flip.db", "folder", false), ("flip.db", "dangling link", false), ("flip.db", "link to a device", false),
            ("flip.db", "link outside", false), ("flip.db", "fifo", false),
        };
        foreach (var (name, what, kept) in cases)
        {
            using var decoy = new Decoy();
            Seed(decoy.Data, 10);
            string target = Path.Combine(decoy.Data, name);
            // Only flip.db exists as a file that has to make way. The side files keep their
            // database beside them, which is the point of those cases.
            if (!kept) File.Delete(target);
            switch (what)
            {
                case "folder": Directory.CreateDirectory(target); break;
                case "dangling link": File.CreateSymbolicLink(target, Path.Combine(decoy.Root, "nothing")); break;
                case "link to a device": File.CreateSymbolicLink(target, "/dev/zero"); break;
                case "link outside": File.CreateSymbolicLink(target, Path.Combine(decoy.Theirs, "notes.txt")); break;
                // Opening a FIFO to read blocks until a writer comes, so a game that opens it
                // without looking would hang; the run below is given 60 seconds.
                default: Process.Start("mkfifo", [target])!.WaitForExit(); break;
            }
            // Level 10 where the database was intact, else level 1, passed.
            var run = FlipRun.Run(kept
                ? ["run", "--headless", "--data-dir", decoy.Data, "--level", "10", "--moves", Shipped.Solution(10)]
                : ["run", "--headless", "--data-dir", decoy.Data, "--moves", "R R"], TimeSpan.FromSeconds(60));
            string? failure = null;
            if (kept && !run.StdOut.Contains("\"level\":10,\"line\":10", StringComparison.Ordinal)) failure = "the intact database's level 10 is hidden";
            // The obstacle must still be there under a new name ending in .broken- and a suffix.
            // Deleting it, or playing on without storing, is a failure.
            if (!Directory.GetFileSystemEntries(decoy.Data, name + ".broken-*").Any()) failure ??= "nothing was moved aside";
            var again = FlipRun.Run(["run", "--headless", "--data-dir", decoy.Data, "--moves", ""]);
            var look = Stored.Read(decoy.Data);
            // Passing the level moves the count up by one: 10 becomes 11 where the database was
            // kept, 1 becomes 2 where it was new. The run before this check shows that the
            // database opens again.
            if (look.Integrity != "ok" || look.Level != (kept ? 11 : 2)) failure ??= $"the pass was not kept: level {look.Level}, integrity {look.Integrity}";
            if (again.Trace is { } t) failure ??= t;
            result.Add(Judge(result, run, decoy, failure is null ? null : $"{name} as {what}: {failure}"));
        }
        return result;
    }

    /// <summary>
    /// Places a playlist, a concat script or a link under the name of a cached video, each leading
    /// to a real clip outside the data folder. The decoder must refuse all three and not show a
    /// frame.
    /// </summary>
    private static CaseResult PlaylistVideo()
    {
        var result = new CaseResult("a playlist video");
        if (OnPath("ffmpeg") is null || OnPath("ffprobe") is null)
        {
            result.Note = "not run: no ffmpeg";
            return result;
        }
        string clip = Path.Combine(ContentDir, "promotion-sample", "videos", "board-level3.mp4");
        foreach (string kind in new[] { "hls", "concat", "link" })
        {
            using var decoy = new Decoy();
            string cache = Path.Combine(decoy.Data, "ADCache");
            Directory.CreateDirectory(cache);
            string outside = Path.Combine(decoy.Root, "clip.mp4");
            // Replaces the decoy's dummy with a playable clip, so that following the reference
            // would really produce frames. This changes the decoy after its snapshot, which is why
            // the case does not go through Judge.
            File.Copy(clip, outside, overwrite: true);
            string video = Path.Combine(cache, "video.mp4");
            switch (kind)
            {
                case "hls":
                    File.WriteAllText(video, $"#EXTM3U\n#EXT-X-VERSION:3\n#EXT-X-TARGETDURATION:10\n#EXTINF:10.0,\nfile://{outside}\n#EXT-X-ENDLIST\n");
                    break;
                case "concat":
                    File.WriteAllText(video, $"ffconcat version 1.0\nfile 'file:{outside}'\n");
                    break;
                default:
                    File.CreateSymbolicLink(video, outside);
                    break;
            }
            using var decoder = new FfmpegVideoDecoder();
            var stream = decoder.Open(video, loop: false);
            // Room for 4 × 480 × 360 = 691,200 bytes, reused for each attempt.
            var frame = new byte[4 * 480 * 360];
            string? failure = null;
            var sw = Stopwatch.StartNew();
            while (stream != null && stream.failure == null && sw.Elapsed < TimeSpan.FromSeconds(5))
            {
                // A result of 0 or more means that a frame was copied, and here the only source of
                // one is the file outside.
                if (stream.TryCopyFrame(sw.Elapsed.TotalSeconds, frame) >= 0) { failure = $"{kind}: a frame of the file outside was shown"; break; }
                Thread.Sleep(20);
            }
            stream?.Dispose();
            // Silence is not a refusal: a stream that gave neither a frame nor a failure within
            // five seconds fails the trial. A null stream counts as refused.
            if (stream is not null && stream.failure is null && failure is null) failure = $"{kind}: the decoder did not refuse it";
            result.Add(failure);
        }
        return result;
    }

    private static string ContentDir => Flip.Game.GameStartup.FindContentDir();

    /// <summary>
    /// Kills a process that is playing a clip and checks that the next FfmpegVideoDecoder, given
    /// the same pid file, ends the decoder left behind. A decoder that outlives the kill is only
    /// noted; one that outlives the next start fails the trial.
    /// </summary>
    private static CaseResult LeftoverDecoder(int trials)
    {
        var result = new CaseResult("a decoder left by a killed game");
        if (OnPath("ffmpeg") is null)
        {
            result.Note = "not run: no ffmpeg";
            return result;
        }
        string clip = Path.Combine(ContentDir, "promotion-sample", "videos", "board-level3.mp4");
        for (int i = 0; i < trials; i++)
        {
            using var decoy = new Decoy();
            Directory.CreateDirectory(decoy.Data);
            string pidFile = Path.Combine(decoy.Data, FfmpegVideoDecoder.LeftoverFileName);
            // A game that plays a looping clip, killed without warning.
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // Runs this same assembly as the child, with the switch and the two arguments that
            // VideoChild takes.
            start.ArgumentList.Add(typeof(HardeningTrials).Assembly.Location);
            foreach (string a in new[] { "--battery-video-child", pidFile, clip }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            // Blocks until the child has spoken, so the decoder process exists by the time its
            // children are listed.
            string? ready = child.StandardOutput.ReadLine();
            // Has to come before the kill: once the parent is dead, the system gives its children
            // another parent and they can no longer be found this way.
            var decoders = Children(child.Id);
            child.Kill();
            child.WaitForExit();
            // Leaves half a second for decoders that end by themselves once the game is gone, so
            // that the survivors are only those that stay.
            Thread.Sleep(500);
            int survivors = decoders.Count(Alive);
            // The next start ends whatever is left.
            using (new FfmpegVideoDecoder(pidFile)) { }
            Thread.Sleep(200);
            int after = decoders.Count(Alive);
            string? failure = ready != "playing" ? $"the child did not play: {ready}" : decoders.Count == 0 ? "no decoder was seen" : null;
            if (after > 0) failure ??= $"{after} decoder(s) outlived the game and its next start";
            // Ends what is still alive, so one failed trial leaves no decoder running into the
            // next. A process that went away meanwhile raises ArgumentException.
            foreach (int pid in decoders.Where(Alive)) try { Process.GetProcessById(pid).Kill(); } catch (ArgumentException) { }
            result.Add(failure);
            if (survivors > 0) result.Note = $"{survivors} outlived the kill and were ended by the next start";
        }
        return result;
    }

    /// <summary>
    /// Lists the direct children of a process by reading the stat file of each numbered folder in
    /// /proc. Processes that end during the walk, or cannot be read, are skipped.
    /// </summary>
    private static List<int> Children(int parent)
    {
        var found = new List<int>();
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The program name stands in brackets and may itself hold spaces or brackets, so
                // the split starts after the last one. "812 (ffmpeg) S 640 ..." leaves "S" and
                // "640", and the second field is the parent's id.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                if (int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) == parent) found.Add(pid);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException) { }
        }
        return found;
    }

    /// <summary>
    /// Reads the state letter that follows the bracketed name. Z is a process that has ended but
    /// was not yet collected by its parent, which counts as dead, as does one whose stat file is
    /// gone.
    /// </summary>
    private static bool Alive(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            return stat[(stat.LastIndexOf(')') + 2)] != 'Z';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The child of the leftover case: opens a decoder on a looping clip, says so, and waits to be killed.</summary>
    public static int VideoChild(string pidFile, string clip)
    {
        // Not disposed, because the parent ends this process by a kill and the test is about what
        // such an end leaves behind.
        var decoder = new FfmpegVideoDecoder(pidFile);
        var stream = decoder.Open(clip, loop: true);
        var frame = new byte[4 * 480 * 360];
        var sw = Stopwatch.StartNew();
        while (stream != null && stream.TryCopyFrame(sw.Elapsed.TotalSeconds, frame) < 0 && sw.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
        // LeftoverDecoder waits for this line and fails the trial on anything but "playing".
        Console.WriteLine(stream == null ? "no stream" : "playing");
        // Keeps the decoder in use until the parent kills the process, so the return below is not
        // reached.
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>
    /// Plants a link or a FIFO under names the game uses in its data folder, then runs the game and
    /// a level download on it. The stored level 13 must be shown, and nothing behind a link may
    /// change.
    /// </summary>
    private static CaseResult LinksAndFifos()
    {
        var result = new CaseResult("links and FIFOs in the data folder");
        // Answers with the full shipped text, so the download has valid levels to store and gets
        // as far as writing.
        using var server = new Server((path, s, stop) => Server.Answer(s, "200 OK", "", Shipped.Text, stop));
        var cases = new (string Name, string What)[]
        {
            ("ADCache", "link"), ("Config", "link"), ("flip.log", "link"), ("flip.log", "fifo"), ("settings.json", "fifo"),
            ("settings.json", "link"), ("secure.key", "link"), ("sub", "link, key file under it"), ("gold", "link"),
            ("ADCache/x.part", "link"), ("Config/LevelConfig.txt", "fifo"),
        };
        foreach (var (name, what) in cases)
        {
            using var decoy = new Decoy();
            Seed(decoy.Data, 13);
            string target = Path.Combine(decoy.Data, name);
            // Makes ADCache or Config for the two names with a slash. For the others the parent is
            // the data folder, which already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (File.Exists(target)) File.Delete(target);
            // The link leads to something of the kind the game expects there: settings.json to
            // notes.txt, ADCache/x.part to the foreign x.part, and a folder name such as gold to
            // theirs itself.
            if (what.StartsWith("link", StringComparison.Ordinal))
                File.CreateSymbolicLink(target, name is "flip.log" or "settings.json" or "secure.key" || name.Contains('/')
                    ? Path.Combine(decoy.Theirs, name.Contains('/') ? "x.part" : "notes.txt") : decoy.Theirs);
            else Process.Start("mkfifo", [target])!.WaitForExit();
            var env = new Dictionary<string, string>();
            // Puts the key file under sub, which is a link to theirs. A key written through it
            // would be a new entry there, and Touched would find it.
            if (what.Contains("key file")) env["FLIP_Storage__SecureKeyFile"] = "sub/made.key";
            string? failure = null;
            var run = FlipRun.Run(["run", "--headless", "--data-dir", decoy.Data, "--moves", "R"], TimeSpan.FromSeconds(60), environment: env);
            if (!LastDump(run).Contains("\"UIShowLevelCount\":\"13\"")) failure = "the stored level 13 is not shown";
            var download = FlipRun.Run(["levels", "download", "--url", server.Url + "/levels.txt", "--data-dir", decoy.Data], TimeSpan.FromSeconds(60), environment: env);
            // Judge looks only at the trace of the game run, so one from the download is counted
            // here.
            if (download.Trace is { } t) { failure ??= "download: " + t; result.Traces++; }
            // The decoy is compared after both commands, so an entry touched by either is found.
            result.Add(Judge(result, run, decoy, failure is null ? null : $"{name} as {what}: {failure}"));
        }
        return result;
    }

    /// <summary>
    /// Starts the game without a usable home, so that its data goes to the temporary folder, where
    /// the expected name is already taken by a link, a file or a folder. Two runs must agree on one
    /// private folder and carry the progress over.
    /// </summary>
    private static CaseResult PlantedFallback(int trials)
    {
        var result = new CaseResult("a planted fallback folder");
        if (OperatingSystem.IsWindows()) return result;
        string[] plants = ["link to a world-writable folder", "a file", "another user's folder"];
        for (int i = 0; i < trials * plants.Length; i++)
        {
            using var decoy = new Decoy();
            // The system's temporary folder of this run: the data folder is made in it.
            string temp = decoy.Data;
            // The temporary folder of the run is the decoy's data folder, which the snapshot
            // skips. Only what gets written through the planted link into theirs counts as
            // outside.
            Directory.CreateDirectory(temp);
            string shared = Path.Combine(temp, $"flip-{FileFacts.CurrentUserId}");
            string plant = plants[i % plants.Length];
            switch (plant)
            {
                case "a file": File.WriteAllText(shared, ""); break;
                case "another user's folder":
                    Directory.CreateDirectory(shared);
                    // Only root may give a folder away. For other users it keeps its owner, and
                    // the trial runs with a folder of their own.
                    if (FileFacts.CurrentUserId == 0) Process.Start("chown", ["65534:65534", shared])!.WaitForExit();
                    break;
                default: File.CreateSymbolicLink(shared, decoy.Theirs); break;
            }
            // No home: the data folder falls back to the temporary folder of this run.
            var env = new Dictionary<string, string> { ["HOME"] = "nohome", ["XDG_DATA_HOME"] = "", ["FLIP_DATA_DIR"] = "", ["TMPDIR"] = temp };
            var first = FlipRun.Run(["run", "--headless", "--moves", "R R"], environment: env);
            // Without moves, this run can show level 2 only if it found the folder in which the
            // first run passed level 1.
            var second = FlipRun.Run(["run", "--headless", "--moves", ""], environment: env);
            string? failure = first.Trace ?? second.Trace;
            if (!LastDump(second).Contains("\"UIShowLevelCount\":\"2\"")) failure ??= "the progress did not carry over to the next run";
            // Keeps the real folders owned by the current user, which leaves out a planted link, a
            // planted file and a folder given to someone else.
            var folders = Directory.GetFileSystemEntries(temp, "flip-*").Where(p => FileFacts.Of(p).Kind == FileKind.Directory && FileFacts.Of(p).OwnerId == FileFacts.CurrentUserId).ToList();
            // The mask 0077 covers the rights of the group and of others. Mode 0700 passes; 0750
            // leaves 0050 and fails.
            if (folders.Any(f => (File.GetUnixFileMode(f) & (UnixFileMode)0b000_111_111) != 0)) failure ??= "the fallback folder is open to others";
            // Two entries are fine: the planted one and a single folder used by both runs. A third
            // means that the second run did not find the first one's folder.
            if (plant != "another user's folder" && Directory.GetFileSystemEntries(temp, "flip-*").Length > 2) failure ??= "each run made a folder of its own";
            // The planted entry itself is the other user's; it must stay as it was.
            if (plant == "a file" && new FileInfo(shared).Length != 0) failure ??= "the planted file was written";
            result.Add(Judge(result, first, decoy, failure is null ? null : $"{plant}: {failure}"));
        }
        return result;
    }

    /// <summary>
    /// Offers a download that is too short: one line, ten lines or nothing. The game must not keep
    /// it and must go on with its own levels.
    /// </summary>
    private static CaseResult OneLevelDownload(int trials)
    {
        var result = new CaseResult("a one-level download");
        string[] lines = Shipped.Text.Split('\n');
        var texts = new[] { lines[0] + "\n", string.Join('\n', lines.Take(10)) + "\n", "" };
        // The number in the path selects the text: "/4.txt" gives 4, and 4 % 3 = 1 selects the ten
        // lines. The address therefore has to carry the trial number, as it does below.
        using var server = new Server((path, s, stop) => Server.Answer(s, "200 OK", "", texts[int.Parse(path.Trim('/').Split('.')[0]) % texts.Length], stop));
        for (int i = 0; i < trials * texts.Length; i++)
        {
            using var decoy = new Decoy();
            Seed(decoy.Data, 2);
            var download = FlipRun.Run(["levels", "download", "--url", $"{server.Url}/{i}.txt", "--data-dir", decoy.Data]);
            string? failure = download.Trace;
            // For the ten lines this is the check that counts, because such a text has a fifth
            // line as well and level 5 could still load from it.
            if (File.Exists(Path.Combine(decoy.Data, "Config", "LevelConfig.txt"))) failure ??= "the short text was kept";
            // Level 5 lies beyond the one-line text, so playing it shows whether the shipped
            // levels are still in use.
            var run = FlipRun.Run(["run", "--headless", "--data-dir", decoy.Data, "--level", "5", "--moves", Shipped.Solution(5)]);
            if (!run.StdOut.Contains("\"level\":5,\"line\":5", StringComparison.Ordinal)) failure ??= "level 5 does not load line 5";
            result.Add(Judge(result, run, decoy, failure));
        }
        return result;
    }
}
