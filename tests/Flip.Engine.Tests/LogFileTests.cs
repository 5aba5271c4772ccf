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
