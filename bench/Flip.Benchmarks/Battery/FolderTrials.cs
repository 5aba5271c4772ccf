/*
 * Checks what the game does when it may not write to its data folder or when another instance
 * holds it. Seed first creates a real store by running the game, and each check then runs the game
 * on it and compares output, exit code and files. The read-only check needs a process that obeys
 * file modes, so Unprivileged finds out whether a wrapper is needed. The instance check takes the
 * folder lock in this process first, then races two real game processes.
 */
using System.Diagnostics;
using Flip.Game.State;

namespace Flip.Benchmarks.Battery;

/// <summary>Read-only databases and folders, and two instances on one data folder.</summary>
public static class FolderTrials
{
    public static IEnumerable<CaseResult> Run(int raceTrials)
    {
        yield return ReadOnly();
        yield return TwoInstances(raceTrials);
    }

    // Root passes every file mode; with no capabilities left it obeys them like anyone.
    private static IReadOnlyList<string>? Unprivileged()
    {
        if (OperatingSystem.IsWindows()) return null;
        string probe = Path.Combine(Path.GetTempPath(), "flip-battery-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "x");
        // The append below tries the file mode in practice: if it succeeds on a file marked
        // read-only, this process is privileged.
        File.SetUnixFileMode(probe, UnixFileMode.UserRead);
        bool privileged;
        try { File.AppendAllText(probe, "y"); privileged = true; }
        catch (UnauthorizedAccessException) { privileged = false; }
        File.Delete(probe);
        if (!privileged) return [];
        return File.Exists("/usr/bin/setpriv") ? ["/usr/bin/setpriv", "--bounding-set=-all", "--inh-caps=-all", "--"] : null;
    }

    /// <summary>
    /// Stores the given level and four stars by running the game with no moves. With crashLeftLog a
    /// second run is started and killed, and both runs have ended when the folder is returned.
    /// </summary>
    private static string Seed(int level, bool crashLeftLog = false)
    {
        string data = Stored.NewFolder("folder");
        FlipRun.Run(["run", "--headless", "--data-dir", data, "--moves", "", "--pref", $"UIShowLevelCount={level}", "--pref", "starCount=4"]);
        if (crashLeftLog)
        {
            // A run killed after its commits leaves the write-ahead log beside the file.
            using var p = Process.Start(FlipRun.StartInfo(["run", "--headless", "--data-dir", data, "--level", level.ToString(), "--script", WaitScript()]))!;
            p.StandardInput.Close();
            // Gives the second run time to start and commit something before it is killed.
            Thread.Sleep(1500);
            p.Kill();
            p.WaitForExit();
        }
        return data;
    }

    private static string? _waitScript;

    /// <summary>
    /// Writes the script once per process and returns the same path afterwards; the process id in
    /// the name keeps two batteries apart. The waits come after a swipe and a settle and keep the
    /// run busy until Seed kills it.
    /// </summary>
    private static string WaitScript()
    {
        if (_waitScript != null) return _waitScript;
        _waitScript = Path.Combine(Path.GetTempPath(), $"flip-battery-wait-{Environment.ProcessId}.flip");
        File.WriteAllText(_waitScript, "click playBtn\nswipe Right\nsettle\n" + string.Concat(Enumerable.Repeat("wait 3600\n", 40)));
        return _waitScript;
    }

    private static CaseResult ReadOnly()
    {
        var result = new CaseResult("read-only folders");
        var wrapper = Unprivileged();
        if (wrapper is null || OperatingSystem.IsWindows())
        {
            // No trial is added, so the case shows 0 tried and 0 lost and does not fail the
            // battery.
            result.Note = "not run: privileged and no setpriv to drop the privilege";
            return result;
        }
        foreach (string what in new[] { "file", "folder", "both", "both, log left by a crash", "folder, log left by a crash" })
        {
            string data = Seed(12, crashLeftLog: what.Contains("crash"));
            long? stored = Stored.Read(data).Level;
            string db = Path.Combine(data, "flip.db");
            // The bytes are taken before the modes change and before the game runs; the loop below
            // compares the files against them.
            var before = Directory.GetFiles(data).ToDictionary(f => f, File.ReadAllBytes);
            if (what.StartsWith("file") || what.StartsWith("both")) File.SetUnixFileMode(db, UnixFileMode.UserRead);
            // Without the write bit no file can be created or deleted in the folder, but files
            // already there can still be written. That is why the "folder" cases are judged
            // differently from "both".
            if (what.StartsWith("folder") || what.StartsWith("both")) File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            var run = FlipRun.Run(["run", "--headless", "--data-dir", data, "--moves", "R"], wrapper: wrapper);
            string? failure = run.Trace;
            // The last line of standard output that is not empty is taken as the dump of the
            // game's state.
            string dump = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
            if (!dump.Contains($"\"level\":{stored},")) failure ??= $"the stored level {stored} is not shown: {dump[..Math.Min(80, dump.Length)]}";
            // The stores and the key stay as they were; the log may grow and SQLite's index of the log is its own.
            foreach (var (path, bytes) in before)
                // (Files that can still be written in a read-only folder may be: progress then is saved.)
                if ((Path.GetFileName(path) is "secure.key" || (Path.GetFileName(path) is "flip.db" or "flip.db-wal" && what != "folder" && !what.StartsWith("folder,"))) &&
                    (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))) failure ??= $"{Path.GetFileName(path)} changed";
            // In the "file" case the folder itself is writable, so new files are allowed there and
            // nowhere else.
            if (what != "file" && Directory.GetFiles(data).Except(before.Keys).FirstOrDefault() is { } made) failure ??= $"{Path.GetFileName(made)} was made";
            result.Add(failure is null ? null : $"{what}: {failure}");
            Stored.Remove(data);
        }
        return result;
    }

