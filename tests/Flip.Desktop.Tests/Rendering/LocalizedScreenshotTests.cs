using Flip.Desktop.Hosting;
using Flip.Desktop.Rendering;
using Flip.Desktop.Text;
using SkiaSharp;

namespace Flip.Desktop.Tests.Rendering;

/// <summary>The home screen in three scripts, as a player sees it: the title is drawn whole in its own script.</summary>
public sealed class LocalizedScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("flip-shot-lang-").FullName;

    // The title's rectangle (600 x 206 around 154 px from the top of the 640 x 1136 interface) in the 450 x 800 window,
    // above the subtitle.
    private static readonly SKRectI TitleBand = SKRectI.Create(0, 40, 450, 138);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void The_home_title_is_drawn_whole_in_Arabic_Thai_and_Korean_and_Arabic_starts_at_the_right()
    {
        Assert.True(DisplayCheck.HasDisplay(), "CI=true but there is no display: the rendering tests must run under xvfb-run");
        using var text = new TextRasterizer(TextRasterizer.DefaultContentFolder, useSystemFonts: false);
        foreach (var (language, title, tag) in new[] { ("Arabic", "اقلب", "ar"), ("Thai", "พลิก", "th"), ("Korean", "뒤집기", "ko") })
        {
            var shot = Path.Combine(_dir, language + ".png");
            var run = FlipProcess.Run(["play", "--language", language, "--screenshot", shot, "--frames", "30", "--seed", "1",
                "--data-dir", Path.Combine(_dir, "data-" + language)]);
            Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
            using var bmp = SKBitmap.Decode(shot);

            var ink = WhiteInk(bmp, TitleBand);
            Assert.True(ink.Count > 1500, $"{language}: only {ink.Count} title pixels");
            int width = ink.Max(p => p.X) - ink.Min(p => p.X) + 1;

            // The same title from the bundled fonts at the size the window draws it: every glyph is there, and
            // nothing else (a missing-glyph box would widen it, a dropped glyph narrow it).
            var box = Letterbox.Fit(bmp.Width, bmp.Height, Flip.Engine.Canvas.DefaultReferenceResolution);
            var style = new TextStyle { MaxWidth = MathF.Round(600 * box.Scale), Language = tag };
            float size = text.FitSize(title, MathF.Round(150 * box.Scale * 4) / 4, style, MathF.Round(206 * box.Scale), TextPlacement.Middle);
            var expected = text.Render(title, size, style with { KeepWords = true }).InkBounds.Width;
            Assert.True(Math.Abs(width - expected) <= expected * 0.12,
                $"{language}: the title's ink is {width} px wide, the bundled fonts draw it {expected} px wide");

            if (language == "Arabic")
            {
                // Alif, the first letter, is a tall stroke at the right end; beh, the last, sits low at the left.
                int left = ink.Min(p => p.X), right = ink.Max(p => p.X);
                int height = ink.Max(p => p.Y) - ink.Min(p => p.Y) + 1;
                int Extent(Func<int, bool> column)
                {
                    var ys = ink.Where(p => column(p.X)).Select(p => p.Y).ToList();
                    return ys.Count == 0 ? 0 : ys.Max() - ys.Min() + 1;
                }
                int rightEnd = Extent(x => x > right - width / 10), leftEnd = Extent(x => x < left + width / 10);
                Assert.True(rightEnd > height * 0.6 && rightEnd > leftEnd,
                    $"the right end of the Arabic title reaches {rightEnd} of {height} px, its left end {leftEnd}");
            }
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
