/*
 * Starts the program with outputs, level files and scripts it cannot use, and checks the exit code
 * and the error text. OneLine holds the rule most of the tests share: a failure code and a single
 * line with the program's prefix that names the cause. Tests that need a device or a fifo return
 * early where there is none, and so pass there without checking anything. The last test is the
 * exception, a run that must succeed.
 */
using Flip.Desktop.Commands;
using Flip.Desktop.Tests.Rendering;

namespace Flip.Desktop.Tests.Commands;

/// <summary>Inputs that once gave a stack trace or a hang: each is one line and a failure code.</summary>
public sealed class BadInputProcessTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("flip-bad-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static void OneLine(FlipProcess.Result run, string mentioned)
    {
        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        // Dropping empty entries removes the piece after the final newline, so "flip: x\n" counts
        // as one line, while a stack trace gives several and fails.
        string[] lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("flip: ", lines[0]);
        Assert.Contains(mentioned, lines[0]);
    }

    [Fact]
    public void Output_to_a_full_device_ends_in_one_line()
    {
        if (!File.Exists("/dev/full")) return;
        var start = FlipProcess.StartInfo(["run", "--headless", "--data-dir", _data, "--moves", "R R"]);
        // The shell points standard output at the device; the test reads standard error only.
        var sh = new System.Diagnostics.ProcessStartInfo("sh") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        sh.ArgumentList.Add("-c");
        // After -c, the first argument becomes $0 and the rest "$@", so "R R" stays one argument.
        // With exec the program replaces the shell, and the exit code read below is its own.
        sh.ArgumentList.Add("exec \"$0\" \"$@\" > /dev/full");
        sh.ArgumentList.Add(start.FileName);
        foreach (var a in start.ArgumentList) sh.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(sh)!;
        // Read to the end before waiting: a child blocked on a full error pipe would never exit.
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));

        OneLine(new FlipProcess.Result(p.ExitCode, "", err), "output could not be written");
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("folder")]
    [InlineData("missing")]
    public void A_level_file_that_is_no_regular_file_is_one_line_never_a_hang(string what)
    {
        string path = what switch
        {
            "fifo" => Path.Combine(_data, "levels.fifo"),
            "folder" => _data,
            "missing" => Path.Combine(_data, "nothing.txt"),
            _ => what,
        };
        // The existence check covers only the device paths, so that the "missing" case is not
        // skipped for being missing.
        if (!OperatingSystem.IsLinux() || (what.StartsWith('/') && !File.Exists(path))) return;
        // Nothing ever writes to this fifo, so simply opening it for reading would block.
        if (what == "fifo")
            System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit();

        var run = FlipProcess.Run(["run", "--headless", "--data-dir", Path.Combine(_data, "d"), "--moves", "R", "--levels", path],
            timeout: TimeSpan.FromSeconds(60));

        OneLine(run, path);
        Assert.Equal("", run.StdOut);
    }

    [Fact]
    public void A_script_that_is_a_device_is_one_line()
    {
        if (!File.Exists("/dev/zero")) return;
        var run = FlipProcess.Run(["run", "--headless", "--data-dir", _data, "--script", "/dev/zero"], timeout: TimeSpan.FromSeconds(60));
        OneLine(run, "/dev/zero");
    }

    [Fact]
    public void Generated_levels_to_a_fifo_are_one_line_never_a_hang()
    {
        if (!OperatingSystem.IsLinux()) return;
        string fifo = Path.Combine(_data, "out.fifo");
        // With no reader on the other end, a plain open for writing would block here.
        System.Diagnostics.Process.Start("mkfifo", [fifo])!.WaitForExit();

        var run = FlipProcess.Run(["levels", "generate", "--count", "12", "--output", fifo], timeout: TimeSpan.FromSeconds(120));

        Assert.Equal(ExitCodes.Failure, run.ExitCode);
        // Unlike OneLine, this allows other lines on standard error and wants exactly one that
        // matches.
        Assert.Single(run.StdErr.Split('\n'), l => l.StartsWith("flip: cannot write " + fifo, StringComparison.Ordinal) && l.Contains("not a regular file"));
    }

    [DisplayFact]
    public void A_screenshot_name_without_the_png_ending_still_gets_a_png()
    {
        string shot = Path.Combine(_data, "shot");
        var run = FlipProcess.Run(["play", "--data-dir", Path.Combine(_data, "d"), "--screenshot", shot, "--frames", "2"], timeout: TimeSpan.FromSeconds(90));

        Assert.Equal(ExitCodes.Ok, run.ExitCode);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(shot)[..4]);
        // The picture must stand under the exact name given, with no "shot.png" beside it.
        // GetFiles leaves out folders, so the data folder "d" does not count.
        Assert.Equal(["shot"], Directory.GetFiles(_data).Select(Path.GetFileName));
    }
}
