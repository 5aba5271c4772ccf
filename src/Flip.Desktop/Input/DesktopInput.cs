using System.Numerics;
using Flip.Desktop.Rendering;
using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Input;

/// <summary>
/// Mouse (and touch, which arrives as the mouse) and keys into the world: a drag is a swipe, a release that was
/// no swipe is a click on the interface, arrow keys and WASD are swipes. A press on a button never starts a swipe.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (KeyboardKey key, Swipe swipe)[] Keys =
    [
        (KeyboardKey.Up, Swipe.Up), (KeyboardKey.W, Swipe.Up),
        (KeyboardKey.Down, Swipe.Down), (KeyboardKey.S, Swipe.Down),
        (KeyboardKey.Left, Swipe.Left), (KeyboardKey.A, Swipe.Left),
        (KeyboardKey.Right, Swipe.Right), (KeyboardKey.D, Swipe.Right),
    ];

    private bool _down, _onButton;

    /// <summary>Reads what happened since the last frame; the letterbox maps window pixels to the canvas.</summary>
    public void Update(World world, Letterbox box)
    {
        foreach (var (key, swipe) in Keys)
            if (Raylib.IsKeyPressed(key)) world.Input.Inject(swipe);

        Vector2 mouse = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _down = true;
            _onButton = world.UI.IsOverButton(box.ToCanvas(mouse));
            if (!_onButton) world.Input.PointerDown(mouse);
        }
        else if (_down && Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            if (!_onButton) world.Input.PointerMove(mouse);
        }

        if (_down && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _down = false;
            bool swiped = !_onButton && world.Input.PointerUp(mouse);
            if (!swiped) world.UI.Click(box.ToCanvas(mouse));
        }
    }
}
