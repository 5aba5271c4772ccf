using System.Numerics;
using Flip.Engine;
using Flip.Game.Board;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Board;

/// <summary>Where the board lands on the 640 x 1136 screen, projected from the camera the way a GL renderer does.</summary>
[Collection(StorageCollection.Name)]
public sealed class BoardCameraTests
{
    private static readonly Vector2 Screen = new(640, 1136);

    /// <summary>The screen rectangle (canvas units, y up) covered by the shown tiles and the goal, with a standing
    /// box's height above them.</summary>
    private static Rect Projected(PlayingScene scene)
    {
        var camera = Camera.main!;
        var eye = camera.transform.position;
        var view = Matrix4x4.CreateLookAt(eye, camera.target, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.fieldOfView * MathF.PI / 180, Screen.X / Screen.Y, 0.1f, 500f);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var shown = scene.Game.ShowGrounds.Select(t => t.transform.position).Append(scene.Game.passLevelTriggerObj!.transform.position);
        foreach (var p in shown)
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 2.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                var clip = Vector4.Transform(new Vector4(p + corner, 1), view * projection);
                // The scene is left-handed: its x runs the other way from GL's, and the renderer mirrors it back.
                float x = (-clip.X / clip.W + 1) / 2 * Screen.X, y = (clip.Y / clip.W + 1) / 2 * Screen.Y;
                minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static string Outside(Rect board, Rect area) =>
        board.x < area.x - 1 || board.y < area.y - 1 || board.xMax > area.xMax + 1 || board.yMax > area.yMax + 1
            ? $"board {board} outside {area}" : "";

    [Fact]
    public void Every_shipped_board_fits_between_the_top_interface_and_the_bottom_and_the_tallest_fill_it()
    {
        using var scene = new PlayingScene(level: 1);
        scene.Host.RunSeconds(1);
        var area = scene.Host.World.Find("BoardArea")!.GetComponent<RectTransform>()!.WorldRect;
        var problems = new List<string>();
        int filled = 0;
        for (int level = 1; level <= scene.Game.maxLevelCount; level++)
        {
            scene.Game.UIShowLevelCount = level;
            scene.Game.LoadLevel(level);
            scene.Host.Step();
            var board = Projected(scene);
            var outside = Outside(board, area);
            if (outside != "") problems.Add($"level {level}: {outside}");
            if (MathF.Abs(board.center.X - area.center.X) > 4 || MathF.Abs(board.center.Y - area.center.Y) > 4)
                problems.Add($"level {level}: board centred at {board.center}, the free space at {area.center}");
            if (board.width > area.width * 0.98f || board.height > area.height * 0.98f) filled++;
        }
        Assert.Empty(problems);
        // Boards of the full width or height fill the free space; smaller ones are not blown up past it.
        Assert.True(filled > 50, $"only {filled} boards fill the free space on one side");
    }

    [Fact]
    public void The_home_screen_frames_the_board_in_its_window_and_play_gives_it_the_level_space()
    {
        using var scene = new PlayingScene(level: 239, play: false);
        var window = scene.Host.World.Find("HomeBoardArea")!.GetComponent<RectTransform>()!.WorldRect;
        scene.Host.Step();
        Assert.Equal("", Outside(Projected(scene), window));

        Assert.True(scene.Host.Click("playBtn"));
        scene.Host.RunSeconds(1);
        var area = scene.Host.World.Find("BoardArea")!.GetComponent<RectTransform>()!.WorldRect;
        var board = Projected(scene);
        Assert.Equal("", Outside(board, area));
        Assert.True(board.height > window.height * 1.2f, $"the level shows the board no bigger ({board.height:0}) than the home window did");
    }

    [Fact]
    public void The_view_is_three_quarter_and_up_on_the_screen_stays_the_boards_up()
    {
        using var scene = new PlayingScene(level: 3);
        var camera = Camera.main!;
        var forward = Vector3.Normalize(camera.target - camera.transform.position);
        float pitch = MathF.Asin(-forward.Y) * 180 / MathF.PI;
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI;
        Assert.InRange(pitch, 35, 55);
        // Turned enough to show a side of the box, little enough that each swipe keeps its axis on the screen.
        Assert.InRange(MathF.Abs(yaw), 10, 25);
    }
}
