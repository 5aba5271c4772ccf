/*
 * Builds the "levels" branch of the command line, whose subcommands check, solve, generate and
 * download level text. Each subcommand method makes its own option objects, and its action closes
 * over them to look up their values in the parse result. Checking and solving go through one
 * shared reader, which prints its own message and returns null on failure, so those actions only
 * turn null into an exit code. Generating runs a search and writes the text to standard output or
 * a file, while downloading drives a game coroutine in a small world without a window. Messages
 * and progress go to standard error, results to standard output, and the number an action returns
 * becomes the exit code.
 */
using System.CommandLine;
using System.Diagnostics;
using Flip.Engine;
using Flip.Game;
using Flip.Game.Levels;
using Flip.Game.State;

namespace Flip.Desktop.Commands;

/// <summary><c>flip levels check|solve|generate|download</c>: tools for the level text.</summary>
public static class LevelsCommand
{
    public static Command Create()
    {
        // The order of the Add calls is also the order in the full help, which walks the
        // subcommands as they were added.
        var levels = new Command("levels", "Check, solve, generate or download the level text.");
        levels.Add(Check());
        levels.Add(Solve());
        levels.Add(Generate());
        levels.Add(Download());
        return levels;
    }

    /// <summary>
    /// Returns a new option per call, so each command owns the instance its action later looks up.
    /// The value stays null when the option is not given, and Read takes null to mean the shipped
    /// text.
    /// </summary>
    private static Option<string?> LevelsOption() =>
        new("--levels") { Description = "Level text to read instead of the shipped one.", HelpName = "FILE" };

    /// <summary>
    /// The default and the parser leave only "codes" or "index" for an action to see, so the code
    /// below tests for "index" and treats the rest as codes. A new value needs its own case in
    /// ShippedPath, Read, Check and Generate, or it would silently be handled as codes.
    /// </summary>
    private static Option<string> FormatOption() => new("--format")
    {
        Description = "Form of the level text: codes (a code per tile, the main game's) or index (start, hidden tiles, goal; the gold game's).",
        HelpName = "codes|index",
        DefaultValueFactory = _ => "codes",
        CustomParser = r =>
        {
            var value = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "codes";
            // The error is recorded on the parse result and the bad value still returned; Cli.Run
            // stops on recorded errors before any action runs. The comparison is case-sensitive,
            // so "Index" is refused.
            if (value is not ("codes" or "index")) r.AddError($"--format takes codes or index, got '{value}'");
            return value;
        },
    };

    /// <summary>The shipped text of a form: the main game's levels, or the gold game's.</summary>
    private static string ShippedPath(string format) =>
        Path.Combine(GameStartup.FindContentDir(), "Resources", format == "index" ? "GoldLevels.txt" : "LevelData.txt");

    private static Option<string?> DataDirOption() =>
        new("--data-dir") { Description = "The data folder whose settings apply (also FLIP_DATA_DIR).", HelpName = "DIR" };

    /// <summary>Reads the level text the way the game does, under the size limit the game's settings give
    /// (Levels:MaxDownloadBytes); null (with a message) when the file cannot be read.</summary>
    private static LevelText? Read(string? file, string format, string? dataDir)
    {
        // Without a file the format picks the shipped text, so "--format index" alone reads
        // GoldLevels.txt. A file of the user's own must be in the format named, since nothing here
        // detects it.
        var path = file ?? ShippedPath(format);
        var contentDir = GameStartup.FindContentDir();
        var settings = GameSettings.Load(contentDir, DataFolder.Resolve(dataDir));
        // The size limit is told whether the text is the shipped one, which holds only when no
        // file was named. Naming the shipped file's path explicitly counts as a file of the user's
        // own.
        if (!LevelTextFile.TryRead(path, LevelTextFile.MaxBytes(settings, shipped: file == null), out var text, out var problem))
        {
            Console.Error.WriteLine($"flip: cannot read level text {path}: it {problem}");
            return null;
        }
        // Both formats end in the same LevelText type, so callers can count levels and get boards
        // without knowing which form was read.
        return format == "index" ? IndexLevelFormat.Parse(text, path) : LevelText.Parse(text, path);
    }

