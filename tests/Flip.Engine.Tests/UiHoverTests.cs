/*
 * Checks which button the pointer rests on when buttons overlap, refuse presses or are hidden.
 * MakeButton centres squares on the canvas, later ones in front. PointAt takes a position, or null
 * for no pointer, and returns the button that Hovered then holds.
 */
using System.Numerics;
using Flip.Engine;

namespace Flip.Engine.Tests;

public sealed class UiHoverTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();
    private readonly GameObject _canvas;

    public UiHoverTests()
    {
        _canvas = new GameObject("Canvas");
        _canvas.AddComponent<Canvas>();
    }

    public void Dispose() => _world.Dispose();

    private Button MakeButton(string name, float size)
    {
        var go = new GameObject(name, _canvas.transform);
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(size, size);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    [Fact]
    public void The_pointer_rests_on_the_top_most_button_that_a_press_there_would_press()
    {
        var back = MakeButton("back", 200);
        var front = MakeButton("front", 50);
        // A label inside a button points at the button.
        var label = new GameObject("label", front.transform);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Image>();
        var centre = new Vector2(320, 568);
        // This is (230, 478): inside the back button, which reaches 100 from the centre, and
        // outside the front one, which reaches 25.
        var edge = centre + new Vector2(-90, -90);

        Assert.Same(front, _world.UI.PointAt(centre));
        Assert.Same(front, _world.UI.Hovered);
        Assert.Same(back, _world.UI.PointAt(edge));
        // The back button starts at (220, 468), so this point misses both and clears Hovered.
        Assert.Null(_world.UI.PointAt(new Vector2(10, 10)));
        Assert.Null(_world.UI.Hovered);
        Assert.Null(_world.UI.PointAt(null));

        // A button that takes no press is not pointed at, nor is the one it covers.
        front.interactable = false;
        Assert.Null(_world.UI.PointAt(centre));
        front.interactable = true;
        // Unlike a button that is only not interactable, an inactive one covers nothing.
        front.gameObject.SetActive(false);
        Assert.Same(back, _world.UI.PointAt(centre));
    }
}
