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
    for (int i = 1; i < args.Length; i++)
    {
        if (args[i] == "--pairs" && i + 1 < args.Length && int.TryParse(args[++i], out var p) && p > 0) pairs = p;
        else if (args[i] == "--scene" && i + 1 < args.Length) scenes.Add(args[++i]);
    }
    return WindowBenchmark.Run(json, pairs, scenes);
}
if (args.Length > 0 && args[0] is WindowBenchmark.ChildGame or WindowBenchmark.ChildBare)
    return WindowBenchmark.RunChild(args);
// "--quick" prints the headless figures straight away; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--quick")
{
    int frames = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 200_000;
    using var scene = new BoardScene();
    scene.Host.Step(10_000); // warm up the JIT
    long before = GC.GetAllocatedBytesForCurrentThread();
    int gcBefore = GC.CollectionCount(0);
    var sw = Stopwatch.StartNew();
    scene.Host.Step(frames);
    sw.Stop();
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"frames: {frames}");
    Console.WriteLine($"headless frames per second at rest: {frames / sw.Elapsed.TotalSeconds:F0}");
    Console.WriteLine($"mean frame time: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F2} us");
    Console.WriteLine($"managed bytes allocated per frame at rest: {(double)allocated / frames:F3}");
    Console.WriteLine($"gen0 collections: {GC.CollectionCount(0) - gcBefore}");
    return 0;
}
if (args.Length > 0 && args[0] == "--roll-probe")
{
    using var scene = new BoardScene();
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
    return played.Passed == played.Levels ? 0 : 1;
}
BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmarks).Assembly).Run(args);
return 0;
