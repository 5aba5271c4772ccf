/*
 * Runs "levels check" as a child process, once over files around the size limit and once over the
 * shipped levels, and reads its exit code and printed summary. LevelFile and DataDir prepare the
 * inputs in a temporary folder: a level file of a wanted size, and a data folder whose
 * settings.json may set the limit.
 */
using System.Text;
using Flip.Desktop.Tests.Rendering;

namespace Flip.Desktop.Tests.Commands;

public sealed class LevelsCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "flip-levels-" + Guid.NewGuid().ToString("N"));

    public LevelsCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind, so cleanup
        // does not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Start, two tiles and the goal along the bottom row: two rolls right.
    private static readonly string Level = string.Join(",", Enumerable.Repeat("0", 48)) + ",2,1,1,3,0,0\n";

    private string LevelFile(long atLeastBytes)
    {
        string path = Path.Combine(_dir, $"levels-{atLeastBytes}.txt");
        // Whole levels are appended, so none is cut short and the file may overshoot: a line is
        // 108 bytes, and a request for 2000 gives 19 lines, 2052 bytes.
        var text = new StringBuilder();
        while (text.Length < atLeastBytes) text.Append(Level);
        File.WriteAllText(path, text.ToString());
        return path;
    }

    private string DataDir(long? maxBytes)
    {
        string data = Path.Combine(_dir, "data-" + maxBytes);
        Directory.CreateDirectory(data);
        // With null no settings file is written and the program's default limit applies.
        if (maxBytes is { } max) File.WriteAllText(Path.Combine(data, "settings.json"), $$"""{ "Levels": { "MaxDownloadBytes": {{max}} } }""");
        return data;
    }

    [Fact]
    public void The_check_reads_under_the_size_limit_the_game_reads()
    {
        string big = LevelFile(4 * 1024 * 1024 + 1000);
        string small = LevelFile(2000);
        var cases = new (long? Max, string File, int Exit)[]
        {
            (null, big, 1),                // the default limit
            (8 * 1024 * 1024, big, 0),     // raised in the data folder's settings
            (1000, small, 1),              // lowered
            (1000, "", 0),                 // the shipped text is trusted to the default size
        };
        foreach (var (max, file, exit) in cases)
        {
            string[] args = file == "" ? ["levels", "check", "--data-dir", DataDir(max)] : ["levels", "check", "--levels", file, "--data-dir", DataDir(max)];
            var result = FlipProcess.Run(args, timeout: TimeSpan.FromMinutes(2));
            Assert.True(exit == result.ExitCode, $"limit {max?.ToString() ?? "default"}, {Path.GetFileName(file)}: exit {result.ExitCode}, {result.StdErr}");
            // Exit code 1 alone could also mean bad levels; the message ties it to the size.
            if (exit == 1) Assert.Contains("larger than", result.StdErr);
        }
    }

    [Fact]
    public void The_check_sums_up_each_band_of_levels_and_names_the_hardest()
    {
        var result = FlipProcess.Run(["levels", "check", "--data-dir", DataDir(null)], timeout: TimeSpan.FromMinutes(2));
        Assert.Equal(0, result.ExitCode);
        var lines = result.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Each of these lines must end in "at most N", because the number is parsed from there to
        // the line's end.
        var bands = lines.Where(l => l.StartsWith("levels ", StringComparison.Ordinal)).ToList();
        Assert.Equal("levels 1-30", bands[0].Split(':')[0]);
        Assert.Equal("levels 271-300", bands[^1].Split(':')[0]);
        // Each band's special levels stay short enough for the challenge clock.
        Assert.All(bands, b => Assert.InRange(int.Parse(b[(b.LastIndexOf("at most ", StringComparison.Ordinal) + 8)..]), 1, 20));
        var hardest = lines.Single(l => l.StartsWith("hardest: level ", StringComparison.Ordinal));
        // The fourth word is the number compared: "hardest: level 212, 47, ..." would give 47.
        Assert.True(int.Parse(hardest.Split(' ')[3].TrimEnd(',')) >= 45, hardest);
    }
}