    private static CaseResult TwoInstances(int raceTrials)
    {
        var result = new CaseResult("two instances");
        // Another process holds the folder.
        {
            string data = Seed(20);
            var before = File.ReadAllBytes(Path.Combine(data, "flip.db"));
            // This process holds the lock for the whole block, so the child must refuse with exit
            // code 1, one line on standard error and an untouched database.
            using (DataFolderLock.TryTake(data))
            {
                var run = FlipRun.Run(["run", "--headless", "--data-dir", data, "--level", "20", "--moves", Shipped.Solution(20)]);
                string? failure = run.Trace;
                if (run.ExitCode != 1 || !run.StdErr.Contains("already running") || run.StdErr.Trim().Split('\n').Length != 1)
                    failure ??= $"not refused in one line: exit {run.ExitCode}, {run.StdErr.Trim()}";
                if (!File.ReadAllBytes(Path.Combine(data, "flip.db")).AsSpan().SequenceEqual(before)) failure ??= "the database changed";
                result.Add(failure);
            }
            Stored.Remove(data);
        }
        // One instance passes levels while a second one starts; and both started at the same moment.
        for (int i = 0; i < raceTrials; i++)
        {
            string data = Seed(30);
            // Even trials start the second process 200 ms after the first, odd ones right away.
            bool staggered = i % 2 == 0;
            using var first = Process.Start(FlipRun.StartInfo(["run", "--headless", "--data-dir", data, "--level", "30", "--moves", Shipped.Solution(30)]))!;
            first.StandardInput.Close();
            if (staggered) Thread.Sleep(200);
            var second = FlipRun.Run(["run", "--headless", "--data-dir", data, "--level", "30", "--moves", Shipped.Solution(30)]);
            var firstOut = first.StandardOutput.ReadToEnd();
            var firstErr = first.StandardError.ReadToEnd();
            first.WaitForExit();
            string? failure = second.Trace;
            // Each process must either play (exit 0) or refuse with the message (exit 1). One of
            // each is fine, and so are two that played in turn; both refusing adds up to 2 as well
            // and is caught by the check for none played.
            int refused = (first.ExitCode == 1 && firstErr.Contains("already running") ? 1 : 0) + (second.ExitCode == 1 && second.StdErr.Contains("already running") ? 1 : 0);
            int played = (first.ExitCode == 0 ? 1 : 0) + (second.ExitCode == 0 ? 1 : 0);
            if (played + refused != 2) failure ??= $"exits {first.ExitCode} and {second.ExitCode}: {firstErr.Trim()} {second.StdErr.Trim()}";
            if (played == 0) failure ??= "neither played";
            var look = Stored.Read(data);
            // Solving level 30 moves the stored level to 31, so a lower one means the winner's
            // progress was lost.
            if (look.Level < 31 || look.Integrity != "ok") failure ??= $"stored level {look.Level}, integrity {look.Integrity}";
            result.Add(failure);
            _ = firstOut;
            Stored.Remove(data);
        }
        return result;
    }
}
