using System.Diagnostics;

namespace Flip.Desktop.Tests.Commands;

/// <summary>
/// The README's first command, <c>./flip</c>, against a stand-in for the SDK in a copy of the tree: it publishes on
/// the first run and after a change to the sources, never otherwise, and hands its arguments to the program.
/// </summary>
public sealed class LauncherScriptTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("flip-launcher-").FullName;
    private string Calls => Path.Combine(_root, "dotnet-calls.txt");

    public LauncherScriptTests()
    {
        string? repo = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && repo == null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Flip.slnx"))) repo = dir.FullName;
        File.Copy(Path.Combine(repo!, "flip"), Path.Combine(_root, "flip"));
        foreach (var d in new[] { "src/Flip.Desktop/bin", "src/Flip.Desktop/obj", "content", "fake-sdk" })
            Directory.CreateDirectory(Path.Combine(_root, d));
        File.WriteAllText(Path.Combine(_root, "src/Flip.Desktop/Program.cs"), "// the game");
        File.WriteAllText(Path.Combine(_root, "Directory.Build.props"), "<Project />");
        File.WriteAllText(Path.Combine(_root, "Directory.Packages.props"), "<Project />");
        // The stand-in "publishes" a program that prints its arguments, and notes each call.
        File.WriteAllText(Path.Combine(_root, "fake-sdk/dotnet"), $$"""
            #!/bin/sh
            echo "$*" >> "{{Calls}}"
            while [ $# -gt 0 ]; do [ "$1" = "-o" ] && out="$2"; shift; done
            mkdir -p "$out"
            printf '#!/bin/sh\necho "program: $*"\n' > "$out/flip"
            chmod +x "$out/flip"
            """.Replace("\r", ""));
        Chmod(Path.Combine(_root, "fake-sdk/dotnet"));
        Chmod(Path.Combine(_root, "flip"));
    }

    public void Dispose() => Directory.Delete(_root, true);

    private static void Chmod(string path)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private (string output, int publishes) Run(params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(_root, "flip")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["PATH"] = Path.Combine(_root, "fake-sdk") + ":/usr/bin:/bin";
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the launcher did not end");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err.Result}");
        return (output.Trim(), File.Exists(Calls) ? File.ReadAllLines(Calls).Length : 0);
    }

    [Fact]
    public void It_publishes_once_and_again_only_after_a_change_to_the_sources()
    {
        if (OperatingSystem.IsWindows()) return;
        var (output, publishes) = Run("--level", "7");
        Assert.Equal("program: --level 7", output);
        Assert.Equal(1, publishes);
        Assert.Contains("publish", File.ReadAllText(Calls));
        Assert.Contains("-c Release", File.ReadAllText(Calls));

        // A second run starts the program with no build step; build output is no change.
        File.WriteAllText(Path.Combine(_root, "src/Flip.Desktop/obj/x.cache"), "new");
        Assert.Equal(("program: levels check", 1), Run("levels", "check"));

        // A newer source, a new content file and a changed build setting each publish again (the clock's granularity
        // is the file system's: the stamp is made a second older first).
        foreach (var changed in new[] { "src/Flip.Desktop/Program.cs", "content/new.txt", "Directory.Build.props" })
        {
            var stamp = Path.Combine(_root, "artifacts/flip/.published");
            File.SetLastWriteTimeUtc(stamp, DateTime.UtcNow.AddSeconds(-5));
            File.WriteAllText(Path.Combine(_root, changed), "changed");
            Assert.Equal(publishes + 1, Run().publishes);
            Assert.Equal(++publishes, Run().publishes);
        }
    }
}
