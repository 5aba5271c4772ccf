/*
 * Runs the groups of trials in turn, gathers their CaseResults, prints a table or JSON and turns
 * the outcome into an exit code: 0 when no case lost a trial, else 1. One Random built from the
 * seed passes from group to group, so what a group draws depends on the scale and on the groups
 * before it. Progress goes to standard error, which keeps it out of the report on standard output.
 */
using System.Diagnostics;
using System.Text.Json;
using Flip.Engine;

namespace Flip.Benchmarks.Battery;

/// <summary><c>--battery [--scale F] [--seed S] [--json] [--only hardening]</c>: crashes, damages and fuzzes the game and prints, per case,
/// how many trials were tried, how many kept every guarantee and how many lost something.</summary>
public static class Battery
{
    public static int Run(string[] args)
    {
        double scale = Value(args, "--scale", 1.0);
        int seed = (int)Value(args, "--seed", 8);
        bool json = args.Contains("--json");
        // Rounds the scaled count but keeps at least one trial: at scale 0.1, N(350) gives 35, and
        // N(3) comes to 0.3, rounds to 0 and is raised to 1.
        int N(int n) => Math.Max(1, (int)Math.Round(n * scale));
        Log.ToConsole = false;
        var rng = new Random(seed);
        var sw = Stopwatch.StartNew();
        Console.Error.WriteLine($"battery: flip = {FlipRun.Program}, scale {scale}, seed {seed}");

        var results = new List<CaseResult>();
        void Add(IEnumerable<CaseResult> cases)
        {
            // A lazy sequence such as HardeningTrials.Run works out its next case only when this
            // loop asks for it, so a case is reported as soon as it ends.
            foreach (var c in cases)
            {
                results.Add(c);
                Console.Error.WriteLine($"  {c.Name}: {c.Tried} tried, {c.Survived} survived, {c.Lost} lost, {c.Traces} traces, {c.Outside} outside  ({sw.Elapsed.TotalSeconds:F0} s)");
            }
        }
        // --only hardening runs the cases of links, full disks, lying servers and the like alone.
        bool only = args.Contains("--only") && args.Contains("hardening");
        if (!only)
        {
            Add(KillTrials.Run(N(350), N(200), rng));
            Add(DamageTrials.Run(N(270), rng));
            Add(KeyFileTrials.Run());
            Add(FolderTrials.Run(N(10)));
            Add(FuzzTrials.Run(N(600), rng));
        }
        if (!OperatingSystem.IsWindows()) Add(HardeningTrials.Run(N(3)));

        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(results.Select(r => new
            {
                @case = r.Name, tried = r.Tried, survived = r.Survived, lost = r.Lost, traces = r.Traces, outside = r.Outside, note = r.Note,
                failures = r.Failures,
            })));
        }
        else
        {
            Console.WriteLine($"{"case",-42} {"tried",6} {"survived",9} {"lost",5} {"traces",7} {"outside",8}  note");
            foreach (var r in results)
            {
                Console.WriteLine($"{r.Name,-42} {r.Tried,6} {r.Survived,9} {r.Lost,5} {r.Traces,7} {r.Outside,8}  {r.Note}");
                foreach (string f in r.Failures) Console.WriteLine($"    lost: {f}");
            }
            Console.WriteLine($"total time: {sw.Elapsed.TotalSeconds:F0} s");
        }
        return results.All(r => r.Lost == 0) ? 0 : 1;
    }

    /// <summary>
    /// The fallback also stands in when the name comes last or the word after it is no number.
    /// </summary>
    private static double Value(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : fallback;
    }
}
