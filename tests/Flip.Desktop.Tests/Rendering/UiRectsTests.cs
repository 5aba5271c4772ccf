/*
 * Checks the rectangle and scale that UiRects.Drawn reports for interface elements under a scaled
 * parent. Rect builds a card with two children on a canvas in a world of the test's own; the test
 * reads them unscaled first, then halves the card and compares with positions worked out by hand.
 */
using System.Numerics;
using Flip.Desktop.Rendering;
using Flip.Desktop.Tests.Looks;
using Flip.Engine;

namespace Flip.Desktop.Tests.Rendering;

[Collection(GameSceneCollection.Name)]
public sealed class UiRectsTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private RectTransform Rect(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent, _world).AddComponent<RectTransform>();
        // With both anchors on one point, sizeDelta is the full size and anchoredPosition the
        // offset from that point.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    [Fact]
    public void A_card_scaled_to_half_draws_its_button_half_as_big_and_half_as_far_from_its_middle()
    {
        var canvas = new GameObject("Canvas", null, _world);
        canvas.AddComponent<Canvas>();
        var card = Rect("Card", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 600));
        var button = Rect("Button", card.transform, new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(200, 80));
        var corner = Rect("Corner", card.transform, new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(40, 40));

        Assert.Equal(button.WorldRect, UiRects.Drawn(button, out float unscaled));
        Assert.Equal(1f, unscaled);

        // Only the card is scaled, so the 0.5 reported for the button comes from its parent.
        card.transform.localScale = new Vector3(0.5f);
        var drawn = UiRects.Drawn(button, out float scale);
        Assert.Equal(0.5f, scale);
        // The canvas middle is (320, 568); the button's offset of -200 halves to -100.
        Assert.Equal(new Vector2(320, 568 - 100), drawn.center);
        Assert.Equal(100f, drawn.width, 3);
        Assert.Equal(40f, drawn.height, 3);
        // A child anchored to the card's corner stays at its corner.
        var c = UiRects.Drawn(corner, out _);
        // Half the card reaches 100 across and 150 up from its middle, and the inset of 20 halves
        // to 10, giving (410, 708).
        Assert.Equal(new Vector2(320 + 100 - 10, 568 + 150 - 10), c.center);
        Assert.Equal(UiRects.Drawn(card, out _), card.WorldRect);
    }
}
