using System.Diagnostics;

namespace Flip.Desktop.Tests.Rendering;

/// <summary>Runs the built <c>flip</c> program as a child process, the way a player or a script starts it.</summary>
public static class FlipProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>The Desktop project's own build of flip.dll (same configuration as the tests), with its content folder beside it.</summary>
    public static string ProgramPath
    {
        get
        {
            var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = testDir.Name;
            string configuration = testDir.Parent?.Name ?? "Debug";
            for (var dir = testDir; dir != null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "Flip.slnx"))) continue;
                var built = Path.Combine(dir.FullName, "src", "Flip.Desktop", "bin", configuration, framework, "flip.dll");
                if (File.Exists(built)) return built;
            }
            return Path.Combine(AppContext.BaseDirectory, "flip.dll");
        }
    }

    /// <summary>Runs flip to its end; <paramref name="wrapper"/> is a command line that runs it (for example one that
    /// drops privileges).</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, TimeSpan? timeout = null,
        IReadOnlyList<string>? wrapper = null)
    {
        var list = args.ToList();
        var result = RunOnce(list, environment, timeout, wrapper);
        // Now and then, on the virtual display, the drawing library's own window start finds no OpenGL functions and
        // crashes (a null call inside its start, seen in a core dump) before the game has written a line: that run is
        // made again, once. A crash after the window opened has written the held start-up lines and stands.
        if (result.ExitCode == SegmentationFault && result.StdOut.Length == 0 && result.StdErr.Length == 0)
        {
            Console.WriteLine($"flip crashed while its window opened; running it again: flip {string.Join(' ', list)}");
            result = RunOnce(list, environment, timeout, wrapper);
        }
        return result;
    }

    // 128 + SIGSEGV, as the shell reports it.
    private const int SegmentationFault = 139;

    private static Result RunOnce(List<string> args, IDictionary<string, string?>? environment, TimeSpan? timeout, IReadOnlyList<string>? wrapper)
    {
        using var p = Start(args, environment, wrapper);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"flip did not exit in time; stderr so far: {(stderr.IsCompleted ? stderr.Result : "")}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts flip with its output redirected; the caller reads it, waits or kills.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, IReadOnlyList<string>? wrapper = null) =>
        Process.Start(StartInfo(args, environment, wrapper)) ?? throw new InvalidOperationException("could not start flip");

    /// <summary>How to start flip with <paramref name="args"/>, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? environment = null,
        IReadOnlyList<string>? wrapper = null)
    {
        var start = new ProcessStartInfo(wrapper is { Count: > 0 } ? wrapper[0] : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (wrapper is { Count: > 0 })
        {
            foreach (var w in wrapper.Skip(1)) start.ArgumentList.Add(w);
            start.ArgumentList.Add(DotnetHost());
        }
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        // The connectivity probe asks a port of this machine that nobody serves: every run finds itself offline at
        // once, the same on every machine, and reaches no other address. A test can set its own.
        start.Environment[ProbeUrlVariable] = OfflineProbeUrl;
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        return start;
    }

    private static readonly string ProbeUrlVariable = "FLIP_" + Flip.Game.Sdk.SdkSettings.ProbeUrlKey.Replace(":", "__");

    /// <summary>A loopback address that refuses connections (the discard port, served by nothing here).</summary>
    public const string OfflineProbeUrl = "http://127.0.0.1:9/generate_204";

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
