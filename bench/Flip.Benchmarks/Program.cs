/*
 * Runs one measurement, chosen by the first argument, and passes its result on as the exit code.
 * The branches are tried from top to bottom and each one returns, so none runs after another. An
 * option with too few arguments after it fails its length test and falls through to
 * BenchmarkDotNet at the end. The quick, roll and play branches each build a BoardScene of their
 * own, disposed as the branch returns.
 */
using Flip.Engine;
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Flip.Benchmarks;
using Flip.Benchmarks.Window;

// "--window" measures the game in its window against a bare Raylib path (run it under xvfb-run or on a desktop).
if (args.Length > 0 && args[0] == "--window")
{
    bool json = args.Contains("--json");
    int pairs = 5;
    var scenes = new List<string>();
    var sizes = new List<(int, int)>();
    for (int i = 1; i < args.Length; i++)
    {
        // A value that does not parse or is not positive leaves the default, so "--pairs 0" still
        // gives 5. A size must split into exactly two positive numbers: "1280x720" is taken,
        // "1280x720x2" is skipped.
        if (args[i] == "--pairs" && i + 1 < args.Length && int.TryParse(args[++i], out var p) && p > 0) pairs = p;
        else if (args[i] == "--scene" && i + 1 < args.Length) scenes.Add(args[++i]);
        else if (args[i] == "--size" && i + 1 < args.Length && args[++i].Split('x') is [var w, var h]
                 && int.TryParse(w, out var width) && int.TryParse(h, out var height) && width > 0 && height > 0)
            sizes.Add((width, height));
    }
    return WindowBenchmark.Run(json, pairs, scenes, args.Contains("--ready-to-run"), sizes);
}
// "--start ROOT PUBLISHED [ROUNDS [PROGRAM...]]": the README's first command against the published program (and any
// other programs given), start to first frame.
if (args.Length > 2 && args[0] == "--start")
    return StartCommands.Run(Path.GetFullPath(args[1]), Path.GetFullPath(args[2]), args.Length > 3 && int.TryParse(args[3], out var r) && r > 0 ? r : 5,
        args.Skip(4).Select(Path.GetFullPath).ToArray());
if (args.Length > 0 && args[0] is WindowBenchmark.ChildGame or WindowBenchmark.ChildBare)
    return WindowBenchmark.RunChild(args);
// "--quick" prints the headless figures straight away; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--quick")
{
    int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 200_000;
    using var scene = new BoardScene();
    // The warm-up has to come before the readings below, or the figures would include compiling.
    scene.Host.Step(10_000); // warm up the JIT
    long before = GC.GetAllocatedBytesForCurrentThread();
    int gcBefore = GC.CollectionCount(0);
    var sw = Stopwatch.StartNew();
    scene.Host.Step(frames);
    sw.Stop();
    // Read before the first print, so that formatting the figures is not counted. The counter
    // covers this thread only.
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"frames: {frames}");
    Console.WriteLine($"headless frames per second at rest: {frames / sw.Elapsed.TotalSeconds:F0}");
    // Milliseconds times 1000 are microseconds: 200,000 frames in 500 ms give 2.50 us.
    Console.WriteLine($"mean frame time: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F2} us");
    Console.WriteLine($"managed bytes allocated per frame at rest: {(double)allocated / frames:F3}");
    Console.WriteLine($"gen0 collections: {GC.CollectionCount(0) - gcBefore}");
    return 0;
}
if (args.Length > 0 && args[0] == "--roll-probe")
{
    using var scene = new BoardScene();
    // The three runs share one scene, so each later run starts from the state the one before left.
    for (int i = 0; i < 3; i++) RollProbe.Run(scene.Host);
    return 0;
}
if (args.Length > 0 && args[0] == "--play-all")
{
    using var scene = new BoardScene();
    var played = PlayAll.Run(scene.Host);
    Console.WriteLine($"levels played: {played.Levels}, passed: {played.Passed}");
    Console.WriteLine($"frames: {played.Frames}");
    Console.WriteLine($"wall time: {played.Seconds:F2} s");
    Console.WriteLine($"managed bytes allocated per frame while rolling: {played.BytesPerRollFrame:F1}");
    // The exit code is 0 only when each level played was also passed, so a script can use this run
    // as a check.
    return played.Passed == played.Levels ? 0 : 1;
}
if (args.Length > 2 && args[0] == "--analytics-fill")
{
    int waiting = AnalyticsLoad.Fill(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
    Console.WriteLine($"events waiting in {args[1]}: {waiting}");
    return 0;
}
if (args.Length > 3 && args[0] == "--analytics-frames")
{
    // --analytics-frames DIR ENDPOINT|none FRAMES
    Log.ToConsole = false;
    string? endpoint = args[2] == "none" ? null : args[2];
    var (all, waiting) = AnalyticsLoad.Frames(args[1], endpoint, int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
    // The first second starts the scene and the services; the figures are of the frames after it.
    var frames = all.Skip(60).ToArray();
    Console.WriteLine($"sending: {(endpoint == null ? "no" : endpoint)}; frames: {frames.Length}");
    // The maximum needs at least one frame left after the first 60 are skipped.
    Console.WriteLine($"tick median: {AnalyticsLoad.Percentile(frames, 0.5):F3} ms, p99: {AnalyticsLoad.Percentile(frames, 0.99):F3} ms, max: {frames.Max():F3} ms");
    Console.WriteLine($"events waiting at the end: {waiting}");
    return 0;
}
if (args.Length > 2 && args[0] == "--endpoint")
{
    AnalyticsLoad.Serve(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
    return 0;
}
if (args.Length > 0 && args[0] == "--battery") return Flip.Benchmarks.Battery.Battery.Run(args);
// On Windows this condition is false, and the arguments go on to BenchmarkDotNet.
if (args.Length > 2 && args[0] == "--battery-video-child" && !OperatingSystem.IsWindows()) return Flip.Benchmarks.Battery.HardeningTrials.VideoChild(args[1], args[2]);
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args);
return 0;
