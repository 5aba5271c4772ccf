using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Flip.Benchmarks;

/// <summary>
/// Start to first frame of the game as a newcomer starts it against the published program: each command run to one
/// frame in a fresh data folder, the commands taking turns, after one run of each that is not counted (the first run
/// of the launcher builds). The figure is the game's own (its --stats line, from the start of its process: a launcher
/// that hands its process over to the program is counted whole) and the command's wall time to its exit.
/// </summary>
public static partial class StartCommands
{
    public sealed record Command(string Name, string File, string[] Args);

    /// <param name="others">More programs to set beside them (an earlier build's published program).</param>
    public static int Run(string root, string published, int rounds, IReadOnlyList<string> others)
    {
        var commands = new List<Command>
        {
            new Command("published program", published, []),
            new Command("./flip", Path.Combine(root, "flip"), []),
            new Command("dotnet run -c Release", "dotnet", ["run", "-c", "Release", "--project", Path.Combine(root, "src", "Flip.Desktop"), "--"]),
            new Command("dotnet run (Debug)", "dotnet", ["run", "--project", Path.Combine(root, "src", "Flip.Desktop"), "--"]),
        };
        commands.AddRange(others.Select(o => new Command(o, o, [])));
        var first = new Dictionary<string, List<double>>();
        var wall = new Dictionary<string, List<double>>();
        foreach (var c in commands) { first[c.Name] = []; wall[c.Name] = []; }
        for (int round = -1; round < rounds; round++)
        {
            foreach (var c in round % 2 == 0 ? commands : Enumerable.Reverse(commands))
            {
                if (Once(c) is not { } figures)
                {
                    Console.Error.WriteLine($"{c.Name} failed");
                    return 1;
                }
                if (round < 0) continue;
                first[c.Name].Add(figures.FirstFrameMs);
                wall[c.Name].Add(figures.WallMs);
            }
        }
        var c0 = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c0, "start to first frame, {0} rounds (median [range]), ratios to the published program round by round", rounds));
        foreach (var c in commands)
        {
            var ratios = first[c.Name].Zip(first[commands[0].Name], (a, b) => a / b).ToList();
            var wallRatios = wall[c.Name].Zip(wall[commands[0].Name], (a, b) => a / b).ToList();
            Console.WriteLine(string.Format(c0, "{0,-22} first frame {1}  ratio {2}   command to exit {3}  ratio {4}",
                c.Name, Spread(first[c.Name], "0"), Spread(ratios, "0.00"), Spread(wall[c.Name], "0"), Spread(wallRatios, "0.00")));
        }
        return 0;
    }

    private static string Spread(List<double> v, string format)
    {
        var s = v.OrderBy(x => x).ToArray();
        double median = s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
        return string.Format(CultureInfo.InvariantCulture, "{0:" + format + "} [{1:" + format + "}-{2:" + format + "}]", median, s[0], s[^1]);
    }

    private static (double FirstFrameMs, double WallMs)? Once(Command c)
    {
        var data = Path.Combine(Path.GetTempPath(), "flip-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var start = new ProcessStartInfo(c.File) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in c.Args.Concat(["--data-dir", data, "--frames", "1", "--stats"])) start.ArgumentList.Add(a);
            long t0 = Stopwatch.GetTimestamp();
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            double wallMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var m = FirstFrame().Match(output);
            if (p.ExitCode != 0 || !m.Success)
            {
                Console.Error.WriteLine($"{c.Name}: exit {p.ExitCode}: {err.Result}{output}");
                return null;
            }
            return (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), wallMs);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [GeneratedRegex(@"first frame after start: ([0-9.]+) ms")]
    private static partial Regex FirstFrame();
}
