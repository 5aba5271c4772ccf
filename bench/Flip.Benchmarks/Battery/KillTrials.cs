/*
 * Runs the headless game as a child process, kills it, and reads the database from outside to see
 * what survived. The trials of a group share one data folder, so each run normally continues from
 * what the last one left. The first run is left to finish, and its time sets the range for the
 * later kill moments. A pass counts as reported once the child prints a line containing
 * "levelPassed".
 */
using System.Diagnostics;

namespace Flip.Benchmarks.Battery;

/// <summary>kill -9 at random moments of a run that passes a level, and at the instant the write-ahead log grows
/// (inside a commit). After every kill the file must be sound and the stored level at least the last one passed.</summary>
public static class KillTrials
{
    public static IEnumerable<CaseResult> Run(int randomTrials, int midCommitTrials, Random rng)
    {
        yield return Trials("kill -9 at a random moment", randomTrials, rng, midCommit: false);
        yield return Trials("kill -9 inside a commit", midCommitTrials, rng, midCommit: true);
    }

    private static CaseResult Trials(string name, int count, Random rng, bool midCommit)
    {
        var result = new CaseResult(name);
        string data = Stored.NewFolder("kill");
        double fullRun = 0;
        int killedRunning = 0, killedAfterPass = 0, atLogChange = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var before = Stored.Read(data);
                long stored = before.Level ?? 1;
                if (stored > 200)
                {
                    Stored.Remove(data);
                    Directory.CreateDirectory(data);
                    stored = 1;
                }
                int level = (int)stored;
                var kill = KillOnce(data, level, rng, midCommit, fullRun);
                bool passed = kill.Passed;
                // Only a run left to finish returns a time above 0, so this is set once and later
                // trials are killed.
                if (fullRun == 0 && kill.Took > 0) fullRun = kill.Took;
                if (kill.KilledRunning) killedRunning++;
                if (kill.KilledRunning && passed) killedAfterPass++;
                if (kill.AtLogChange) atLogChange++;
                var after = Stored.Read(data);
                // A reported pass must be on disk: after passing level 7 at least 8 is expected.
                // Without a report the level read before the run is the floor, and a higher one is
                // fine, since the pass may be stored before its line is read.
                long expected = passed ? level + 1 : (before.Level ?? 0);
                // "no file" is accepted here because a kill can come before the database is made;
                // if a level was expected, the next test still fails.
                string? failure = after.Integrity != "ok" && after.Integrity != "no file" ? $"trial {i}: integrity {after.Integrity}"
                    : (after.Level ?? 0) < expected ? $"trial {i}: stored level {after.Level} after a kill, expected at least {expected}"
                    : after.LevelRows > 1 ? $"trial {i}: {after.LevelRows} rows for the level"
                    : null;
                result.Add(failure);
            }
        }
        finally
        {
            Stored.Remove(data);
        }
        result.Note = $"{killedRunning} killed while running ({killedAfterPass} of them after the pass was reported" +
                      (midCommit ? $", {atLogChange} the instant the log grew)" : ")") + $"; a whole run takes {fullRun:F2} s";
        return result;
    }

    /// <summary>
    /// Took is 0 for a run that was not left to finish.
    /// </summary>
    private readonly record struct Kill(bool Passed, double Took, bool KilledRunning, bool AtLogChange);

    // Returns whether the run reported the pass before it died, and (for a run left to finish) how long it took.
    private static Kill KillOnce(string data, int level, Random rng, bool midCommit, double fullRun)
    {
        var args = new[] { "run", "--headless", "--data-dir", data, "--level", level.ToString(), "--moves", Shipped.Solution(level) };
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(FlipRun.StartInfo(args))!;
        p.StandardInput.Close();
        bool passed = false;
        p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("\"levelPassed\"") == true) passed = true; };
        // Standard error is read and dropped, so a full pipe cannot block the child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (fullRun == 0)
        {
            p.WaitForExit();
            return new Kill(passed, sw.Elapsed.TotalSeconds, false, false);
        }
        bool atLogChange = false;
        if (midCommit)
        {
            // Kill at the n-th change of the write-ahead log: within microseconds of a commit's first write.
            string wal = Path.Combine(data, "flip.db-wal");
            // Up to the last commits of the run, which store the pass.
            int n = rng.Next(1, Shipped.Solution(level).Split(' ', StringSplitOptions.RemoveEmptyEntries).Length + 6);
            (long, DateTime) last = Stamp(wal);
            // Polls without sleeping to stay close to the write. If the log changes fewer than n
            // times, the loop ends with the child or after three full runs, and no log change is
            // claimed.
            while (!p.HasExited && sw.Elapsed.TotalSeconds < fullRun * 3)
            {
                var now = Stamp(wal);
                // n goes down only on a change, so n = 3 stops at the third one.
                if (now != last && --n == 0)
                {
                    atLogChange = true;
                    break;
                }
                last = now;
            }
        }
        else
        {
            // With a full run of 2 s the moment lies between 0 and 2.4 s, so some kills come after
            // the end and are not counted as running.
            double at = rng.NextDouble() * fullRun * 1.2;
            while (!p.HasExited && sw.Elapsed.TotalSeconds < at) Thread.SpinWait(1000);
        }
        bool running = !p.HasExited;
        try { p.Kill(); } catch (InvalidOperationException) { }
        // Besides the exit, this waits for the redirected output to end, so passed is final when
        // it is returned.
        p.WaitForExit();
        return new Kill(passed, 0, running, atLogChange && running);
    }

    /// <summary>
    /// A missing file gives length -1, so its creation counts as a change. The time is compared
    /// too, because the log can be rewritten from its start without growing.
    /// </summary>
    private static (long, DateTime) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, default);
    }
}
