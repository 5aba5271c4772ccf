using Flip.Desktop.Hosting;
using Flip.Desktop.Rendering;
using Flip.Desktop.Text;
using SkiaSharp;

namespace Flip.Desktop.Tests.Rendering;

/// <summary>The home screen in three scripts, as a player sees it: the subtitle is drawn whole in its own script
/// (the title is the game's name, the same in every language).</summary>
public sealed class LocalizedScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("flip-shot-lang-").FullName;

    // The subtitle's rectangle (512 x 50 around 239 from the top of the 640 x 1136 interface) in the 450 x 800 window.
    private static readonly SKRectI SubtitleBand = SKRectI.Create(0, 146, 450, 46);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void The_home_subtitle_is_drawn_whole_in_Arabic_Thai_and_Korean()
    {
        Assert.True(DisplayCheck.HasDisplay(), "CI=true but there is no display: the rendering tests must run under xvfb-run");
        using var text = new TextRasterizer(TextRasterizer.DefaultContentFolder, useSystemFonts: false);
        var table = Flip.Game.Localization.LocalizationTable.Parse(
            File.ReadAllText(Flip.Game.Localization.LocalizationManager.PathIn(TextRasterizer.DefaultContentFolder)), "Localization");
        foreach (var (language, tag) in new[] { ("Arabic", "ar"), ("Thai", "th"), ("Korean", "ko") })
        {
            Assert.True(table.TryGet("Home.Subtitle", language, out var subtitle));
            var shot = Path.Combine(_dir, language + ".png");
            var run = FlipProcess.Run(["play", "--language", language, "--screenshot", shot, "--frames", "30", "--seed", "1",
                "--data-dir", Path.Combine(_dir, "data-" + language)]);
            Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
            using var bmp = SKBitmap.Decode(shot);

            var ink = WhiteInk(bmp, SubtitleBand);
            Assert.True(ink.Count > 300, $"{language}: only {ink.Count} subtitle pixels");
            int width = ink.Max(p => p.X) - ink.Min(p => p.X) + 1;

            // The same text from the bundled fonts at the size the window draws it: every glyph is there, and
            // nothing else (a missing-glyph box would widen it, a dropped glyph narrow it).
            var box = Letterbox.Fit(bmp.Width, bmp.Height, Flip.Engine.Canvas.DefaultReferenceResolution);
            var style = new TextStyle { MaxWidth = MathF.Round(512 * box.Scale), Language = tag };
            float size = text.FitSize(subtitle, MathF.Round(34 * box.Scale * 4) / 4, style, MathF.Round(50 * box.Scale), TextPlacement.Middle);
            var expected = text.Render(subtitle, size, style with { KeepWords = true }).InkBounds.Width;
            Assert.True(Math.Abs(width - expected) <= expected * 0.12,
                $"{language}: the subtitle's ink is {width} px wide, the bundled fonts draw it {expected} px wide");
        }
    }

    private static List<(int X, int Y)> WhiteInk(SKBitmap bmp, SKRectI area)
    {
        var found = new List<(int, int)>();
        for (int y = area.Top; y < area.Bottom; y++)
            for (int x = area.Left; x < area.Right; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (Math.Min(c.Red, Math.Min(c.Green, c.Blue)) >= 250) found.Add((x, y));
            }
        return found;
    }
}
