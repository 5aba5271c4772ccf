/*
 * Checks the components that fit the interface to the screen, such as the notch panel, the
 * covering background and the strip sized by its children, and those that animate: gradient,
 * spinner and drifting gold. The constructor gives each test a simulated notch screen, a headless
 * host and a canvas. A test hangs its object there, steps frames so that the component runs, and
 * compares the resulting geometry.
 */
using System.Numerics;
using Flip.Engine;
using Flip.Game.Platform;
using Flip.Game.Services;
using Flip.Game.Tests.State;

namespace Flip.Game.Tests.Sdk;

[Collection(StorageCollection.Name)]
public sealed class ScreenFittingTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SimulatedNotchScreen _screen = new();
    private readonly GameObject _canvas;

    public ScreenFittingTests()
    {
        // The reset comes first, so that the simulated screen set next stays in place when the
        // host and the panels start.
        GamePlatform.Reset();
        GamePlatform.Notch = _screen;
        _host = new HeadlessHost();
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose()
    {
        _host.Dispose();
        GamePlatform.Reset();
    }

    /// <summary>
    /// Builds a full-screen panel with a deliberate offset and runs one frame. The offset is a
    /// marker: a panel that was fitted has it set to zero, and one left alone still has it. Notch,
    /// size and orientation must be set on the screen before the call.
    /// </summary>
    private RectTransform SafeArea(Vector2 offset)
    {
        var go = new GameObject("SafeArea", _canvas.transform);
        var rt = go.AddComponent<RectTransform>().Stretch();
        rt.anchoredPosition = offset;
        rt.sizeDelta = offset;
        go.AddComponent<NotchPanel>();
        _host.Step();
        return rt;
    }

    /// <summary>
    /// The cut is a whole hundredth of the height, the rest being dropped: 0.01 at 2340 and 0.02 at
    /// 1920, where the screen is shorter.
    /// </summary>
    [Theory]
    [InlineData(2340, 0.99f)]
    [InlineData(1920, 0.98f)]
    public void A_portrait_notch_pulls_the_top_edge_down_by_its_truncated_share(int height, float top)
    {
        _screen.NotchOverride = true;
        (_screen.Width, _screen.Height) = (1080, height);

        var rt = SafeArea(new Vector2(7, -9));

        Assert.Equal(new Vector2(1, top), rt.anchorMax);
        Assert.Equal(Vector2.Zero, rt.anchorMin);
        Assert.Equal(Vector2.Zero, rt.sizeDelta);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
    }

    [Fact]
    public void Turning_a_notch_screen_to_landscape_left_moves_the_left_edge_too()
    {
        _screen.NotchOverride = true;
        (_screen.Width, _screen.Height) = (1080, 2340);
        var rt = SafeArea(Vector2.Zero);

        (_screen.Width, _screen.Height, _screen.Orientation) = (2340, 1080, ScreenOrientation.LandscapeLeft);
        _host.Step();

        // The top edge keeps its value from portrait while the left edge moves in by 0.01. Turning
        // to landscape right afterwards moves the right edge and puts the top back to 1.
        Assert.Equal(new Vector2(1, 0.99f), rt.anchorMax);
        Assert.Equal(new Vector2(0.01f, 0), rt.anchorMin);

        _screen.Orientation = ScreenOrientation.LandscapeRight;
        _host.Step();
        Assert.Equal(new Vector2(0.99f, 1), rt.anchorMax);
    }

    [Theory]
    [InlineData(false, ScreenOrientation.LandscapeLeft)]
    [InlineData(false, ScreenOrientation.LandscapeRight)]
    [InlineData(true, ScreenOrientation.PortraitUpsideDown)]
    public void Without_a_notch_or_upside_down_the_panel_is_never_changed(bool notch, ScreenOrientation turnTo)
    {
        _screen.NotchOverride = notch;
        // With a notch the panel starts upside down, since starting in portrait would already fit
        // it and erase the marker offset.
        _screen.Orientation = notch ? ScreenOrientation.PortraitUpsideDown : ScreenOrientation.Portrait;
        var rt = SafeArea(new Vector2(7, -9));

        _screen.Orientation = turnTo;
        _host.Step();
        _screen.Orientation = ScreenOrientation.PortraitUpsideDown;
        _host.Step();

        Assert.Equal(Vector2.Zero, rt.anchorMin);
        Assert.Equal(Vector2.One, rt.anchorMax);
        Assert.Equal(new Vector2(7, -9), rt.sizeDelta);
        Assert.Equal(new Vector2(7, -9), rt.anchoredPosition);
    }

    /// <summary>
    /// The larger of the two ratios scales both sides. For a 1000 by 500 picture on 1080 by 1920
    /// these are 1.08 and 3.84, so it becomes 3840 by 1920 and overhangs at the sides; with equal
    /// ratios it fits exactly.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 1080, 1920, 3840, 1920)]
    [InlineData(500, 2000, 1080, 1920, 1080, 4320)]
    [InlineData(540, 960, 1080, 1920, 1080, 1920)]
    public void A_background_covers_its_canvas_keeping_its_shape(float imgW, float imgH, float canvasW, float canvasH, float w, float h)
    {
        var area = new GameObject("CanvasRect", _canvas.transform).AddComponent<RectTransform>();
        area.sizeDelta = new Vector2(canvasW, canvasH);
        var bg = new GameObject("BG", _canvas.transform);
        // Kept hidden until canvas and pictureSize are set, so that the component does not start
        // without them.
        bg.SetActive(false);
        var rt = bg.AddComponent<RectTransform>().Stretch();
        bg.AddComponent<Image>();
        var resize = bg.AddComponent<BGResize>();
        resize.canvas = area;
        resize.pictureSize = new Vector2(imgW, imgH);
        bg.SetActive(true);
        _host.Step();

        Assert.Equal((canvasW, canvasH, imgW, imgH), (resize.canvasW, resize.canvasH, resize.imgW, resize.imgH));
        Assert.Equal(w, rt.WorldRect.width, 2);
        Assert.Equal(h, rt.WorldRect.height, 2);
    }

    [Fact]
    public void A_strip_is_one_cell_wide_per_child_with_its_height_kept()
    {
        var strip = new GameObject("Content", _canvas.transform);
        strip.SetActive(false);
        var rt = strip.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(10, 150);
        strip.AddComponent<GridLayoutGroup>().cellSize = new Vector2(180, 150);
        for (int i = 0; i < 7; i++) new GameObject("Entry" + i, strip.transform).AddComponent<RectTransform>();
        strip.AddComponent<Content>();
        // No frame is stepped after this, so the strip must take its width as it is shown: seven
        // children of 180 make 1260. The children are added before, or they would not be counted.
        strip.SetActive(true);

        Assert.Equal(new Vector2(1260, 150), new Vector2(rt.WorldRect.width, rt.WorldRect.height));
    }

    [Fact]
    public void A_gradient_turns_five_degrees_a_frame_wraps_at_180_and_stops_while_hidden()
    {
        var go = new GameObject("Glow", _canvas.transform);
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>();
        var gradient = go.AddComponent<UIGradient>();
        gradient.angle = 172;
        go.AddComponent<GradientAni>();

        _host.Step();
        Assert.Equal(177, gradient.angle);
        _host.Step();
        // 177 + 5 would be 182, past the limit, so the angle restarts at exactly -180 and the
        // excess of 2 is dropped.
        Assert.Equal(-180, gradient.angle);
        _host.Step();
        Assert.Equal(-175, gradient.angle);

        go.SetActive(false);
        _host.Step(5);
        // Hidden frames are not made up for: after five of them the angle goes on from where it
        // stopped.
        Assert.Equal(-175, gradient.angle);
        go.SetActive(true);
        _host.Step();
        Assert.Equal(-170, gradient.angle);
    }

    [Fact]
    public void A_spinner_turns_100_degrees_a_second_about_the_vertical_keeping_its_tilt()
    {
        var go = new GameObject("Gem");
        go.transform.RotationD = QuatD.Euler(20, 30, 0);
        var spin = go.AddComponent<Rotate>();
        _host.Step();
        _host.RunSeconds(0.9);

        Assert.Equal(20, spin.angle.X, 3);
        // The single step before the 0.9 seconds turns it too, hence the extra sixtieth: 30 + 100
        // * 0.9167 is about 121.67 degrees.
        Assert.Equal(30 + 100 * (0.9 + 1 / 60.0), spin.angle.Y, 2);
        var expected = QuatD.Euler(20, spin.angle.Y, 0);
        Assert.True(Math.Abs(Dot(expected, go.transform.RotationD)) > 1 - 1e-9);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(20, 30, 0)]
    [InlineData(-45, 170, 60)]
    [InlineData(10, -120, -30)]
    [InlineData(90, 40, 0)]
    public void Rotation_angles_read_back_what_made_the_rotation(double x, double y, double z)
    {
        var q = QuatD.Euler(x, y, z);
        var e = Rotate.EulerDegrees(q);

        // Compares the rotations and not the angles, because different angles can describe the
        // same rotation. At 90 degrees about X, the other two can no longer be told apart.
        Assert.True(Math.Abs(Dot(q, QuatD.Euler(e.X, e.Y, e.Z))) > 1 - 1e-6, $"read {e}");
    }

    [Fact]
    public void Gold_drifts_to_a_random_whole_spot_nearby_each_time_it_shows()
    {
        var seen = new HashSet<(float, float)>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("Gold");
            // Hidden until its position is set, so that the drift starts from there and not from
            // the origin.
            go.SetActive(false);
            go.transform.position = new Vector3(1, 2, 3);
            go.AddComponent<MoveGold>();
            go.SetActive(true);
            _host.RunSeconds(2);
            var moved = go.transform.position - new Vector3(1, 2, 3);
            Assert.InRange(moved.X, -3, 2);
            Assert.InRange(moved.Z, -3, 2);
            // The height must stay exactly as it was; only X and Z move, each by a whole number
            // from -3 to 2.
            Assert.Equal(0, moved.Y);
            Assert.Equal(MathF.Round(moved.X), moved.X, 4);
            seen.Add((moved.X, moved.Z));
            GameObject.Destroy(go);
        }
        // Those ranges allow 6 * 6 = 36 spots, so 40 tries give far more than ten different ones
        // unless the choice is stuck.
        Assert.True(seen.Count > 10, "the spots vary");
    }

    /// <summary>
    /// For unit quaternions this is 1 or -1 when both describe the same rotation, which is why
    /// callers take the absolute value.
    /// </summary>
    private static double Dot(QuatD a, QuatD b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
}
