/*
 * Runs the comparison as a parent that starts this same program once for each run. Run makes a
 * temporary work folder, does one uncounted run of each side, then goes through sizes, scenes and
 * pairs. RunGame and RunBare build the arguments and Child starts the process, which enters at
 * RunChild and prints a line of figures that Child parses. A game run leaves a recording that the
 * bare run reads, so some game run has to come before any bare one. The collected figures become
 * SceneResults, which Print writes as JSON or a table. The static _program decides which
 * executable the children are.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Flip.Benchmarks.Window;

/// <summary>
/// The game against a bare Raylib path in the same window under the same display: for each scene, pairs of runs,
/// each a fresh process (so start to first frame is measured too), the game first in one pair and the bare path
/// first in the next. The bare path replays what the game's own run drew, after as many frames as the game presented
/// before its counted ones. Ratios are taken pair by pair (game over bare) and given as their median and range.
/// </summary>
public static class WindowBenchmark
{
    /// <summary>
    /// The first argument of a child process. RunChild tests only for ChildGame and takes any other
    /// value as a bare run.
    /// </summary>
    public const string ChildGame = "--window-game", ChildBare = "--window-bare";

    /// <summary>
    /// One scene at one window size. Times and triangles are medians over the counted pairs, while
    /// peak memory and worst-over-median are the largest of any counted run. Print serialises the
    /// record as it stands, so the JSON names are the output's format.
    /// </summary>
    public sealed record SceneResult(
        [property: JsonPropertyName("scene")] string Scene,
        [property: JsonPropertyName("game_median_ms")] double GameMedianMs,
        [property: JsonPropertyName("game_p99_ms")] double GameP99Ms,
        [property: JsonPropertyName("bare_median_ms")] double BareMedianMs,
        [property: JsonPropertyName("bare_p99_ms")] double BareP99Ms,
        [property: JsonPropertyName("game_cpu_ms")] double GameCpuMs,
        [property: JsonPropertyName("bare_cpu_ms")] double BareCpuMs,
        [property: JsonPropertyName("game_first_frame_ms")] double GameFirstFrameMs,
        [property: JsonPropertyName("bare_first_frame_ms")] double BareFirstFrameMs,
        [property: JsonPropertyName("game_peak_rss_mb")] double GamePeakRssMb,
        [property: JsonPropertyName("bare_peak_rss_mb")] double BarePeakRssMb,
        [property: JsonPropertyName("game_worst_over_median")] double GameWorstOverMedian,
        [property: JsonPropertyName("game_triangles")] double GameTriangles,
        [property: JsonPropertyName("bare_triangles")] double BareTriangles,
        [property: JsonPropertyName("game_submit_ms")] double GameSubmitMs,
        [property: JsonPropertyName("bare_submit_ms")] double BareSubmitMs,
        [property: JsonPropertyName("multisampled")] bool Multisampled)
    {
        [JsonPropertyName("width")] public int Width { get; init; }
        [JsonPropertyName("height")] public int Height { get; init; }
        /// <summary>
        /// Pairs in which both runs succeeded, which can be fewer than were asked for.
        /// </summary>
        [JsonPropertyName("pairs")] public int Pairs { get; init; }
        [JsonPropertyName("warmup_frames")] public int WarmupFrames { get; init; }
        /// <summary>
        /// This and the other spreads are null when no pair gave a finite value.
        /// </summary>
        [JsonPropertyName("median_ratio")] public Spread? MedianRatio { get; init; }
        [JsonPropertyName("p99_ratio")] public Spread? P99Ratio { get; init; }
        [JsonPropertyName("cpu_ratio")] public Spread? CpuRatio { get; init; }
        [JsonPropertyName("first_frame_ratio")] public Spread? FirstFrameRatio { get; init; }
        [JsonPropertyName("peak_rss_ratio")] public Spread? PeakRssRatio { get; init; }
        [JsonPropertyName("game_first_frame_range_ms")] public Spread? GameFirstFrameRange { get; init; }
        [JsonPropertyName("game_peak_rss_range_mb")] public Spread? GamePeakRssRange { get; init; }
        [JsonPropertyName("game_worst_over_median_range")] public Spread? GameWorstOverMedianRange { get; init; }
    }

    /// <summary>The median of figures with their smallest and largest.</summary>
    public sealed record Spread(
        [property: JsonPropertyName("median")] double Median,
        [property: JsonPropertyName("min")] double Min,
        [property: JsonPropertyName("max")] double Max)
    {
        /// <summary>
        /// Dividing by a zero figure gives infinity, or NaN for zero over zero, and one such value
        /// would spoil the range, so they are dropped first. With nothing left the result is null,
        /// since Min and Max throw on an empty array.
        /// </summary>
        public static Spread? Of(IEnumerable<double> values)
        {
            var v = values.Where(x => !double.IsNaN(x) && !double.IsInfinity(x)).ToArray();
            return v.Length == 0 ? null : new Spread(MedianOf(v), v.Min(), v.Max());
        }

        /// <summary>
        /// Ratios of 1.2 and 1.0 print as "1.10 [1.00-1.20]", 16 characters, which fits the 19-wide
        /// columns of Print's table.
        /// </summary>
        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0:0.00} [{1:0.00}-{2:0.00}]", Median, Min, Max);
    }

    /// <summary>The window sizes measured when none is asked for: the portrait default and a landscape desktop.</summary>
    public static readonly (int Width, int Height)[] DefaultSizes = [(450, 800), (1280, 720)];

    /// <param name="readyToRun">Publish this program ready-to-run first and run both sides from there, as the game's
    /// published program runs (start-up figures then compare compiled programs).</param>
    public static int Run(bool json, int pairs, IReadOnlyList<string> sceneNames, bool readyToRun = false,
        IReadOnlyList<(int Width, int Height)>? sizes = null)
    {
        // Null and an empty list both mean the default sizes.
        sizes = sizes is { Count: > 0 } ? sizes : DefaultSizes;
        // ToArray makes the lookups happen here, so an unknown name throws before the work folder
        // is made.
        var scenes = sceneNames.Count == 0 ? WindowScene.All : sceneNames.Select(n => WindowScene.Named(n) ?? throw new ArgumentException($"no scene {n}")).ToArray();
        // The GUID keeps benchmarks running at the same time out of each other's folders.
        var work = Path.Combine(Path.GetTempPath(), "flip-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            // The field is static and would otherwise keep a path from an earlier call, whose work
            // folder is deleted at its end.
            _program = null;
            if (readyToRun && (_program = PublishReadyToRun(Path.Combine(work, "published"))) == null) return 1;
            // A first start of each program, not counted, so every counted start is a warm one; it leaves a data folder
            // such as a player has, which every game run starts from a copy of.
            var template = Path.Combine(work, "data");
            // The warm-up game run plays directly in this folder, so what it saves there becomes
            // the template for the later copies.
            Directory.CreateDirectory(template);
            var warm = Path.Combine(work, "warm.rec");
            if (RunGame(WindowScene.All[0], template, warm, sizes[0]) is not { } first) return 1;
            if (RunBare(warm, first.Multisampled, first.WarmupFrames) == null) return 1;

            var results = new List<SceneResult>();
            foreach (var size in sizes)
            foreach (var scene in scenes)
            {
                var games = new List<RunFigures>();
                var bares = new List<RunFigures>();
                // Each game run of the scene writes to this same path, replacing the recording
                // before it.
                var record = Path.Combine(work, scene.Name + ".rec");
                for (int pair = 0; pair < pairs; pair++)
                {
                    // Bare first in every other pair, replaying the previous pair's recording.
                    RunFigures? bare = null;
                    // Has to come before RunGame, which overwrites the recording this run replays.
                    // Pair 0 takes the other branch because there is no recording of the scene
                    // yet.
                    if (pair % 2 == 1) bare = RunBare(record, games[^1].Multisampled, games[^1].WarmupFrames);
                    // A copy of its own for each game run keeps one run's saved state from
                    // changing the next.
                    var data = CopyOf(template, Path.Combine(work, $"data-{scene.Name}-{pair}"));
                    // A failed game run ends the whole benchmark, whereas a failed bare run costs
                    // only its pair.
                    if (RunGame(scene, data, record, size) is not { } g) return 1;
                    if (pair % 2 == 0) bare = RunBare(record, g.Multisampled, g.WarmupFrames);
                    // The folder's name holds scene and pair but not the size, so it comes round
                    // again at the next size; CopyOf would then throw on files left behind.
                    Directory.Delete(data, true);
                    // A pair counts only whole: its ratios are of the two runs.
                    if (bare == null) continue;
                    // Both lists grow together, so the same index is the same pair in each; Ratios
                    // relies on this when it zips them.
                    games.Add(g);
                    bares.Add(bare);
                }
                // Reached with no whole pair, also when zero pairs were asked for. Nothing is
                // printed then, not even for scenes already finished.
                if (bares.Count == 0) return 1;
                // Each side's median is taken on its own, so their quotient need not equal the
                // median ratio. With game medians of 4, 6 and 10 ms against 2, 6 and 4 ms, the
                // sides give 6 / 4 = 1.5, while the pairs give 2, 1 and 2.5 and so a median of 2.
                results.Add(new SceneResult(scene.Name,
                    Median(games, r => r.MedianMs), Median(games, r => r.P99Ms),
                    Median(bares, r => r.MedianMs), Median(bares, r => r.P99Ms),
                    Median(games, r => r.CpuMs), Median(bares, r => r.CpuMs),
                    Median(games, r => r.FirstFrameMs), Median(bares, r => r.FirstFrameMs),
                    games.Max(r => r.PeakRssMb), bares.Max(r => r.PeakRssMb),
                    games.Max(r => r.MaxMs / r.MedianMs),
                    Median(games, r => r.Triangles), Median(bares, r => r.Triangles),
                    Median(games, r => r.SubmitMedianMs), Median(bares, r => r.SubmitMedianMs),
                    games[0].Multisampled)
                {
                    Width = size.Width,
                    Height = size.Height,
                    Pairs = games.Count,
                    WarmupFrames = games[0].WarmupFrames,
                    MedianRatio = Ratios(games, bares, r => r.MedianMs),
                    P99Ratio = Ratios(games, bares, r => r.P99Ms),
                    CpuRatio = Ratios(games, bares, r => r.CpuMs),
                    FirstFrameRatio = Ratios(games, bares, r => r.FirstFrameMs),
                    PeakRssRatio = Ratios(games, bares, r => r.PeakRssMb),
                    GameFirstFrameRange = Spread.Of(games.Select(r => r.FirstFrameMs)),
                    GamePeakRssRange = Spread.Of(games.Select(r => r.PeakRssMb)),
                    GameWorstOverMedianRange = Spread.Of(games.Select(r => r.MaxMs / r.MedianMs)),
                });
            }
            Print(results, json, pairs);
            return 0;
        }
        finally
        {
            // A folder that cannot be removed because of an I/O error must not replace the
            // benchmark's own result or exception.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static void Print(List<SceneResult> results, bool json, int pairs)
    {
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(results, new JsonSerializerOptions { WriteIndented = true }));
            return;
        }
        var c = CultureInfo.InvariantCulture;
        // The heading speaks for all rows from the first result's anti-aliasing, and gives the
        // pairs asked for, not those counted.
        Console.WriteLine(string.Format(c, "window benchmark: {0} pairs of runs a scene, game against the bare path, anti-aliasing {1}, {2}; ratios game/bare pair by pair, median [range]",
            pairs, results.Count > 0 && results[0].Multisampled ? "multisampled" : "not multisampled", _program != null ? "published ready-to-run" : "as built"));
        Console.WriteLine("size      scene         warm-up  frame median ms game/bare  ratio               frame p99 ms game/bare  ratio               CPU ms a frame game/bare  ratio               worst/median  first frame ratio    peak memory ratio");
        foreach (var r in results)
        {
            // Spreads are formatted through their ToString; a null one leaves its column blank but
            // still padded, so the row stays aligned.
            Console.WriteLine(string.Format(c, "{0,-9} {1,-13} {2,7}  {3,6:0.00} / {4,5:0.00}  {5,-19} {6,6:0.00} / {7,5:0.00}  {8,-19} {9,6:0.00} / {10,5:0.00}    {11,-19} {12,-13} {13,-20} {14}",
                $"{r.Width}x{r.Height}", r.Scene, r.WarmupFrames, r.GameMedianMs, r.BareMedianMs, r.MedianRatio,
                r.GameP99Ms, r.BareP99Ms, r.P99Ratio, r.GameCpuMs, r.BareCpuMs, r.CpuRatio,
                r.GameWorstOverMedianRange, r.FirstFrameRatio, r.PeakRssRatio));
        }
        double gameStart = MedianOf(results.Select(r => r.GameFirstFrameMs)), bareStart = MedianOf(results.Select(r => r.BareFirstFrameMs));
        // Taken over one median per scene and size, so the range shows how far scenes differ, not
        // how far single pairs do. Results without a ratio are filtered out before Median is read
        // from them.
        var startRatio = Spread.Of(results.Where(r => r.FirstFrameRatio != null).Select(r => r.FirstFrameRatio!.Median));
        Console.WriteLine(string.Format(c, "start to first frame (warm): game {0:0} ms, bare {1:0} ms, ratio {2} (median of the scenes' pair medians [range])", gameStart, bareStart, startRatio));
        Console.WriteLine(string.Format(c, "peak memory: game {0:0} MB, bare {1:0} MB", results.Max(r => r.GamePeakRssMb), results.Max(r => r.BarePeakRssMb)));
    }

    /// <summary>Game over bare, pair by pair.</summary>
    private static Spread? Ratios(List<RunFigures> games, List<RunFigures> bares, Func<RunFigures, double> figure) =>
        Spread.Of(games.Zip(bares, (g, b) => figure(g) / figure(b)));

    private static double Median(List<RunFigures> runs, Func<RunFigures, double> figure) => MedianOf(runs.Select(figure));

    /// <summary>
    /// Averages the middle two of an even count, unlike the nearest rank in RunFigures.Summarise:
    /// 1, 2, 4, 9 gives 3 here and 2 there. NaN is left out, and NaN comes back when no value
    /// remains.
    /// </summary>
    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Copies by file, making folders as files need them, so empty folders are not carried over.
    /// File.Copy does not overwrite: the target must not already hold any of these files.
    /// </summary>
    private static string CopyOf(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>
    /// RunChild reads these by position, as args[1] to args[5], so the order here and the indices
    /// there have to change together. Numbers are written and parsed in the invariant culture.
    /// </summary>
    private static RunFigures? RunGame(WindowScene scene, string dataDir, string record, (int Width, int Height) size) =>
        Child([ChildGame, scene.Name, dataDir, record, size.Width.ToString(CultureInfo.InvariantCulture), size.Height.ToString(CultureInfo.InvariantCulture)]);

    /// <summary>
    /// No size is passed, as the recording's header holds it. RunChild compares the anti-aliasing
    /// word with "msaa" and takes any other as off.
    /// </summary>
    private static RunFigures? RunBare(string record, bool multisample, int warmup) =>
        Child([ChildBare, record, multisample ? "msaa" : "none", warmup.ToString(CultureInfo.InvariantCulture)]);

    /// <summary>
    /// Path of the published program, or null to start the program now running. Run sets it before
    /// the first child starts; Child and Print read it.
    /// </summary>
    private static string? _program;

    /// <summary>This benchmark published ready-to-run into <paramref name="into"/>; the path of its program, or null.</summary>
    private static string? PublishReadyToRun(string into)
    {
        string? project = null;
        // Climbs from the folder of the running program towards the root and takes the first
        // ancestor that holds the project.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && project == null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bench", "Flip.Benchmarks", "Flip.Benchmarks.csproj");
            if (File.Exists(candidate)) project = candidate;
        }
        if (project == null)
        {
            Console.Error.WriteLine("--ready-to-run needs the source tree: bench/Flip.Benchmarks/Flip.Benchmarks.csproj was not found");
            return null;
        }
        var publish = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Passed one by one through ArgumentList, so paths with spaces need no quoting. The
        // runtime identifier is that of this process, so the published program suits this machine.
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
            "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", into })
            publish.ArgumentList.Add(a);
        using var p = Process.Start(publish)!;
        // One stream is read in the background while the other is read to its end. Read in turn, a
        // full pipe on the unread one could block the child and leave both processes waiting.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            Console.Error.WriteLine($"publishing ready-to-run failed: {errors}{output.Result}");
            return null;
        }
        return Path.Combine(into, OperatingSystem.IsWindows() ? "Flip.Benchmarks.exe" : "Flip.Benchmarks");
    }

    /// <summary>Starts this program again for one run; the time of the start goes along, for start to first frame.</summary>
    private static RunFigures? Child(string[] args)
    {
        // The published program comes first, then the executable of this process, then dotnet from
        // the path.
        var start = new ProcessStartInfo(_program ?? Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path is dotnet itself, which needs the assembly as its
        // first argument to know what to run.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(WindowBenchmark).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The timestamp has to stay last, because RunChild finds it as args[^1] whichever kind of
        // run it is.
        start.ArgumentList.Add("--spawned");
        // Read just before the start, so creating the process counts towards the first frame. The
        // child subtracts it from its own Stopwatch reading, which needs both processes to share
        // one clock.
        long spawned = Stopwatch.GetTimestamp();
        start.ArgumentList.Add(spawned.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Found by its prefix, so other lines the child prints do no harm.
        var figures = RunFigures.FromOutput(stdout);
        if (figures == null || p.ExitCode != 0)
            Console.Error.WriteLine($"window run {string.Join(' ', args)} failed (exit {p.ExitCode}): {stderr.Result}{stdout}");
        // A non-zero exit discards figures even if they were printed, and a zero exit without a
        // figures line still gives null; both cases are reported above.
        return p.ExitCode == 0 ? figures : null;
    }

    /// <summary>The child side: runs one game or bare run from the arguments the parent gave.</summary>
    public static int RunChild(string[] args)
    {
        // Expects the arguments as Child sent them, without the program's own path: the kind of
        // run first and the timestamp last.
        long spawned = long.Parse(args[^1], CultureInfo.InvariantCulture);
        if (args[0] == ChildGame)
        {
            var scene = WindowScene.Named(args[1]) ?? throw new ArgumentException($"no scene {args[1]}");
            return GameWindowRun.Run(scene, args[2], args[3], spawned,
                int.Parse(args[4], CultureInfo.InvariantCulture), int.Parse(args[5], CultureInfo.InvariantCulture));
        }
        return BareWindowRun.Run(args[1], spawned, args[2] == "msaa", int.Parse(args[3], CultureInfo.InvariantCulture));
    }
}
