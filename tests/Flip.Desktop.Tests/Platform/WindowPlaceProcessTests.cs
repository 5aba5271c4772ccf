using System.Collections.Concurrent;
using System.Diagnostics;
using Flip.Desktop.Platform;
using Flip.Desktop.Tests.Rendering;

namespace Flip.Desktop.Tests.Platform;

/// <summary>The window a player opens comes back where it was kept, on a monitor that is there.</summary>
public sealed class WindowPlaceProcessTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("flip-place-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string StateFile => Path.Combine(_data, WindowStateFile.FileName);

    /// <summary>Plays in a window until the kept place satisfies <paramref name="kept"/> (bounded), then ends it.</summary>
    private (WindowState? state, string[] lines) PlayUntilKept(Func<WindowState, bool> kept)
    {
        var lines = new ConcurrentQueue<string>();
        using var flip = Process.Start(FlipProcess.StartInfo(["--data-dir", _data]))!;
        flip.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        flip.ErrorDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        flip.BeginOutputReadLine();
        flip.BeginErrorReadLine();
        WindowState? state = null;
        try
        {
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(90);
            while (DateTime.UtcNow < until && !flip.HasExited)
            {
                state = WindowStateFile.Read(_data, out _);
                if (state != null && kept(state)) break;
                Thread.Sleep(100);
            }
        }
        finally
        {
            if (!flip.HasExited) flip.Kill(entireProcessTree: true);
            flip.WaitForExit();
        }
        return (state, lines.ToArray());
    }

    [DisplayFact]
    public void A_window_kept_on_a_monitor_that_is_gone_opens_on_one_that_is_there()
    {
        // Kept on a second monitor, right of the first; the display has one now.
        WindowStateFile.Write(_data, new WindowState(6000, 300, 500, 700, Fullscreen: false));

        var (state, lines) = PlayUntilKept(s => s.X < 6000);

        Assert.True(state is { X: >= 0, Y: >= 0, Width: 500, Height: 700, Fullscreen: false }, $"kept {state}; {string.Join(" | ", lines)}");
        Assert.Contains(lines, l => l.Contains("window: put back at"));
    }

    [DisplayFact]
    public void A_damaged_kept_place_is_said_once_and_the_window_opens_at_its_first_size()
    {
        File.WriteAllText(StateFile, "{\"x\": 10, \"y\": ");

        var (state, lines) = PlayUntilKept(_ => true);

        Assert.Equal((450, 800), (state?.Width, state?.Height));
        Assert.Single(lines, l => l.Contains("window: window.json is damaged"));
    }

    // F11 fills the monitor (the virtual display is larger than the window) and a second F11 gives the window back.
    [DisplayTheory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void F11_in_a_script_fills_the_monitor_and_again_gives_the_window_back(int presses, bool fills)
    {
        string script = Path.Combine(_data, "f11.flip");
        File.WriteAllText(script, string.Concat(Enumerable.Repeat("key f11\nwait 0.2\n", presses)));
        string shot = Path.Combine(_data, "f11.png");

        var run = FlipProcess.Run(["--data-dir", _data, "--script", script, "--frames", "5", "--screenshot", shot], timeout: TimeSpan.FromSeconds(90));

        Assert.Equal(0, run.ExitCode);
        var header = File.ReadAllBytes(shot).AsSpan(16, 8);
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header), height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[4..]);
        if (fills) Assert.True(width > 450 && height > 800, $"{width} x {height}");
        else Assert.Equal((450, 800), (width, height));
        // A run that makes a picture leaves the kept place alone.
        Assert.False(File.Exists(StateFile));
    }
}
