using Flip.Desktop.Rendering;
using Flip.Engine;
using Flip.Game.Scenes;

namespace Flip.Desktop.Tests.Text;

/// <summary>A one-line plate grows to hold two lines of a caption that would be squeezed on one, measured in the
/// real fonts, and goes back when the caption fits again.</summary>
public sealed class GrowsWithTextTests(RasterizerFixture fixture) : IClassFixture<RasterizerFixture>
{
    [Fact]
    public void A_plate_grows_for_two_lines_keeps_its_centre_and_shrinks_back()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.MakeCurrent();
        world.UI.FitText = TextFitting.For(fixture.Rasterizer);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var plate = Ui.PlateRect(canvas.transform, "Plate", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(190, 46));
        var caption = Ui.Label(plate.transform, "Caption", "Skip", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(164, 36), 24);
        var grows = plate.AddComponent<GrowsWithText>();
        grows.caption = caption;
        var own = plate.GetComponent<RectTransform>()!.WorldRect;

        host.Step(1);
        Assert.False(grows.Grown);
        Assert.Equal(own, plate.GetComponent<RectTransform>()!.WorldRect);

        // Squeezed on one line to well under the floor; on two lines at nearly its size.
        caption.text = "Überspringen und weiter";
        host.Step(1);
        Assert.True(grows.Grown);
        var grown = plate.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(grown.height > own.height + 20, $"plate {grown}");
        Assert.Equal(own.center.Y, grown.center.Y, 2);
        var box = caption.rectTransform.WorldRect;
        Assert.True(box.yMax <= grown.yMax && box.y >= grown.y, "the caption's box stays on the plate");
        Assert.True(world.UI.FitText!(caption, new(box.width, box.height)) >= caption.fontSize * GrowsWithText.Floor);

        caption.text = "Skip";
        host.Step(1);
        Assert.False(grows.Grown);
        Assert.Equal(own, plate.GetComponent<RectTransform>()!.WorldRect);
    }
}
