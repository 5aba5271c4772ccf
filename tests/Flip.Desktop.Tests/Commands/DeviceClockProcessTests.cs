using Flip.Desktop.Hosting;
using Flip.Desktop.Tests.Rendering;
using Microsoft.Data.Sqlite;

namespace Flip.Desktop.Tests.Commands;

/// <summary>The device clock of a scripted run, read back from the times the game stamps on its analytics events.</summary>
public sealed class DeviceClockProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("flip-clock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Script(string text)
    {
        var path = Path.Combine(_dir, "clock.flip");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Every analytics event of the run, with its device time.</summary>
    private static List<(string Name, DateTime Utc)> Events(string data)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(data, "flip.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, time_us FROM analytics_history ORDER BY id";
        using var reader = command.ExecuteReader();
        var rows = new List<(string, DateTime)>();
        while (reader.Read()) rows.Add((reader.GetString(0), DateTime.UnixEpoch.AddTicks(reader.GetInt64(1) * 10)));
        return rows;
    }

    private List<(string Name, DateTime Utc)> Play(string name, params string[] args)
    {
        var data = Path.Combine(_dir, "data-" + name);
        var run = FlipProcess.Run(["play", "--seed", "1", "--data-dir", data, "--screenshot", Path.Combine(_dir, name + ".png"), .. args]);
        Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
        return Events(data);
    }

    [DisplayFact]
    public void A_scripted_window_run_moves_its_device_clock_with_its_frames_and_repeats()
    {
        Assert.True(DisplayCheck.HasDisplay(), "CI=true but there is no display: the rendering tests must run under xvfb-run");
        // Two seconds of script, then the level starts: its start is stamped 2 s (and a frame or two) after the clock's start.
        var script = Script("wait 2\nclick playBtn\nwait 0.5\n");
        var start = new DateTime(2031, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        var first = Play("first", "--script", script, "--frames", "1", "--clock", "2031-03-04T05:06:07Z");
        var levelStart = first.Last(e => e.Name == "level_start").Utc;
        Assert.InRange(levelStart, start.AddSeconds(2), start.AddSeconds(2.1));
        Assert.All(first, e => Assert.InRange(e.Utc, start, start.AddSeconds(2.6)));

        // The same run again stamps the same times to the microsecond: nothing in it read the real clock.
        var second = Play("second", "--script", script, "--frames", "1", "--clock", "2031-03-04T05:06:07Z");
        Assert.Equal(first, second);

        // Without --clock it starts where a headless run starts.
        var headlessStart = Flip.Engine.HeadlessHost.DefaultClockStart;
        var plain = Play("plain", "--script", script, "--frames", "1");
        Assert.Equal(first.Select(e => (e.Name, e.Utc - start)), plain.Select(e => (e.Name, e.Utc - headlessStart)));
    }

    [Fact]
    public void A_headless_run_starts_its_device_clock_at_the_given_time()
    {
        var data = Path.Combine(_dir, "data-headless");
        var run = FlipProcess.Run(["run", "--headless", "--data-dir", data, "--moves", "R", "--clock", "2030-06-01T12:00:00+03:00"]);
        Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
        var events = Events(data);
        Assert.NotEmpty(events);
        var start = new DateTime(2030, 6, 1, 9, 0, 0, DateTimeKind.Utc);
        Assert.All(events, e => Assert.InRange(e.Utc, start, start.AddSeconds(10)));
    }
}
