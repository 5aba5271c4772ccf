using System.Diagnostics;
using Flip.Desktop.Commands;
using Flip.Desktop.Hosting;
using Flip.Desktop.Rendering;
using Flip.Engine;

namespace Flip.Benchmarks.Window;

/// <summary>
/// The game's side of a pair: the real windowed game (the same host, renderer and loop as <c>flip play</c>) driven to
/// a scene by a script; it times the counted frames and records what their 3D view drew for the bare path.
/// </summary>
public static class GameWindowRun
{
    public static int Run(WindowScene scene, string dataDir, string recordPath, long spawnedTimestamp, int width, int height)
    {
        Log.ToConsole = false;
        var scriptPath = Path.Combine(dataDir, "bench-" + scene.Name + ".flip");
        File.WriteAllText(scriptPath, scene.Script);
        var options = new PlayOptions
        {
            DataDir = dataDir,
            Level = scene.Level,
            // The same scenery in every run.
            Seed = 1,
            Script = scriptPath,
            // Stats: real frame times (no vsync, no frame cap), as the window's own figures are taken.
            Stats = true,
            Width = width,
            Height = height,
            Prefs = (scene.Prefs ?? []).Select(p => new KeyValuePair<string, string>(p[..p.IndexOf('=')], p[(p.IndexOf('=') + 1)..])).ToArray(),
        };

        // A step of the script that found nothing to do makes the scene another one: the run fails.
        string? scriptProblem = null;
        void Listen(string line)
        {
            if (line.StartsWith("warning: script", StringComparison.Ordinal)) scriptProblem ??= line;
        }
        Log.Written += Listen;
        using var file = new BinaryWriter(new BufferedStream(File.Create(recordPath), 1 << 16));
        FrameRecording.WriteHeader(file, options.Width, options.Height);
        var log = new DrawLog();
        var times = new List<double>(scene.Frames);
        var submits = new List<double>(scene.Frames);
        bool multisampled = false;
        double firstFrameMs = double.NaN, cpuBefore = 0, cpuAfter = 0, triangles = 0;
        int seen = 0, warmup = 0;
        bool counting = false;

        int exit = DesktopHost.Run(options, frame =>
        {
            if (frame.Index == 0)
            {
                firstFrameMs = Stopwatch.GetElapsedTime(spawnedTimestamp).TotalMilliseconds;
                frame.Scene.Log = log;
                frame.Ui.Log = log;
                multisampled = frame.Antialiasing == Antialiasing.Multisample;
                // The game's code, compiled ahead on a thread of its own once the first frame is out, is a cost of the
                // start: the scene's frames come after it (the --stats line of the game says how long it takes).
                WarmUp.Compiled.Wait();
            }
            bool eligible = scene.CountScripted ? frame.Scripted : !frame.Scripted;
            if (scene.CountScripted && counting && !frame.Scripted) return false;
            if (!eligible) { cpuBefore = ProcessCpu.Milliseconds(); return true; }
            if (++seen <= scene.Skip) { cpuBefore = ProcessCpu.Milliseconds(); return true; }
            if (!counting) warmup = frame.Index;
            counting = true;
            times.Add(frame.Ticks * 1000.0 / Stopwatch.Frequency);
            submits.Add(frame.SubmitTicks * 1000.0 / Stopwatch.Frequency);
            triangles += frame.Scene.Triangles + log.Blended.Count / 3;
            FrameRecording.Write(file, log);
            cpuAfter = ProcessCpu.Milliseconds();
            return times.Count < scene.Frames;
        });
        file.Write(false);
        Log.Written -= Listen;
        if (scriptProblem != null)
        {
            Console.Error.WriteLine($"the game's run of {scene.Name} did not go as its script says: {scriptProblem}");
            return ExitCodes.Failure;
        }
        if (exit != ExitCodes.Ok || times.Count == 0)
        {
            Console.Error.WriteLine($"the game's run of {scene.Name} failed (exit {exit}, {times.Count} frames counted)");
            return ExitCodes.Failure;
        }
        // The bare side draws as many frames before its counted ones as this run presented before its own.
        Console.WriteLine((RunFigures.Of(times, submits, cpuAfter - cpuBefore, firstFrameMs, multisampled, triangles) with { WarmupFrames = warmup }).ToLine());
        return ExitCodes.Ok;
    }
}
