using System.Numerics;
using Flip.Desktop.Hosting;
using Flip.Desktop.Input;
using Flip.Desktop.Rendering;
using Flip.Desktop.Tests.Looks;
using Flip.Engine;
using Flip.Game.Board;
using SkiaSharp;

namespace Flip.Desktop.Tests.Rendering;

/// <summary>The board read at a glance in the window: the goal against the tiles with every skin, and a touched
/// tile against the box. Where a piece shows on the screen comes from the same level played headless.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class BoardLookScreenshotTests : IDisposable
{
    private const int Width = 450, Height = 800;
    private readonly string _dir = Directory.CreateTempSubdirectory("flip-board-look-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private SKBitmap Shoot(string name, string script, params string[] args)
    {
        Assert.True(DisplayCheck.HasDisplay(), "CI=true but there is no display: the rendering tests must run under xvfb-run");
        var scriptFile = Path.Combine(_dir, name + ".flip");
        File.WriteAllText(scriptFile, script);
        var shot = Path.Combine(_dir, name + ".png");
        var run = FlipProcess.Run(["play", "--seed", "1", "--level", "3", "--width", $"{Width}", "--height", $"{Height}", "--script", scriptFile,
            "--frames", "1", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data-" + name), .. args]);
        Assert.True(run.ExitCode == 0, $"flip exited with {run.ExitCode}: {run.StdErr}");
        return SKBitmap.Decode(shot);
    }

    /// <summary>Window pixels of scene points once the level is framed, after the given rolls.</summary>
    private static Vector2[] Pixels(string rolls, Func<GameScreen, Vector3[]> points)
    {
        using var screen = new GameScreen(3);
        screen.Click("playBtn");
        screen.Roll(rolls);
        screen.World.MakeCurrent();
        var camera = screen.World.FindObjectOfType<Flip.Engine.Camera>()!;
        var box = Letterbox.Fit(Width, Height, Canvas.DefaultReferenceResolution);
        return points(screen).Select(p => BoardRay.ToWindow(camera, box, p)!.Value).ToArray();
    }

    /// <summary>Mean colour (0 to 1) of the 5 x 5 pixels around a point.</summary>
    private static Vector3 Mean(SKBitmap bmp, Vector2 at)
    {
        var sum = Vector3.Zero;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = bmp.GetPixel((int)at.X + dx, (int)at.Y + dy);
                sum += new Vector3(c.Red, c.Green, c.Blue) / 255f;
            }
        return sum / 25;
    }

    private static int WhitePixels(SKBitmap bmp, Vector2 at)
    {
        int white = 0;
        for (int dy = -4; dy <= 4; dy++)
            for (int dx = -4; dx <= 4; dx++)
            {
                var c = bmp.GetPixel((int)at.X + dx, (int)at.Y + dy);
                var v = new Vector3(c.Red, c.Green, c.Blue) / 255f;
                if (Luma(v) > 0.85f && Saturation(v) < 0.15f) white++;
            }
        return white;
    }

    private static float DarkestLuma(SKBitmap bmp, Vector2 at)
    {
        float least = 1;
        for (int dy = -4; dy <= 4; dy++)
            for (int dx = -4; dx <= 4; dx++)
            {
                var c = bmp.GetPixel((int)at.X + dx, (int)at.Y + dy);
                least = MathF.Min(least, Luma(new Vector3(c.Red, c.Green, c.Blue) / 255f));
            }
        return least;
    }

    private static float Saturation(Vector3 c)
    {
        float max = MathF.Max(c.X, MathF.Max(c.Y, c.Z)), min = MathF.Min(c.X, MathF.Min(c.Y, c.Z));
        return max > 0 ? (max - min) / max : 0;
    }

    private static float Luma(Vector3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    [DisplayFact]
    public void The_goal_stands_out_from_the_tiles_with_every_skin()
    {
        // The middle of the goal's opening, and the top of the first shown tile beside it.
        var at = Pixels("", s =>
        {
            var goal = s.Game.passLevelTriggerObj!.transform.position;
            var tile = s.Game.Grounds.Where(t => t.gameObject.activeInHierarchy && !t.HasPlayerUp())
                .OrderBy(t => Vector3.Distance(t.transform.position, goal)).First().transform.position;
            return [goal + new Vector3(0, 0.5f, 0), tile + new Vector3(0, 0.5f, 0)];
        });
        var skins = Enum.GetValues<TypesID>();
        var shots = new SKBitmap[skins.Length];
        Parallel.For(0, skins.Length, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i =>
            shots[i] = Shoot($"goal-{skins[i]}", "click playBtn\nwait 0.5\n", "--pref", $"has{skins[i]}=1", "--pref", $"currentPlayerTypeID={skins[i]}"));
        try
        {
            for (int i = 0; i < skins.Length; i++)
            {
                var goal = Mean(shots[i], at[0]);
                var tile = Mean(shots[i], at[1]);
                Assert.True(Saturation(goal) > 0.5f, $"{skins[i]}: the goal shows {goal}, hardly a colour");
                Assert.True(Vector3.Distance(goal, tile) > 0.4f, $"{skins[i]}: the goal {goal} is close to the tile {tile}");
            }
        }
        finally
        {
            foreach (var s in shots) s?.Dispose();
        }
    }

    [DisplayFact]
    public void A_touched_tile_shows_a_tint_on_its_top_lighter_than_the_box()
    {
        // Just after the first roll: the start tile is still tinted, the box lies beside it.
        var at = Pixels("R", s =>
        {
            var box = s.Game.playerControl!.transform.position;
            var start = s.Game.Grounds.Where(t => t.gameObject.activeInHierarchy)
                .OrderBy(t => Vector3.Distance(t.transform.position, box - new Vector3(1.5f, 1, 0))).First().transform.position;
            return [start + new Vector3(0, 0.5f, 0), box + new Vector3(0, 0.5f, 0)];
        });
        using var shot = Shoot("touched", "click playBtn\nwait 0.5\nswipe Right\nsettle\n");
        var tile = Mean(shot, at[0]);
        var box = Mean(shot, at[1]);
        Assert.True(Saturation(tile) > 0.08f, $"the touched tile {tile} shows no tint");
        Assert.True(Luma(tile) > Luma(box) + 0.15f, $"the touched tile {tile} is about as dark as the box {box}");
    }

    [DisplayFact]
    public void The_colour_blind_look_marks_the_touched_tile_and_the_goal_in_dark_and_white_not_in_hue()
    {
        // Just after the first roll: the middle of the start tile, still touched, and of the goal's floor and the
        // right side of its ring.
        var at = Pixels("R", s =>
        {
            var box = s.Game.playerControl!.transform.position;
            var start = s.Game.Grounds.Where(t => t.gameObject.activeInHierarchy)
                .OrderBy(t => Vector3.Distance(t.transform.position, box - new Vector3(1.5f, 1, 0))).First().transform.position;
            var goal = s.Game.passLevelTriggerObj!.transform.position;
            return [start + new Vector3(0, 0.5f, 0), goal + new Vector3(0, 0.227f, 0), goal + new Vector3(0.23f, 0.227f, 0)];
        });
        const string script = "click playBtn\nwait 0.5\nswipe Right\nsettle\n";
        using var plain = Shoot("plain-look", script);
        using var marked = Shoot("colour-blind-look", script, "--pref", "colorBlindLook=1");

        Assert.True(Luma(Mean(plain, at[0])) > 0.5f, $"the plain touched tile {Mean(plain, at[0])} is not light");
        Assert.True(Luma(Mean(marked, at[0])) < 0.3f, $"the touched tile's mark {Mean(marked, at[0])} is not dark");
        Assert.True(Saturation(Mean(plain, at[1])) > 0.5f, $"the plain goal {Mean(plain, at[1])} shows no colour");
        // The white centre is a few pixels across: white pixels near the floor's middle, none on the plain goal.
        Assert.True(WhitePixels(marked, at[1]) >= 4, $"the goal's centre shows {WhitePixels(marked, at[1])} white pixels");
        Assert.Equal(0, WhitePixels(plain, at[1]));
        // The ring is a few pixels wide: its darkest pixel near the point, darker than the socket's deep walls there.
        Assert.True(DarkestLuma(marked, at[2]) < 0.15f, $"the goal's ring is not dark: {DarkestLuma(marked, at[2])}");
    }
}
