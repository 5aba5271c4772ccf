using System.Numerics;
using Flip.Desktop.Rendering;

namespace Flip.Desktop.Tests.Rendering;

public sealed class LetterboxTests
{
    private static readonly Vector2 Reference = new(640, 1136);

    // Window size, then where the reference rectangle lands: left, top, width, height in window pixels.
    [Theory]
    [InlineData(640, 1136, 0, 0, 640, 1136)]
    [InlineData(450, 800, 0, 0.625f, 450, 798.75f)]
    [InlineData(1280, 1136, 320, 0, 640, 1136)]
    [InlineData(320, 1136, 0, 284, 320, 568)]
    public void Reference_rectangle_is_fitted_and_centred(int w, int h, float left, float top, float width, float height)
    {
        var box = Letterbox.Fit(w, h, Reference);

        // Canvas y runs up and window y down, so the top left corner has the full reference
        // height.
        var topLeft = box.ToWindow(new Vector2(0, Reference.Y));
        var bottomRight = box.ToWindow(new Vector2(Reference.X, 0));

        Assert.Equal(left, topLeft.X, 2);
        Assert.Equal(top, topLeft.Y, 2);
        Assert.Equal(width, bottomRight.X - topLeft.X, 2);
        Assert.Equal(height, bottomRight.Y - topLeft.Y, 2);
    }

    // Window size and interface size: the interface drawn at that share of its fitted size around the window's
    // centre, and never past the window's edges however large it is asked to be.
    [Theory]
    [InlineData(450, 800, 0.9f)]
    [InlineData(1280, 720, 0.9f)]
    [InlineData(450, 800, 1.5f)]
    [InlineData(1280, 720, 1.3f)]
    [InlineData(450, 1200, 1.5f)]
    public void The_interface_is_sized_around_the_window_s_centre_and_stays_inside_it(int w, int h, float factor)
    {
        var fitted = Letterbox.Fit(w, h, Reference);
        var box = Letterbox.Fit(w, h, Reference, factor);

        Assert.Equal(MathF.Min(fitted.Scale * factor, fitted.Scale), box.Scale, 4);
        var centre = box.ToWindow(Reference / 2);
        Assert.Equal(w / 2f, centre.X, 2);
        Assert.Equal(h / 2f, centre.Y, 2);
        Assert.InRange(box.OffsetX, -0.01f, w);
        Assert.InRange(box.OffsetY, -0.01f, h);
        Assert.True(box.OffsetX + box.Width <= w + 0.01f && box.OffsetY + box.Height <= h + 0.01f);
        // A point maps back where it came from at any size.
        var p = new Vector2(100, 900);
        Assert.Equal(p.X, box.ToCanvas(box.ToWindow(p)).X, 2);
    }

    [Fact]
    public void Window_points_map_to_canvas_points_with_y_up()
    {
        // The scale is 1 here with bars of 320 at the sides, so window x 640 is canvas x 320.
        var box = Letterbox.Fit(1280, 1136, Reference);

        Assert.Equal(new Vector2(0, 0), box.ToCanvas(new Vector2(320, 1136)));
        Assert.Equal(new Vector2(320, 1136 - 100), box.ToCanvas(new Vector2(640, 100)));
        var p = new Vector2(123.5f, 987.25f);
        var back = box.ToCanvas(box.ToWindow(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }
}
