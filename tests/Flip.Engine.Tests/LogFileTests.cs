using System.Diagnostics;

namespace Flip.Engine.Tests;

public class LogFileTests
{
    // Another program appends to the same log (as a shell's ">>" does) while the game logs: no line may be lost or torn.
    [Fact]
    public void Lines_of_another_writer_appending_at_the_same_time_are_neither_lost_nor_torn()
    {
        if (OperatingSystem.IsWindows()) return;
        string folder = Path.Combine(Path.GetTempPath(), "flip-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "flip.log");
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        long max = Log.MaxFileBytes;
        Log.MaxFileBytes = long.MaxValue; // every line must stay in the one file here
        try
        {
            Log.OpenFile(file);
            var other = Process.Start(new ProcessStartInfo("sh")
            {
                ArgumentList = { "-c", $"i=0; while [ $i -lt 400 ]; do echo \"other line $i of the other writer\" >> '{file}'; i=$((i+1)); done" },
                UseShellExecute = false,
            })!;
            int mine = 0;
            while (!other.HasExited || mine < 400) Log.Info($"game line {mine++} of the game");
            other.WaitForExit();
            Log.CloseFile();

            string[] lines = File.ReadAllLines(file);
            Assert.Equal(400, lines.Count(l => l.StartsWith("other line ", StringComparison.Ordinal) && l.EndsWith(" of the other writer", StringComparison.Ordinal)));
            Assert.Equal(mine, lines.Count(l => l.Contains(" game line ", StringComparison.Ordinal) && l.EndsWith(" of the game", StringComparison.Ordinal)));
            Assert.Equal(400 + mine, lines.Length);
        }
        finally
        {
            Log.CloseFile();
            Log.ToConsole = console;
            Log.MaxFileBytes = max;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_link_a_fifo_or_a_folder_at_the_log_s_name_is_set_aside_with_one_line_and_a_new_log_begins(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        string folder = Path.Combine(Path.GetTempPath(), "flip-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "flip.log");
        string others = Path.Combine(folder, "someone-elses.txt");
        File.WriteAllText(others, "theirs\n");
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            switch (what)
            {
                case "link": File.CreateSymbolicLink(file, others); break;
                case "fifo":
                    using (var mkfifo = Process.Start("mkfifo", [file])) Assert.True(mkfifo.WaitForExit(10_000));
                    break;
                default: Directory.CreateDirectory(file); break;
            }

            // On a FIFO an open that blocks would never come back: it runs on a thread of its own.
            var opening = new Thread(() => Log.OpenFile(file)) { IsBackground = true };
            opening.Start();
            Assert.True(opening.Join(TimeSpan.FromSeconds(10)), "the log file did not open");
            Log.Info("after the start");
            Log.CloseFile();

            Assert.Equal("theirs\n", File.ReadAllText(others));
            Assert.Equal(FileKind.Regular, FileFacts.Of(file).Kind);
            string aside = Assert.Single(Directory.GetFileSystemEntries(folder, "flip.log.broken-*"));
            string[] lines = File.ReadAllLines(file);
            Assert.Single(lines, l => l.Contains("warning: log file " + file) && l.Contains(aside));
            Assert.Contains(lines, l => l.EndsWith("after the start", StringComparison.Ordinal));
        }
        finally
        {
            Log.CloseFile();
            Log.ToConsole = console;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_log_is_turned_over_past_its_limit_and_a_very_long_line_is_cut()
    {
        string folder = Path.Combine(Path.GetTempPath(), "flip-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "flip.log");
        bool console = Log.ToConsole;
        long max = Log.MaxFileBytes;
        Log.ToConsole = false;
        Log.MaxFileBytes = 20_000;
        try
        {
            // A log already past the limit from an earlier run is turned over at the start.
            File.WriteAllText(file, new string('x', 30_000) + "\n");
            Log.OpenFile(file);
            Assert.Equal(30_001, new FileInfo(file + ".1").Length);
            for (int i = 0; i < 2000; i++) Log.Info($"line {i} of the run");
            Log.Info(new string('s', 1_000_000));
            Log.CloseFile();

            Assert.InRange(new FileInfo(file).Length, 1, 20_000 + Log.MaxLineChars + 200);
            Assert.InRange(new FileInfo(file + ".1").Length, 1, 20_000 + Log.MaxLineChars + 200);
            string last = File.ReadAllLines(file)[^1];
            Assert.EndsWith($"... ({1_000_000 - Log.MaxLineChars} more characters)", last);
            Assert.Contains("line 1999 of the run", File.ReadAllText(file) + File.ReadAllText(file + ".1"));
        }
        finally
        {
            Log.CloseFile();
            Log.ToConsole = console;
            Log.MaxFileBytes = max;
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("download from http://user:pass@example.test/levels failed", "download from http://***@example.test/levels failed")]
    [InlineData("https://token@host.test/a and ftp://a:b@c.test", "https://***@host.test/a and ftp://***@c.test")]
    [InlineData("http://host.test/?mail=a@b.test", "http://host.test/?mail=a@b.test")]
    [InlineData("no address, just me@home", "no address, just me@home")]
    public void Credentials_in_web_addresses_are_not_written(string line, string written) => Assert.Equal(written, Log.Redact(line));
}
