using Flip.Desktop.Hosting;
using SkiaSharp;

namespace Flip.Desktop.Tests.Rendering;

/// <summary>
/// The interface kept as a picture while it stands still must look exactly like the interface drawn every frame:
/// at rest, right after something in it changed, while the board moves under it and while a panel animates.
/// </summary>
public sealed class StillInterfaceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("flip-still-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string Pass = "click playBtn\nwait 0.3\nswipe Right\nsettle\nswipe Right\nsettle\n";

    public static TheoryData<string, string, string, string[]> Moments => new()
    {
        // The home screen at rest: veil, title, framed window, plates.
        { "home", "", "30", [] },
        { "home-wide", "", "30", ["--width", "1280", "--height", "720"] },
        // A frame after the button was pressed and the shop opened over the kept home screen, and the shop with its
        // turning skin previews settled.
        { "press", "wait 0.5\nclick SkinBtn\n", "2", [] },
        { "shop", "wait 0.5\nclick SkinBtn\nwait 0.8\n", "20", [] },
        { "shop-closed", "wait 0.5\nclick SkinBtn\nwait 0.8\nclick QuitSkinBtn\n", "3", [] },
        // A level: the board rolling under a still bar.
        { "rolling", "click playBtn\nwait 1\nswipe Right\n", "12", ["--level", "3"] },
        // The pass: the panel popping in, fireworks, and the stars counted up after the reward is taken.
        { "pass-early", Pass, "20", [] },
        { "pass-panel", Pass + "wait 1.5\n", "2", [] },
        { "pass-counted", Pass + "wait 1.5\nclick NextLevelBtn\nwait 0.4\n", "25", [] },
    };

    [DisplayTheory]
    [MemberData(nameof(Moments))]
    public void The_kept_interface_looks_exactly_as_the_one_drawn_every_frame(string name, string script, string frames, string[] args)
    {
        using var kept = Shoot(name + "-kept", script, frames, args, keep: true, out _);
        using var drawn = Shoot(name + "-drawn", script, frames, args, keep: false, out _);
        AssertAlike(name, kept, drawn);
    }

    [DisplayFact]
    public void The_pass_panel_under_its_fireworks_is_laid_from_its_kept_parts_and_looks_the_same()
    {
        using var kept = Shoot("fireworks-kept", Pass + "wait 0.8\n", "30", [], keep: true, out var output);
        var parts = System.Text.RegularExpressions.Regex.Match(output, @"still parts of a moving interface drawn from their kept pictures in (\d+) of");
        Assert.True(parts.Success, output);
        Assert.True(int.Parse(parts.Groups[1].Value) > 0, $"the still parts were never laid from their pictures: {output}");
        using var drawn = Shoot("fireworks-drawn", Pass + "wait 0.8\n", "30", [], keep: false, out _);
        AssertAlike("fireworks", kept, drawn);
    }

    private static void AssertAlike(string name, SKBitmap kept, SKBitmap drawn)
    {
        Assert.Equal(drawn.Width, kept.Width);
        Assert.Equal(drawn.Height, kept.Height);

        // Premultiplied colour in eight bits may round a step differently from blending straight onto the window.
        int worst = 0, off = 0;
        for (int y = 0; y < kept.Height; y++)
            for (int x = 0; x < kept.Width; x++)
            {
                SKColor a = kept.GetPixel(x, y), b = drawn.GetPixel(x, y);
                int d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                worst = Math.Max(worst, d);
                if (d > 2) off++;
            }
        Assert.True(off == 0, $"{name}: {off} pixels differ by more than 2 steps (worst {worst}) from the interface drawn every frame");
    }

    [DisplayFact]
    public void The_setting_turns_the_kept_picture_off()
    {
        using var _ = Shoot("off", "", "30", [], keep: false, out var output);
        Assert.Contains("interface over the 3D view drawn from its kept picture in 0 of", output);
        using var __ = Shoot("on", "", "30", [], keep: true, out output);
        Assert.DoesNotContain("interface over the 3D view drawn from its kept picture in 0 of", output);
    }

    private SKBitmap Shoot(string name, string script, string frames, string[] args, bool keep, out string output)
    {
        Assert.True(DisplayCheck.HasDisplay(), "CI=true but there is no display: the rendering tests must run under xvfb-run");
        var shot = Path.Combine(_dir, name + ".png");
        var list = new List<string> { "play", "--screenshot", shot, "--seed", "1", "--frames", frames, "--stats", "--data-dir", Path.Combine(_dir, "data-" + name) };
        if (script.Length > 0)
        {
            var path = Path.Combine(_dir, name + ".flip");
            File.WriteAllText(path, script);
            list.AddRange(["--script", path]);
        }
        list.AddRange(args);
        var env = new Dictionary<string, string?> { ["FLIP_Display__InterfaceCache"] = keep ? "true" : "false" };
        var run = FlipProcess.Run(list, env);
        Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
        output = run.StdOut;
        return SKBitmap.Decode(shot);
    }
}
