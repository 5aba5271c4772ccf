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

    /// <summary>Runs flip in a window with the arguments and returns its screenshot.</summary>
    private SKBitmap Shoot(string name, params string[] args)
    {
        Assert.True(DisplayCheck.HasDisplay(), "CI=true but there is no display: the rendering tests must run under xvfb-run");
        var shot = Path.Combine(_dir, "out", name + ".png");
        var run = FlipProcess.Run(["play", "--screenshot", shot, "--seed", Seed, "--data-dir", Path.Combine(_dir, "data-" + name), .. args]);
        Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        return SKBitmap.Decode(shot);
    }

    private string Script(string name, string text)
    {
        var path = Path.Combine(_dir, name + ".flip");
        File.WriteAllText(path, text);
        return path;
    }

    // The pointer on Play lifts it (and only the button it rests on); the settings button beside it stays.
    [DisplayFact]
    public void The_button_under_the_pointer_stands_higher()
    {
        static int Top(SKBitmap bmp, int x, Func<SKColor, bool> of)
        {
            for (int y = bmp.Height / 2; y < bmp.Height; y++)
                if (of(bmp.GetPixel(x, y))) return y;
            return -1;
        }
        static bool Green(SKColor c) => c.Green > 90 && c.Green > c.Red + 40 && c.Green > c.Blue + 20;
        static bool Blue(SKColor c) => c.Blue > 150 && c.Blue > c.Red + 80 && c.Green < 140;
        using var resting = Shoot("hover-none", "--frames", "5", "--script", Script("hover-none", "wait 0.5\nhover none\n"));
        using var hovered = Shoot("hover-play", "--frames", "5", "--script", Script("hover-play", "wait 0.5\nhover playBtn\n"));

        int x = resting.Width / 2;
        int play = Top(resting, x, Green), lifted = Top(hovered, x, Green);
        Assert.True(play > 0, "no Play button in the middle of the lower half");
        Assert.InRange(play - lifted, 2, 8);
        int settings = (int)(resting.Width * 0.86f);
        Assert.Equal(Top(resting, settings, Blue), Top(hovered, settings, Blue));
    }

    // Tab puts a yellow ring round Play, the home screen's first stop; a second Tab moves it to the gear.
    [DisplayFact]
    public void The_focus_ring_shows_round_the_button_the_keys_reached()
    {
        static bool Ring(SKColor c) => c.Red > 220 && c.Green > 170 && c.Blue < 90;
        static (int count, int meanX) Rings(SKBitmap bmp)
        {
            int count = 0;
            long sumX = 0;
            for (int y = bmp.Height / 2; y < bmp.Height; y++)
                for (int x = 0; x < bmp.Width; x++)
                    if (Ring(bmp.GetPixel(x, y))) { count++; sumX += x; }
            return (count, count > 0 ? (int)(sumX / count) : -1);
        }
        using var none = Shoot("ring-none", "--frames", "5", "--script", Script("ring-none", "wait 0.5\n"));
        using var play = Shoot("ring-play", "--frames", "5", "--script", Script("ring-play", "wait 0.5\nkey tab\n"));
        using var gear = Shoot("ring-gear", "--frames", "5", "--script", Script("ring-gear", "wait 0.5\nkey tab\nkey tab\n"));

        var (noRing, _) = Rings(none);
        var (onPlay, playX) = Rings(play);
        var (onGear, gearX) = Rings(gear);
        Assert.True(onPlay > noRing + 300, $"ring pixels: {onPlay} with the ring on Play, {noRing} without");
        Assert.True(onGear > noRing + 150, $"ring pixels: {onGear} with the ring on the gear, {noRing} without");
        Assert.InRange(playX, play.Width * 0.4, play.Width * 0.6);
        Assert.True(gearX > gear.Width * 0.75, $"the ring on the gear is centred at {gearX} of {gear.Width}");
    }

    [DisplayFact]
    public void First_frames_show_the_home_screen_with_the_lit_board_and_the_box_framed_in_its_window()
    {
        // The gold skin: the default one wears a colour drawn afresh at every level.
        using var bmp = Shoot("home", "--frames", FrameCount, "--pref", "currentPlayerTypeID=MoneyBox");
        Assert.Equal(450, bmp.Width);
        Assert.Equal(800, bmp.Height);

        // The board: light, neutral tile faces over a good part of the home screen's window (canvas 56..584 across,
        // 340..786 down, here about 39..411 and 239..553), the box one connected patch in its colour.
        var window = SKRectI.Create(46, 246, 358, 300);
        double white = Fraction(bmp, window, IsLitTile);
        Assert.True(white > 0.06, $"only {white:P1} of the window shows light tile faces");
        var palette = new PlayerControl();
        Flip.Game.Scenes.SkinModels.SetPlayerColors(palette);
        var boxHue = Hue(palette.MoneyBoxColor.r, palette.MoneyBoxColor.g, palette.MoneyBoxColor.b);
        int blob = LargestBlob(bmp, c => IsShadeOf(c, boxHue));
        Assert.True(blob > 1200, $"largest box-coloured patch has only {blob} pixels");

        // Around the window the home screen is its own dark veil, not the level.
        var besides = SKRectI.Create(4, 300, 26, 200);
        double dark = Fraction(bmp, besides, c => c.Red < 90 && c.Green < 90 && c.Blue < 130);
        Assert.True(dark > 0.9, $"only {dark:P1} beside the window is veiled");
    }

    [DisplayFact]
    public void The_frames_of_a_screenshot_count_from_the_end_of_the_script()
    {
        // One frame after a second of play: the level, not the home screen or the cover of the load.
        using var bmp = Shoot("after-script", "--level", "3", "--frames", "1", "--script", Script("play", "click playBtn\nwait 1\n"));
        var all = SKRectI.Create(0, 0, bmp.Width, bmp.Height);
        double cover = Fraction(bmp, all, c => c.Red < 40 && c.Green < 50 && c.Blue < 90);
        Assert.True(cover < 0.2, $"{cover:P1} of the screenshot is dark: the cover of the load or the home screen");
        Assert.True(Fraction(bmp, all, IsLitTile) > 0.02, "no lit tiles: the board is not shown");
    }

    [DisplayTheory]
    [InlineData("7", false)]
    [InlineData("11", false)]
    [InlineData("12", true)]
    public void Only_a_challenge_level_shows_the_red_clock(string level, bool clock)
    {
        // The next special level is a challenge, as after the first reward level.
        using var bmp = Shoot("clock-" + level, "--level", level, "--pref", "specialLevelIsReward=0", "--frames", "30",
            "--script", Script("play-" + level, "click playBtn\n"));
        // The clock's red pill, in the top quarter of the screen.
        var top = SKRectI.Create(0, 0, bmp.Width, bmp.Height / 4);
        double red = Fraction(bmp, top, IsClockRed);
        if (clock) Assert.True(red > 0.005, $"the challenge shows no clock ({red:P2} red)");
        else Assert.True(red < 0.0005, $"a clock on level {level} ({red:P2} red)");
    }

    [DisplayFact]
    public void A_landscape_window_shows_scenery_and_sky_beside_the_frame_and_a_panel_dims_it_all()
    {
        using var level = Shoot("wide-level", "--level", "3", "--width", "1280", "--height", "720", "--frames", "30",
            "--script", Script("wide-play", "click playBtn\n"));
        using var pass = Shoot("wide-pass", "--width", "1280", "--height", "720", "--frames", "20",
            "--script", Script("wide-pass", "click playBtn\nwait 0.3\nswipe Right\nsettle\nswipe Right\nsettle\nwait 1.0\n"));
        // The 640 x 1136 frame is about 405 pixels wide in the middle; the bars are the 430 pixels on each side.
        var left = SKRectI.Create(0, 0, 420, 720);
        var right = SKRectI.Create(860, 0, 420, 720);
        foreach (var bar in new[] { left, right })
        {
            // Scenery: colours far from the sky's blue (grass, earth, crystals, sand or cloud shadows) in the bar.
            double scenery = Fraction(level, bar, c => !IsSky(c));
            Assert.True(scenery > 0.05, $"the bar at {bar.Left} is {1 - scenery:P1} plain sky");
            // The sky runs from deeper blue at the top to lighter at the bottom, not one flat colour.
            var topSky = Mean(level, SKRectI.Create(bar.Left, 0, bar.Width, 30), IsSky);
            var bottomSky = Mean(level, SKRectI.Create(bar.Left, 600, bar.Width, 120), IsSky);
            Assert.True(bottomSky > topSky + 8, $"the sky beside the frame is flat ({topSky:0} at the top, {bottomSky:0} below)");
            // The pass panel's dim covers the bars too.
            double lit = Mean(level, bar, _ => true), dimmed = Mean(pass, bar, _ => true);
            Assert.True(dimmed < lit * 0.8, $"the bar at {bar.Left} is not dimmed under the panel ({lit:0} and {dimmed:0})");
        }
    }

    /// <summary>A strong red (not the box's orange, not the coral of the small clock icon).</summary>
    private static bool IsClockRed(SKColor c)
    {
        float r = c.Red / 255f, g = c.Green / 255f, b = c.Blue / 255f;
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        if (max < 0.55f || (max - min) / max < 0.6f) return false;
        float h = Hue(r, g, b);
        return h < 9 || h > 350;
    }

    private static bool IsSky(SKColor c) => c.Blue > 200 && c.Blue > c.Red + 30 && c.Green > 150;

    /// <summary>Mean brightness (0..255) of the pixels in the area that pass the test.</summary>
    private static double Mean(SKBitmap bmp, SKRectI area, Func<SKColor, bool> test)
    {
        double sum = 0;
        int n = 0;
        for (int y = area.Top; y < area.Bottom; y++)
            for (int x = area.Left; x < area.Right; x++)
            {
                var c = bmp.GetPixel(x, y);
                if (!test(c)) continue;
                sum += (c.Red + c.Green + c.Blue) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    [DisplayFact]
    public void The_editor_shows_its_panel_and_highlights_the_cell_under_the_pointer()
    {
        var shot = Path.Combine(_dir, "editor.png");
        var script = Path.Combine(_dir, "editor.flip");
        File.WriteAllText(script, "wait 0.4\nclick SetGroundBtn\nhover Ground45\n");

        var run = FlipProcess.Run(["play", "--editor", "--level", "12", "--script", script, "--screenshot", shot, "--frames", "10",
            "--seed", Seed, "--data-dir", Path.Combine(_dir, "data")]);

        Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
        using var bmp = SKBitmap.Decode(shot);
        // The panel: a dark blue card over most of the bottom of the window.
        var bottom = SKRectI.Create(0, bmp.Height * 80 / 100, bmp.Width, bmp.Height * 17 / 100);
        double card = Fraction(bmp, bottom, c => c.Blue > c.Red + 40 && Math.Max(c.Red, Math.Max(c.Green, c.Blue)) < 160);
        Assert.True(card > 0.25, $"only {card:P1} of the bottom is the editor's panel");
        // The highlight: a yellow patch the size of a cell on the board, below the level interface.
        var board = SKRectI.Create(0, bmp.Height * 18 / 100, bmp.Width, bmp.Height * 52 / 100);
        int patch = LargestBlob(bmp, board, IsHighlight);
        Assert.True(patch > 600, $"largest highlight patch has only {patch} pixels");
    }

    [DisplayFact]
    public void Stats_count_start_up_to_the_program_s_first_frame_also_with_a_script_and_split_each_frame()
    {
        Assert.True(DisplayCheck.HasDisplay(), "CI=true but there is no display: the rendering tests must run under xvfb-run");
        // Five seconds of script: 300 frames before the 30 counted after it.
        var script = Script("wait", "wait 5\n");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var run = FlipProcess.Run(["play", "--stats", "--script", script, "--frames", "30", "--seed", Seed, "--data-dir", Path.Combine(_dir, "data-stats")]);
        double wallMs = clock.Elapsed.TotalMilliseconds;
        Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
        var c = System.Globalization.CultureInfo.InvariantCulture;
        double Number(string line, string label) =>
            double.Parse(line[(line.IndexOf(label, StringComparison.Ordinal) + label.Length)..].Split(' ', '/')[0], c);
        var lines = run.StdOut.Split('\n');
        double first = Number(lines.Single(l => l.StartsWith("first frame after start:", StringComparison.Ordinal)), "start: ");
        double median = Number(lines.Single(l => l.StartsWith("frame time median:", StringComparison.Ordinal)), "median: ");
        // The first frame of the program comes before the script's 300 frames, not after them.
        Assert.True(first > 0 && first + 200 * median < wallMs, $"first frame {first} ms, median {median} ms, whole run {wallMs} ms");
        var split = lines.Single(l => l.StartsWith("frame split", StringComparison.Ordinal));
        foreach (var part in new[] { "tick ", "3D submit ", "interface submit ", "end of frame " })
            Assert.True(Number(split, part) >= 0, $"{part}missing from: {split}");
        double peak = Number(lines.Single(l => l.StartsWith("peak memory:", StringComparison.Ordinal)), "memory: ");
        Assert.True(peak > 10, $"peak memory {peak} MB");
    }

    [DisplayFact]
    public void The_gold_game_shows_the_board_and_its_gold_counter()
    {
        var shot = Path.Combine(_dir, "gold.png");

        var run = FlipProcess.Run(["play", "--scene", "gold", "--screenshot", shot, "--frames", FrameCount, "--seed", Seed,
            "--data-dir", Path.Combine(_dir, "data")]);

        Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
        using var bmp = SKBitmap.Decode(shot);
        var middle = SKRectI.Create(bmp.Width / 5, bmp.Height / 4, bmp.Width * 3 / 5, bmp.Height / 3);
        double white = Fraction(bmp, middle, IsLitTile);
        Assert.True(white > 0.1, $"only {white:P1} of the middle shows light tile faces");
        // The coin of the gold counter at the top right.
        var corner = SKRectI.Create(bmp.Width * 6 / 10, 0, bmp.Width * 4 / 10, bmp.Height / 10);
        int coin = LargestBlob(bmp, corner, c => IsShadeOf(c, 45));
        Assert.True(coin > 300, $"the gold counter's coin covers only {coin} pixels");
    }

    private static bool IsHighlight(SKColor c)
    {
        float r = c.Red / 255f, g = c.Green / 255f, b = c.Blue / 255f;
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
        if (max < 0.6f || (max - min) / max < 0.2f) return false;
        float h = Hue(r, g, b);
        return h is > 40 and < 75;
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

    private static int LargestBlob(SKBitmap bmp, Func<SKColor, bool> test) => LargestBlob(bmp, SKRectI.Create(0, 0, bmp.Width, bmp.Height), test);

    /// <summary>The largest 4-connected patch of pixels passing the test inside the area.</summary>
    private static int LargestBlob(SKBitmap bmp, SKRectI area, Func<SKColor, bool> test)
    {
        int w = bmp.Width, h = bmp.Height, best = 0;
        var seen = new bool[w * h];
        var stack = new Stack<int>();
        bool Passes(int x, int y) => area.Contains(x, y) && test(bmp.GetPixel(x, y));
        for (int start = 0; start < w * h; start++)
        {
            if (seen[start] || !Passes(start % w, start / w)) continue;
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
                    if (seen[n] || !Passes(nx, ny)) continue;
                    seen[n] = true;
                    stack.Push(n);
                }
            }
            best = Math.Max(best, size);
        }
        return best;
    }
}
