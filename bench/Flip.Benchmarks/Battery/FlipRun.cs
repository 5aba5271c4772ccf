/*
 * Finds the built program once, starts it as a child process and gathers its exit code and both
 * outputs. Run does the whole round and waits, while StartInfo serves callers that must hold the
 * process themselves, to kill it or race it. Either way the same environment is set, so each child
 * runs under the same conditions. Result.Trace then turns an outcome into a failure text, or null
 * when the run ended in an allowed way.
 */
using System.Diagnostics;

namespace Flip.Benchmarks.Battery;

/// <summary>Starts the built <c>flip</c> program as a player or a script would, with nothing that reaches the network.</summary>
public static class FlipRun
{
    /// <summary>
    /// After a time-out ExitCode is -1, which Trace would also report as a bad exit code, so it
    /// tests TimedOut first. Exit codes 0 to 3 are all accepted.
    /// </summary>
    public sealed record Result(int ExitCode, string StdOut, string StdErr, bool TimedOut, TimeSpan Took)
    {
        /// <summary>A stack trace, an unhandled exception or a hang: what no input may ever cause.</summary>
        public string? Trace =>
            TimedOut ? "hang (killed after the time-out)"
            : StdErr.Contains("Unhandled exception", StringComparison.Ordinal) || StdErr.Contains("\n   at ", StringComparison.Ordinal) ||
              StdOut.Contains("\n   at ", StringComparison.Ordinal) ? "trace: " + FirstLines(StdErr)
            : ExitCode is < 0 or > 3 ? $"exit code {ExitCode}: " + FirstLines(StdErr)
            : null;

        private static string FirstLines(string text) => string.Join(" | ", text.Split('\n').Take(3)).Trim();
    }

    private static string? _program;

    /// <summary>flip.dll of the Desktop project's Release build (else its Debug build).</summary>
    public static string Program => _program ??= Find();

    private static string Find()
    {
        // Climbs from the folder of the running benchmark to the one holding Flip.slnx, so the
        // working directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Flip.slnx"))) continue;
            foreach (string configuration in new[] { "Release", "Debug" })
            {
                string built = Path.Combine(dir.FullName, "src", "Flip.Desktop", "bin", configuration, "net10.0", "flip.dll");
                if (File.Exists(built)) return built;
            }
        }
        throw new FileNotFoundException("flip.dll not found: build it first (dotnet build -c Release src/Flip.Desktop)");
    }

    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IReadOnlyList<string>? wrapper = null,
        IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(wrapper is { Count: > 0 } ? wrapper[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // A wrapper becomes the program started, and dotnet moves into its arguments: the wrapper
        // "w --" gives "w -- dotnet flip.dll" and then the arguments. An empty list works like
        // null.
        if (wrapper is { Count: > 0 })
        {
            foreach (string w in wrapper.Skip(1)) start.ArgumentList.Add(w);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(Program);
        foreach (string a in args) start.ArgumentList.Add(a);
        // Nothing leaves this machine, and no ad covers the board in the middle of a run.
        start.Environment["FLIP_Connectivity__ProbeUrl"] = "http://127.0.0.1:9/";
        start.Environment["FLIP_AdMob__FillRate"] = "0";
        start.Environment["FLIP_UnityAds__FillRate"] = "0";
        // Applied last, so a caller can override the three values above.
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) start.Environment[key] = value;
        return start;
    }

    public static Result Run(IEnumerable<string> args, TimeSpan? timeout = null, IReadOnlyList<string>? wrapper = null,
        IDictionary<string, string>? environment = null)
    {
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(StartInfo(args, wrapper, environment))!;
        // A child that reads its input meets the end at once and does not wait for a user.
        p.StandardInput.Close();
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60));
        if (!exited)
        {
            // The process may end by itself between the time-out and the kill; that exception is
            // harmless here.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        p.WaitForExit();
        return new Result(exited ? p.ExitCode : -1, stdout.Result, stderr.Result, !exited, sw.Elapsed);
    }
}