    /// <summary>
    /// Its exit code comes from LevelCheck.Report, except when the text cannot be read, which ends
    /// in Failure before any report is printed.
    /// </summary>
    private static Command Check()
    {
        var cmd = new Command("check", "Report per level whether it is solvable, its minimum rolls and one shortest solution; exit 1 on a bad level.");
        var file = LevelsOption();
        var format = FormatOption();
        var json = new Option<bool>("--json") { Description = "Print one JSON array." };
        var dataDir = DataDirOption();
        cmd.Add(file);
        cmd.Add(format);
        cmd.Add(json);
        cmd.Add(dataDir);
        cmd.SetAction(r =>
        {
            // The format is never null here because its option has a default; the file and the
            // data folder may be.
            var text = Read(r.GetValue(file), r.GetValue(format)!, r.GetValue(dataDir));
            if (text == null) return ExitCodes.Failure;
            // The main game's every sixth level is special; the gold game has none.
            return LevelCheck.Report(text, r.GetValue(json), Console.Out, r.GetValue(format) == "index" ? 0 : 6);
        });
        return cmd;
    }

    private static Command Solve()
    {
        var cmd = new Command("solve", "Print one shortest solution of a level as R, L, U, D letters.");
        var level = new Argument<int>("N") { Description = "Level number (1-based)." };
        var file = LevelsOption();
        var format = FormatOption();
        var dataDir = DataDirOption();
        cmd.Add(level);
        cmd.Add(file);
        cmd.Add(format);
        cmd.Add(dataDir);
        cmd.SetAction(r =>
        {
            var text = Read(r.GetValue(file), r.GetValue(format)!, r.GetValue(dataDir));
            if (text == null) return ExitCodes.Failure;
            int n = r.GetValue(level);
            // The range is tested before a board is asked for, and the number stays 1-based
            // throughout. With 300 levels, 1 and 300 pass, while 0 and 301 end in a usage error;
            // an empty text refuses every number.
            if (n < 1 || n > text.Count)
            {
                Console.Error.WriteLine($"flip: level {n} does not exist; the text has levels 1 to {text.Count}");
                return ExitCodes.Usage;
            }
            var solution = LevelSolver.Solve(text.Board(n));
            // A null solution means that no sequence of rolls reaches the goal. That is a Failure
            // (1), whereas a level number that does not exist is a Usage error (2), so scripts can
            // tell them apart.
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
        var seed = new Option<int?>("--seed") { Description = "Seed of the search (the shipped texts use 1 and 7).", HelpName = "S" };
        var count = new Option<int?>("--count") { Description = "Number of levels (the shipped texts have 300 and 102).", HelpName = "N" };
        var hardest = new Option<int?>("--hardest") { Description = "Rolls the last levels aim for.", HelpName = "ROLLS" };
        var format = FormatOption();
        // Replaces the shared description, which speaks of reading a text; the default, the
        // accepted values and the parser stay as FormatOption set them.
        format.Description = "codes: the main game's text (LevelData.txt); index: the gold game's (GoldLevels.txt), each with its own defaults.";
        cmd.Add(output);
        cmd.Add(format);
        cmd.Add(seed);
        cmd.Add(count);
        cmd.Add(hardest);
        cmd.SetAction(r =>
        {
            bool index = r.GetValue(format) == "index";
            // Starts from the complete preset of the chosen game. For "--count 50" the next step
            // swaps Shipped for ShippedFirst, then only LevelCount becomes 50 and the seed and
            // hardest rolls stay those of ShippedFirst.
            var options = index ? GeneratorOptions.Gold : GeneratorOptions.Shipped;
            // With options of its own the text is one rising curve, made as the shipped text's first part was.
            if (r.GetValue(seed) != null || r.GetValue(count) != null || r.GetValue(hardest) != null)
                options = index ? GeneratorOptions.GoldFirst : GeneratorOptions.ShippedFirst;
            // The options are nullable so that an explicit 0 still counts as given: "--seed 0"
            // replaces the preset's seed, while leaving the option out keeps it.
            if (r.GetValue(seed) is { } s) options = options with { Seed = s };
            if (r.GetValue(count) is { } c) options = options with { LevelCount = c };
            if (r.GetValue(hardest) is { } h) options = options with { HardestRolls = h };
            // Checked after all overrides are in place, so the combination is judged as a whole,
            // and before the search, so a bad value is reported at once.
            if (options.Problem() is { } problem)
            {
                Console.Error.WriteLine($"flip: {problem}");
                return ExitCodes.Usage;
            }
            var sw = Stopwatch.StartNew();
            // Progress goes to standard error to keep redirected level text clean. The carriage
            // return rewrites one line, and the three trailing blanks wipe leftovers when the new
            // text is slightly shorter, as when 10 rolls are followed by 9.
            options = options with { Progress = l => Console.Error.Write($"\rlevel {l.Level}/{options.LevelCount}: {l.Rolls} rolls   ") };
            var result = LevelGenerator.Generate(options);
            // The 20 blanks cover the rest of the last progress line: "300 levels in 12.3 s" has
            // 20 characters, "level 300/300: 25 rolls" has 23.
            Console.Error.WriteLine($"\r{result.Levels.Count} levels in {sw.Elapsed.TotalSeconds:F1} s" + new string(' ', 20));
            // The generator's text is in the code form for both games, so the gold game's is
            // parsed and converted as a last step.
            var generated = index ? IndexLevelFormat.FromCodeText(LevelText.Parse(result.Text, "generated")) : result.Text;
            var path = r.GetValue(output);
            if (path == null)
            {
                Console.Out.Write(generated);
                return ExitCodes.Ok;
            }
            // A FIFO or a device would block the write or swallow it: only a regular file, or a new one.
            if (FileFacts.Of(path, followLinks: true).Kind is not (FileKind.Missing or FileKind.Regular))
            {
                Console.Error.WriteLine($"flip: cannot write {path}: it is not a regular file");
                return ExitCodes.Failure;
            }
            try
            {
                // Replaces the content of an existing file without asking.
                File.WriteAllText(path, generated);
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
            // The game may be running on the folder: the download only reads the stores and replaces the cache whole.
            using var session = GameStartup.Prepare(new StartupOptions(GameStartup.FindContentDir(), r.GetValue(dataDir), ReadOnly: true));
            // An address on the command line wins over the setting, which applies only when --url
            // is absent.
            var address = r.GetValue(url) ?? session.Settings.GetString("Levels:LevelConfigURL", "");
            var cache = Path.Combine(session.DataDir, "Config", "LevelConfig.txt");
            using var http = new HttpWebClient();
            // Set before the coroutine starts, because the routine itself is handed only the
            // address, the cache path and the callback.
            Device.Web = http;
            // Has three states: null while the routine runs, then true or false once its callback
            // has reported. The loop below waits on null.
            bool? ok = null;
            var routine = LevelConfigDownload.Run(address, cache, result => ok = result);
            // The download is a routine: pump it with real time until it reports.
            var world = new World().MakeCurrent();
            var host = new GameObject("download").AddComponent<Pump>();
            host.StartCoroutine(routine);
            var sw = Stopwatch.StartNew();
            // The two extra seconds let the routine report its own timeout first; the stopwatch
            // ends the wait even if it never reports.
            while (ok == null && sw.Elapsed < LevelConfigDownload.Timeout + TimeSpan.FromSeconds(2))
            {
                Thread.Sleep(10);
                // Each pass sleeps 10 ms and advances the world by the same 0.01 s, which keeps
                // world time close to real time. Without the tick the coroutine would not move on.
                world.Tick(0.01f);
            }
            world.Dispose();
            // Null, meaning the time ran out, fails here just like false.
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

    /// <summary>
    /// Gives the coroutine a component to run on and has no behaviour of its own.
    /// </summary>
    private sealed class Pump : Component
    {
    }
}
