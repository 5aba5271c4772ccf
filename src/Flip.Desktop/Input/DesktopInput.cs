using System.Numerics;
using Flip.Desktop.Rendering;
using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Input;

/// <summary>
/// Mouse (and touch, which arrives as the mouse), keys and the pad into the world: a drag is a swipe, a release that
/// was no swipe is a click on the interface, arrow keys, WASD, the D-pad and the stick are swipes while nothing is
/// shown over the board; over a panel the arrows, Tab and the D-pad move the focus ring, Enter, Space and A press,
/// Escape and B go back (the interface's navigation answers them all alike). A press on a button or over a panel
/// never starts a swipe.
/// While an input field has the keys, typed characters, backspace, enter and escape go to it instead. In the level
/// editor the pointer also points at the board: the cell under it is highlighted and a click on it is a pick.
/// </summary>
public sealed class DesktopInput
{
    // WASD roll the box only; the arrows also move the focus ring over a panel.
    private static readonly (KeyboardKey key, Swipe swipe)[] Letters =
    [
        (KeyboardKey.W, Swipe.Up), (KeyboardKey.S, Swipe.Down), (KeyboardKey.A, Swipe.Left), (KeyboardKey.D, Swipe.Right),
    ];

    private static readonly (KeyboardKey key, UiKey ui)[] NavKeys =
    [
        (KeyboardKey.Up, UiKey.Up), (KeyboardKey.Down, UiKey.Down), (KeyboardKey.Left, UiKey.Left), (KeyboardKey.Right, UiKey.Right),
        (KeyboardKey.Escape, UiKey.Back), (KeyboardKey.Space, UiKey.Press), (KeyboardKey.R, UiKey.Restart),
    ];

    private static readonly (GamepadButton button, UiKey ui)[] PadButtons =
    [
        (GamepadButton.LeftFaceUp, UiKey.Up), (GamepadButton.LeftFaceDown, UiKey.Down),
        (GamepadButton.LeftFaceLeft, UiKey.Left), (GamepadButton.LeftFaceRight, UiKey.Right),
        (GamepadButton.RightFaceDown, UiKey.Press), (GamepadButton.RightFaceRight, UiKey.Back),
        (GamepadButton.MiddleRight, UiKey.Settings),
    ];

    private const int MaxPads = 4;
    private int _pad = -1;

    private bool _down, _onButton, _hand;

    /// <summary>Buttons answer the real pointer (hand, lift); off for a run that makes a picture, which shows the same
    /// whatever the desktop's pointer does.</summary>
    public bool HoverButtons { get; set; } = true;
    private Vector2? _scriptedPointer;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    /// <summary>Reads what happened since the last frame; the letterbox maps window pixels to the board's view, and
    /// <paramref name="ui"/> (the same unless the interface is drawn at another size) to the canvas.</summary>
    public void Update(World world, Letterbox box, Letterbox? ui = null)
    {
        var interfaceBox = ui ?? box;
        var field = InputField.Focused(world);
        // F11 and Alt+Enter are the window's, whatever has the keys: an Alt+Enter is not also an Enter.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool altEnter = alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter));
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || altEnter) world.Window.ToggleFullscreen();
        if (field != null)
        {
            if (!altEnter) Type(field);
        }
        else GameKeys(world, altEnter);
        Pad(world);

