using System.CommandLine;
using System.Diagnostics;
using Flip.Engine;
using Flip.Game;
using Flip.Game.Levels;

namespace Flip.Desktop.Commands;

/// <summary><c>flip levels check|solve|generate|download</c>: tools for the level text.</summary>
public static class LevelsCommand
{
    public static Command Create()
    {
        var levels = new Command("levels", "Check, solve, generate or download the level text.");
        levels.Add(Check());
        levels.Add(Solve());
        levels.Add(Generate());
        levels.Add(Download());
        return levels;
    }

    private static Option<string?> LevelsOption() =>
        new("--levels") { Description = "Level text to read instead of the shipped one.", HelpName = "FILE" };

    /// <summary>Reads the level text the way the game does; null (with a message) when the file cannot be read.</summary>
    private static LevelText? Read(string? file)
    {
        var path = file ?? Path.Combine(GameStartup.FindContentDir(), "Resources", "LevelData.txt");
        try { return LevelText.Parse(File.ReadAllText(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"flip: cannot read level text {path}: {e.Message}");
            return null;
        }
    }

    private static Command Check()
    {
        var cmd = new Command("check", "Report per level whether it is solvable, its minimum rolls and one shortest solution; exit 1 on a bad level.");
        var file = LevelsOption();
        var json = new Option<bool>("--json") { Description = "Print one JSON array." };
        cmd.Add(file);
        cmd.Add(json);
        cmd.SetAction(r =>
        {
            var text = Read(r.GetValue(file));
            if (text == null) return ExitCodes.Failure;
            return LevelCheck.Report(text, r.GetValue(json), Console.Out);
        });
        return cmd;
    }

    private static Command Solve()
    {
        var cmd = new Command("solve", "Print one shortest solution of a level as R, L, U, D letters.");
        var level = new Argument<int>("N") { Description = "Level number (1-based)." };
        var file = LevelsOption();
        cmd.Add(level);
        cmd.Add(file);
        cmd.SetAction(r =>
        {
            var text = Read(r.GetValue(file));
            if (text == null) return ExitCodes.Failure;
            int n = r.GetValue(level);
            if (n < 1 || n > text.Count)
            {
                Console.Error.WriteLine($"flip: level {n} does not exist; the text has levels 1 to {text.Count}");
                return ExitCodes.Usage;
            }
            var solution = LevelSolver.Solve(text.Board(n));
            if (solution == null)
            {
                Console.Error.WriteLine($"flip: level {n} is unsolvable");
                return ExitCodes.Failure;
            }
            Console.WriteLine(solution.Text);
            return ExitCodes.Ok;
        });
        return cmd;
    }

    private static Command Generate()
    {
        var cmd = new Command("generate", "Generate a level text by searching layouts for long shortest solutions.");
        var output = new Option<string?>("--output") { Description = "Write the text to FILE instead of standard output.", HelpName = "FILE" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the search (the shipped text uses 1).", HelpName = "S" };
        var count = new Option<int?>("--count") { Description = "Number of levels (the shipped text has 240).", HelpName = "N" };
        var hardest = new Option<int?>("--hardest") { Description = "Rolls the last levels aim for.", HelpName = "ROLLS" };
        cmd.Add(output);
        cmd.Add(seed);
        cmd.Add(count);
        cmd.Add(hardest);
        cmd.SetAction(r =>
        {
            var options = GeneratorOptions.Shipped;
            if (r.GetValue(seed) is { } s) options = options with { Seed = s };
            if (r.GetValue(count) is { } c) options = options with { LevelCount = c };
            if (r.GetValue(hardest) is { } h) options = options with { HardestRolls = h };
            if (options.Problem() is { } problem)
            {
                Console.Error.WriteLine($"flip: {problem}");
                return ExitCodes.Usage;
            }
            var sw = Stopwatch.StartNew();
            options = options with { Progress = l => Console.Error.Write($"\rlevel {l.Level}/{options.LevelCount}: {l.Rolls} rolls   ") };
            var result = LevelGenerator.Generate(options);
            Console.Error.WriteLine($"\r{result.Levels.Count} levels in {sw.Elapsed.TotalSeconds:F1} s" + new string(' ', 20));
            var path = r.GetValue(output);
            if (path == null)
            {
                Console.Out.Write(result.Text);
                return ExitCodes.Ok;
            }
            try
            {
                File.WriteAllText(path, result.Text);
                return ExitCodes.Ok;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"flip: cannot write {path}: {e.Message}");
                return ExitCodes.Failure;
            }
        });
        return cmd;
    }

    private static Command Download()
    {
        var cmd = new Command("download", "Download the level text into the cache the game reads first.");
        var url = new Option<string?>("--url") { Description = "Address to download from (default: the setting Levels:LevelConfigURL).", HelpName = "URL" };
        var dataDir = new Option<string?>("--data-dir") { Description = "The data folder.", HelpName = "DIR" };
        cmd.Add(url);
        cmd.Add(dataDir);
        cmd.SetAction(r =>
        {
            using var session = GameStartup.Prepare(new StartupOptions(GameStartup.FindContentDir(), r.GetValue(dataDir)));
            var address = r.GetValue(url) ?? session.Settings.GetString("Levels:LevelConfigURL", "");
            var cache = Path.Combine(session.DataDir, "Config", "LevelConfig.txt");
            using var http = new HttpWebClient();
            Device.Web = http;
            bool? ok = null;
            var routine = LevelConfigDownload.Run(address, cache, result => ok = result);
            // The download is a routine: pump it with real time until it reports.
            var world = new World().MakeCurrent();
            var host = new GameObject("download").AddComponent<Pump>();
            host.StartCoroutine(routine);
            var sw = Stopwatch.StartNew();
            while (ok == null && sw.Elapsed < LevelConfigDownload.Timeout + TimeSpan.FromSeconds(2))
            {
                Thread.Sleep(10);
                world.Tick(0.01f);
            }
            world.Dispose();
            if (ok == true)
            {
                Console.WriteLine($"saved {cache}");
                return ExitCodes.Ok;
            }
            Console.Error.WriteLine("flip: the level text was not downloaded (see the log)");
            return ExitCodes.Failure;
        });
        return cmd;
    }

    private sealed class Pump : Component
    {
    }
}
