/*
 * Runs the game's program as a child process on a temporary data folder and judges it by its exit
 * code, its output and the files it leaves. The tests first put the folder into a state (lock held
 * by this process, run killed midway, modes narrowed), then start the program on it or read
 * flip.db directly through StoredLevel. Unprivileged supplies the command prefix that the two
 * read-only tests need when they run as root.
 */
using System.Diagnostics;
using Flip.Desktop.Commands;
using Flip.Desktop.Tests.Rendering;
using Flip.Game.State;
using Microsoft.Data.Sqlite;

namespace Flip.Desktop.Tests.Commands;

/// <summary>The data folder across processes: one writer at a time, progress that survives a killed process, and a
/// folder the game may only read.</summary>
public sealed class DataFolderProcessTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("flip-folder-").FullName;

    public void Dispose()
    {
        // On Unix, removing files needs write and execute on their directory, and a test may have
        // taken the write bit away, so the mode comes back before the delete.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_data, recursive: true);
    }

    private static long? StoredLevel(string db)
    {
        // Without pooling, disposing the connection closes the file, so this helper leaves no
        // handle open when Dispose deletes the folder.
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = 'UIShowLevelCount'";
        // SQLite integers arrive as long; a missing row or a value of another type becomes null,
        // which fails the caller's comparison instead of throwing.
        return command.ExecuteScalar() as long?;
    }

    [Fact]
    public void A_second_process_on_a_folder_in_use_says_so_in_one_line_and_writes_nothing()
    {
        using (var folder = DataFolderLock.TryTake(_data))
        {
            Assert.NotNull(folder);
            // Nothing in the folder holds the lock: whatever is deleted there, the folder stays taken.
            File.WriteAllText(Path.Combine(_data, "flip.lock"), "");
            foreach (string file in Directory.GetFiles(_data)) File.Delete(file);
            var run = FlipProcess.Run(["run", "--headless", "--data-dir", _data, "--moves", "R R"], timeout: TimeSpan.FromSeconds(60));

            Assert.Equal(ExitCodes.Failure, run.ExitCode);
            Assert.Equal(DataFolderLock.InUseMessage(_data), run.StdErr.Trim());
            Assert.Equal("", run.StdOut);
            Assert.False(File.Exists(Path.Combine(_data, "flip.db")));
        }

        // The same command succeeds once the using block has released the lock, so the refusal
        // above came from the lock and not from the arguments.
        var free = FlipProcess.Run(["run", "--headless", "--data-dir", _data, "--moves", "R R"], timeout: TimeSpan.FromSeconds(60));
        Assert.Equal(ExitCodes.Ok, free.ExitCode);
        Assert.Equal(2L, StoredLevel(Path.Combine(_data, "flip.db")));
    }

    [DisplayFact]
    public void The_window_refuses_a_folder_in_use_before_it_opens()
    {
        using var folder = DataFolderLock.TryTake(_data);
        var run = FlipProcess.Run(["play", "--data-dir", _data, "--frames", "1"], timeout: TimeSpan.FromSeconds(60));

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        Assert.Equal(DataFolderLock.InUseMessage(_data), run.StdErr.Trim());
    }

    // The pass is committed before the game says it happened: a kill at that moment keeps it.
    [Fact]
    public async Task A_pass_reported_before_a_kill_is_stored_after_it()
    {
        string script = Path.Combine(_data, "pass-then-wait.flip");
        // Two rolls pass the level; the 50 waits of 3600 s then add 180,000 s of scripted time, to
        // keep the process running until the kill arrives.
        File.WriteAllText(script, "click playBtn\nswipe Right\nsettle\nswipe Right\nsettle\n" + string.Concat(Enumerable.Repeat("wait 3600\n", 50)));
        using var flip = Process.Start(FlipProcess.StartInfo(["run", "--headless", "--data-dir", _data, "--script", script]))!;
        var passed = new TaskCompletionSource();
        // The handler runs on another thread, and TrySetResult tolerates a second matching line.
        // At the end of the stream Data is null and the condition is false.
        flip.OutputDataReceived += (_, e) => { if (e.Data?.Contains("\"levelPassed\"") == true) passed.TrySetResult(); };
        flip.BeginOutputReadLine();
        flip.BeginErrorReadLine();

        await passed.Task.WaitAsync(TimeSpan.FromSeconds(60));
        flip.Kill();
        // Kill does not wait for the end, so this makes sure the process is gone before its
        // database is read.
        flip.WaitForExit();

        Assert.Equal(2L, StoredLevel(Path.Combine(_data, "flip.db")));
    }

    // Root passes every file mode; without its override capability the folder is read-only to it too.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static IReadOnlyList<string>? Unprivileged()
    {
        // Tries the mode on a real file instead of asking who the user is: an append that succeeds
        // on a read-only file means that modes do not bind this process.
        string probe = Path.Combine(Path.GetTempPath(), "flip-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "x");
        File.SetUnixFileMode(probe, UnixFileMode.UserRead);
        bool privileged;
        try
        {
            File.AppendAllText(probe, "y");
            privileged = true;
        }
        catch (UnauthorizedAccessException)
        {
            privileged = false;
        }
        File.Delete(probe);
        // An empty list means no prefix is needed; null means modes are bypassed and setpriv is
        // not there to change that, and the callers then return early.
        if (!privileged) return [];
        return File.Exists("/usr/bin/setpriv") ? ["/usr/bin/setpriv", "--bounding-set=-all", "--inh-caps=-all", "--"] : null;
    }

    [Fact]
    public void A_read_only_folder_shows_the_stored_progress_and_changes_nothing()
    {
        if (OperatingSystem.IsWindows() || Unprivileged() is not { } wrapper) return;
        var made = FlipProcess.Run(["run", "--headless", "--data-dir", _data, "--moves", "", "--pref", "UIShowLevelCount=7", "--pref", "starCount=4"],
            timeout: TimeSpan.FromSeconds(60));
        Assert.Equal(ExitCodes.Ok, made.ExitCode);
        string db = Path.Combine(_data, "flip.db");
        byte[] before = File.ReadAllBytes(db);
        File.SetUnixFileMode(db, UnixFileMode.UserRead);
        // Execute stays so that the files inside can still be opened; without write nothing can be
        // created beside the database, a SQLite journal included.
        File.SetUnixFileMode(_data, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var run = FlipProcess.Run(["run", "--headless", "--data-dir", _data, "--moves", "R"], timeout: TimeSpan.FromSeconds(60), wrapper: wrapper);

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        string dump = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.Contains("\"level\":7", dump);
        Assert.Contains("\"starCount\":\"4\"", dump);
        Assert.Equal(before, File.ReadAllBytes(db));
        // Sorted because GetFiles promises no order; a leftover journal or lock file would make
        // the list longer.
        Assert.Equal(["flip.db", "flip.log", "secure.key"], Directory.GetFiles(_data).Select(f => Path.GetFileName(f)).Order().ToArray());
    }

    [DisplayFact]
    public void The_window_on_a_read_only_database_says_once_that_progress_cannot_be_saved()
    {
        if (OperatingSystem.IsWindows() || Unprivileged() is not { } wrapper) return;
        FlipProcess.Run(["run", "--headless", "--data-dir", _data, "--moves", "", "--pref", "UIShowLevelCount=7"], timeout: TimeSpan.FromSeconds(60));
        File.SetUnixFileMode(Path.Combine(_data, "flip.db"), UnixFileMode.UserRead);
        string shot = Path.Combine(Path.GetTempPath(), "flip-ro-" + Guid.NewGuid().ToString("N") + ".png");

        var run = FlipProcess.Run(["play", "--data-dir", _data, "--screenshot", shot, "--frames", "2"], timeout: TimeSpan.FromSeconds(90), wrapper: wrapper);
        File.Delete(shot);

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Single(run.StdErr.Split('\n'), l => l.Contains("progress cannot be saved"));
    }
}
