using Flip.Desktop.Hosting;
using Flip.Game.Board;
using SkiaSharp;

namespace Flip.Desktop.Tests.Rendering;

/// <summary>Starts the real game in a window, takes its screenshot and checks what a player would see.</summary>
public sealed class ScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("flip-shot-").FullName;

    private const string Seed = "1", FrameCount = "30";

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void First_frames_show_the_lit_board_and_the_box()
    {
        Assert.True(DisplayCheck.HasDisplay(), "CI=true but there is no display: the rendering tests must run under xvfb-run");
        var shot = Path.Combine(_dir, "out", "shot.png");

        // The gold skin: the default one wears a colour drawn afresh at every level.
        var run = FlipProcess.Run(["play", "--screenshot", shot, "--frames", FrameCount, "--seed", Seed, "--data-dir", Path.Combine(_dir, "data"),
            "--pref", "currentPlayerTypeID=MoneyBox"]);

        Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal(450, bmp.Width);
        Assert.Equal(800, bmp.Height);

        // The board: light, neutral tile faces over a good part of the middle of the window (near white when lit,
        // a little greyer under the home screen's veil, which the game shows at start). About a quarter of the
        // middle at level 1; the white interface text there alone makes less than a tenth.
        var middle = SKRectI.Create(bmp.Width / 5, bmp.Height / 4, bmp.Width * 3 / 5, bmp.Height / 2);
        double white = Fraction(bmp, middle, IsLitTile);
        Assert.True(white > 0.15, $"only {white:P1} of the middle shows light tile faces");

        // The box: one connected patch in the box's colour (any shade of its hue). Standing two tiles tall it covers
        // about 8000 pixels here; the goal marker, of the same colour, less than half of that.
        var palette = new PlayerControl();
        Flip.Game.Scenes.SkinModels.SetPlayerColors(palette);
        var boxHue = Hue(palette.MoneyBoxColor.r, palette.MoneyBoxColor.g, palette.MoneyBoxColor.b);
        int blob = LargestBlob(bmp, c => IsShadeOf(c, boxHue));
        Assert.True(blob > 5000, $"largest box-coloured patch has only {blob} pixels");
    }

    private static bool IsLitTile(SKColor c)
    {
        int max = Math.Max(c.Red, Math.Max(c.Green, c.Blue)), min = Math.Min(c.Red, Math.Min(c.Green, c.Blue));
        return min > 185 && max - min < 24;
    }

    private static bool IsShadeOf(SKColor c, float hue)
    {
        float r = c.Red / 255f, g = c.Green / 255f, b = c.Blue / 255f;
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        if (max < 0.3f || (max - min) / max < 0.5f) return false;
        float d = Math.Abs(Hue(r, g, b) - hue);
        return Math.Min(d, 360 - d) < 14;
    }

    private static float Hue(float r, float g, float b)
    {
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
        if (d <= 0) return 0;
        float h = max == r ? (g - b) / d % 6 : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        return (h * 60 + 360) % 360;
    }

    private static double Fraction(SKBitmap bmp, SKRectI area, Func<SKColor, bool> test)
    {
        int hits = 0;
        for (int y = area.Top; y < area.Bottom; y++)
            for (int x = area.Left; x < area.Right; x++)
                if (test(bmp.GetPixel(x, y))) hits++;
        return (double)hits / (area.Width * area.Height);
    }

    private static int LargestBlob(SKBitmap bmp, Func<SKColor, bool> test)
    {
        int w = bmp.Width, h = bmp.Height, best = 0;
        var seen = new bool[w * h];
        var stack = new Stack<int>();
        for (int start = 0; start < w * h; start++)
        {
            if (seen[start] || !test(bmp.GetPixel(start % w, start / w))) continue;
            int size = 0;
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                size++;
                int x = i % w, y = i / w;
                foreach (var (nx, ny) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                {
                    if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                    int n = ny * w + nx;
                    if (seen[n] || !test(bmp.GetPixel(nx, ny))) continue;
                    seen[n] = true;
                    stack.Push(n);
                }
            }
            best = Math.Max(best, size);
        }
        return best;
    }
}
