/*
 * Runs the game with a script that opens the skin shop, then judges the saved screenshot. Each
 * skin's place on the canvas is mapped to window pixels, and Look reduces the pixels around it to
 * a mean colour, a spread and a drawn share. The test checks that share for each skin, then
 * compares the skins in pairs.
 */
using System.Numerics;
using Flip.Desktop.Hosting;
using Flip.Desktop.Rendering;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Scenes;
using SkiaSharp;

namespace Flip.Desktop.Tests.Rendering;

/// <summary>The skins as the window shows them: the shop's nine pictures, each its own skin.</summary>
public sealed class SkinScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("flip-skins-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void The_shop_shows_nine_different_skins_standing_in_their_buttons()
    {
        Assert.True(DisplayCheck.HasDisplay(), "CI=true but there is no display: the rendering tests must run under xvfb-run");
        var script = Path.Combine(_dir, "shop.flip");
        File.WriteAllText(script, "click playBtn\nwait 0.3\nclick SkinBtn\nwait 0.3\n");
        var shot = Path.Combine(_dir, "shop.png");
        // Flattened to alternating --pref and value, for each skin but the enum's first, so it can
        // be spread into the arguments.
        var owned = Enum.GetValues<TypesID>().Skip(1).SelectMany(s => new[] { "--pref", $"has{s}=1" });
        var run = FlipProcess.Run(["play", "--seed", "1", "--level", "5", "--pref", "hasSkin=2", .. owned, "--script", script,
            "--frames", "3", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")]);
        Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");

        using var bmp = SKBitmap.Decode(shot);
        var box = Letterbox.Fit(bmp.Width, bmp.Height, Canvas.DefaultReferenceResolution);
        var looks = Enum.GetValues<TypesID>().Select(skin =>
        {
            // Adding half the canvas size, (320, 568), turns an offset from the canvas middle into
            // a position counted from its corner.
            var centre = box.ToWindow(SkinShopPanel.PreviewCentre(skin) + Canvas.DefaultReferenceResolution / 2);
            // Half sizes of 40 and 50 pixels hold at scale 0.7, about that of a 450 pixel wide
            // window (450 / 640 = 0.703); other scales sample the same part of the button.
            return (skin, look: Look(bmp, centre, 40 * box.Scale / 0.7f, 50 * box.Scale / 0.7f));
        }).ToList();
        // Each picture is a box standing there, not the button's empty face.
        foreach (var (skin, look) in looks) Assert.True(look.Coverage > 0.4, $"{skin}: only {look.Coverage:P0} of its picture is drawn");
        // The strict comparison below takes each pair once and never a skin with itself, whose
        // distance of 0 would fail.
        foreach (var (a, la) in looks)
            foreach (var (b, lb) in looks.Where(x => x.skin > a))
                Assert.True(Vector3.Distance(la.Mean, lb.Mean) + Vector3.Distance(la.Spread, lb.Spread) > 25,
                    $"{a} {la.Mean} and {b} {lb.Mean} look alike");
    }

    private readonly record struct Appearance(Vector3 Mean, Vector3 Spread, double Coverage);

    /// <summary>Mean colour and spread of what is drawn over the button's light face around a point.</summary>
    private static Appearance Look(SKBitmap bmp, Vector2 centre, float halfWidth, float halfHeight)
    {
        var drawn = new List<Vector3>();
        int all = 0;
        for (int y = (int)(centre.Y - halfHeight); y < centre.Y + halfHeight; y++)
            for (int x = (int)(centre.X - halfWidth); x < centre.X + halfWidth; x++)
            {
                var c = bmp.GetPixel(x, y);
                all++;
                // All three channels must exceed their limits to be skipped: (200, 200, 210) still
                // counts as drawn.
                if (c.Red > 180 && c.Green > 190 && c.Blue > 215) continue;
                drawn.Add(new Vector3(c.Red, c.Green, c.Blue));
            }
        var mean = drawn.Aggregate(Vector3.Zero, (s, c) => s + c) / Math.Max(1, drawn.Count);
        // Standard deviation per channel: values half 100 and half 200 give mean 150 and spread
        // 50, which tells a patterned skin from a plain one of equal mean.
        var spread = new Vector3(
            MathF.Sqrt(drawn.Average(c => (c.X - mean.X) * (c.X - mean.X))),
            MathF.Sqrt(drawn.Average(c => (c.Y - mean.Y) * (c.Y - mean.Y))),
            MathF.Sqrt(drawn.Average(c => (c.Z - mean.Z) * (c.Z - mean.Z))));
        return new Appearance(mean, spread, (double)drawn.Count / all);
    }
}