        Vector2 real = Raylib.GetMousePosition();
        // A script's pointer stays until the real mouse moves.
        if (real != _lastMouse && !float.IsNaN(_lastMouse.X)) _scriptedPointer = null;
        _lastMouse = real;
        Vector2 mouse = _scriptedPointer ?? real;
        Hover(world, box, interfaceBox, mouse);
        PointAtButtons(world, interfaceBox, mouse);

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _down = true;
            world.UI.Navigation.Used(InputDevice.Pointer);
            var canvasPoint = interfaceBox.ToCanvas(mouse);
            // A press anywhere but on the field lets its keys go.
            if (field != null && !Under(world, canvasPoint, field)) field.DeactivateInputField();
            // A drag over a panel, or from a button, is no swipe of the board.
            _onButton = !world.UI.DragReachesBoard(canvasPoint);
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
            if (swiped) return;
            var canvasPoint = interfaceBox.ToCanvas(mouse);
            if (world.UI.Click(canvasPoint) == null && world.UI.HitTest(canvasPoint) == null) Pick(world, box, mouse);
        }
    }

    /// <summary>Rests the pointer on the middle of a button as the mouse would (a script's hover).</summary>
    public void PointAt(Letterbox box, Button button)
    {
        var rt = button.GetComponent<RectTransform>();
        if (rt == null) return;
        var r = box.ToWindow(UiRects.Drawn(rt, out _));
        _scriptedPointer = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Points at a tile of the editor's board as the mouse would (a script's hover); -1 points at none.</summary>
    public void PointAt(World world, Letterbox box, int tile)
    {
        var game = Flip.Game.Game.instance;
        var camera = world.FindObjectOfType<Camera>();
        if (game == null || camera == null || tile < 0 || tile >= game.Grounds.Count)
        {
            _scriptedPointer = new Vector2(-1, -1);
            return;
        }
        var top = game.Grounds[tile].transform.position + new Vector3(0, 0.5f, 0);
        _scriptedPointer = BoardRay.ToWindow(camera, box, top) ?? new Vector2(-1, -1);
    }

    /// <summary>The game's own keys while no field has them.</summary>
    private static void GameKeys(World world, bool altEnter)
    {
        var nav = world.UI.Navigation;
        // Letters roll the box only while nothing is shown over the board.
        if (world.Panels.IsEmpty)
            foreach (var (key, swipe) in Letters)
                if (Raylib.IsKeyPressed(key))
                {
                    nav.Used(InputDevice.Keyboard);
                    world.Input.Inject(swipe);
                }
        foreach (var (key, ui) in NavKeys)
            if (Raylib.IsKeyPressed(key)) nav.Handle(ui);
        if (!altEnter && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) nav.Handle(UiKey.Press);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab) || Raylib.IsKeyPressedRepeat(KeyboardKey.Tab))
        {
            bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
            nav.Handle(shift ? UiKey.Previous : UiKey.Next);
        }
    }

    /// <summary>The first pad plugged in; a pad plugged in or pulled out while the game runs is found or let go.</summary>
    private void Pad(World world)
    {
        if (_pad < 0 || !Raylib.IsGamepadAvailable(_pad))
        {
            int found = -1;
            for (int i = 0; i < MaxPads && found < 0; i++)
                if (Raylib.IsGamepadAvailable(i)) found = i;
            if (found != _pad)
            {
                if (found >= 0) Log.Info($"input: pad \"{Raylib.GetGamepadName_(found)}\" connected");
                else Log.Info("input: pad disconnected");
                _pad = found;
            }
            if (_pad < 0) return;
        }
        var nav = world.UI.Navigation;
        foreach (var (button, ui) in PadButtons)
            if (Raylib.IsGamepadButtonPressed(_pad, button)) nav.Handle(ui, InputDevice.Pad);
        // The stick's y grows downwards; the navigation's grows upwards.
        nav.Stick(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
    }

    private static void Type(InputField field)
    {
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            field.TypeText(char.ConvertFromUtf32(ch));
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) field.DeleteBackward();
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) field.Submit();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) field.Cancel();
    }

    private static bool Under(World world, Vector2 canvasPoint, InputField field)
    {
        for (var t = world.UI.HitTest(canvasPoint)?.transform; t != null; t = t.parent)
            if (t.gameObject == field.gameObject) return true;
        return false;
    }

    /// <summary>The hand over what can be pressed, the arrow elsewhere; the renderer lifts the button under it.</summary>
    private void PointAtButtons(World world, Letterbox box, Vector2 mouse)
    {
        bool inside = _scriptedPointer != null || (HoverButtons && Raylib.IsCursorOnScreen());
        bool hand = world.UI.PointAt(inside ? box.ToCanvas(mouse) : null) != null;
        if (hand == _hand) return;
        _hand = hand;
        Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>The editor's highlight follows the pointer over the board; over the interface it goes.</summary>
    private static void Hover(World world, Letterbox box, Letterbox ui, Vector2 mouse)
    {
        var game = Flip.Game.Game.instance;
        if (game == null || !game.EditorPicking) return;
        var camera = world.FindObjectOfType<Camera>();
        if (camera == null || world.UI.HitTest(ui.ToCanvas(mouse)) != null || !InsideView(box, mouse))
        {
            game.EditorHoverTile(-1);
            return;
        }
        var (origin, direction) = BoardRay.FromWindow(camera, box, mouse);
        game.EditorHoverRay(origin, direction);
    }

    private static void Pick(World world, Letterbox box, Vector2 mouse)
    {
        var game = Flip.Game.Game.instance;
        var camera = world.FindObjectOfType<Camera>();
        if (game == null || camera == null || !game.EditorPicking || !InsideView(box, mouse)) return;
        var (origin, direction) = BoardRay.FromWindow(camera, box, mouse);
        game.EditorPickRay(origin, direction);
    }

    private static bool InsideView(Letterbox box, Vector2 p) =>
        p.X >= box.OffsetX && p.X <= box.OffsetX + box.Width && p.Y >= box.OffsetY && p.Y <= box.OffsetY + box.Height;
}
