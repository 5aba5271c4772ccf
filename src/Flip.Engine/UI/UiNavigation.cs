using System.Numerics;

namespace Flip.Engine;

/// <summary>
/// Keys and pad buttons for the interface, one model whatever gives them: over a panel the arrows and Tab move a
/// focus ring between the top panel's buttons, Press presses the focused button (else the panel's main one), Back
/// presses the panel's way back; while nothing covers the board the arrows roll the box. Every press goes through
/// the button itself, so a key does exactly what a click does.
/// </summary>
public sealed class UiNavigation
{
    private readonly World _world;
    private Button? _focused;
    private Panel? _focusedOn;
    private bool _stickHeld;
    private readonly List<Button> _buttons = new();

    /// <summary>A stick pushed further than this (of 1) is a push; it must come back under <see cref="StickRelease"/>
    /// before the next push counts, so one push is one roll however long it is held.</summary>
    public const float StickDeadZone = 0.5f;
    public const float StickRelease = 0.3f;

    internal UiNavigation(World world) { _world = world; }

    /// <summary>The level's way home, pressed by Back while no card is shown.</summary>
    public Button? boardBack;

    /// <summary>The settings button, pressed by the pad's Start wherever it can be pressed.</summary>
    public Button? settings;

    /// <summary>Starts the level again (R); false when it cannot now.</summary>
    public Func<bool>? restart;

    /// <summary>Names a panel's main and back buttons the first time keys reach it (the game's table).</summary>
    public Action<Panel>? describe;

    /// <summary>The device the player used last.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Raised when the player turns to another device.</summary>
    public event Action<InputDevice>? DeviceChanged;

    /// <summary>The button the focus ring is on: null while none is, or once it cannot be pressed any more (hidden,
    /// disabled, or its panel no longer the top one).</summary>
    public Button? Focused
    {
        get
        {
            if (_focused == null) return null;
            if (!Reachable(_focused) || _focusedOn != FocusOwner())
            {
                _focused = null;
                _focusedOn = null;
            }
            return _focused;
        }
    }

    /// <summary>Notes the device the player used; a pointer's press lets the focus ring go.</summary>
    public void Used(InputDevice device)
    {
        if (device == InputDevice.Pointer) _focused = null;
        if (device == LastDevice) return;
        LastDevice = device;
        try { DeviceChanged?.Invoke(device); }
        catch (Exception e) { Log.Error($"input device listener failed: {e}"); }
    }

    /// <summary>Answers one key or pad button; false when it did nothing.</summary>
    public bool Handle(UiKey key, InputDevice from = InputDevice.Keyboard)
    {
        Used(from);
        var top = FocusOwner();
        switch (key)
        {
            case UiKey.Up or UiKey.Down or UiKey.Left or UiKey.Right:
                if (_world.Panels.IsEmpty)
                {
                    _world.Input.Inject(key switch { UiKey.Up => Swipe.Up, UiKey.Down => Swipe.Down, UiKey.Left => Swipe.Left, _ => Swipe.Right });
                    return true;
                }
                return Move(key);
            case UiKey.Next:
                return Step(+1);
            case UiKey.Previous:
                return Step(-1);
            case UiKey.Press:
            {
                var b = Focused ?? (top != null ? MainOf(top) : null);
                return b != null && _world.UI.PressButton(b);
            }
            case UiKey.Back:
            {
                // A card goes back by its own way back; a screen (home) has none and nothing happens.
                var b = top != null ? BackOf(top) : boardBack;
                return b != null && _world.UI.PressButton(b);
            }
            case UiKey.Restart:
                return _world.Panels.IsEmpty && (restart?.Invoke() ?? false);
            case UiKey.Settings:
                return settings != null && _world.UI.PressButton(settings);
        }
        return false;
    }

    /// <summary>The pad's left stick, x right and y up, each from -1 to 1: a push past the dead zone is one arrow.</summary>
    public bool Stick(float x, float y)
    {
        float length = MathF.Sqrt(x * x + y * y);
        if (float.IsNaN(length) || length < StickRelease)
        {
            _stickHeld = false;
            return false;
        }
        if (_stickHeld || length < StickDeadZone) return false;
        _stickHeld = true;
        var key = MathF.Abs(x) >= MathF.Abs(y) ? (x > 0 ? UiKey.Right : UiKey.Left) : (y > 0 ? UiKey.Up : UiKey.Down);
        return Handle(key, InputDevice.Pad);
    }

    /// <summary>The buttons the focus ring moves between now, in reading order: top to bottom, then left to right.</summary>
    public IReadOnlyList<Button> Buttons()
    {
        _buttons.Clear();
        var owner = FocusOwner();
        foreach (var go in _world.Objects)
        {
            if (go.GetComponent<Button>() is not { } b || !Reachable(b)) continue;
            var on = PanelStack.Of(go);
            if (on != null && !_world.Panels.Shown.Contains(on)) on = null;
            // Over a screen, the buttons that lie on no panel (the offers beside it) are pressable too.
            if (on == owner || (on == null && (owner == null || owner.kind == PanelKind.Screen))) _buttons.Add(b);
        }
        var centres = _buttons.Select(b => (b, c: Centre(b))).OrderByDescending(x => x.c.Y).ToList();
        _buttons.Clear();
        for (int i = 0; i < centres.Count;)
        {
            // One row: centres within a short step of the row's first.
            int j = i;
            while (j < centres.Count && centres[i].c.Y - centres[j].c.Y < RowTolerance) j++;
            _buttons.AddRange(centres.Skip(i).Take(j - i).OrderBy(x => x.c.X).Select(x => x.b));
            i = j;
        }
        return _buttons;
    }

    private const float RowTolerance = 24;

    /// <summary>Puts the focus ring on a button (null takes it away).</summary>
    public void Focus(Button? button)
    {
        _focused = button;
        _focusedOn = button != null ? FocusOwner() : null;
    }

    private Panel? FocusOwner()
    {
        var top = _world.Panels.Top;
        if (top != null && !top.keysKnown)
        {
            top.keysKnown = true;
            try { describe?.Invoke(top); }
            catch (Exception e) { Log.Error($"panel keys failed: {e}"); }
        }
        return top;
    }

    private bool Step(int by)
    {
        var list = Buttons();
        if (list.Count == 0) return false;
        var current = Focused;
        int at = current != null ? IndexOf(list, current) : -1;
        Button next;
        if (at < 0)
        {
            var main = FocusOwner() is { } top ? MainOf(top) : null;
            next = main != null && IndexOf(list, main) >= 0 ? main : by > 0 ? list[0] : list[^1];
        }
        else next = list[((at + by) % list.Count + list.Count) % list.Count];
        Focus(next);
        return true;
    }

    private bool Move(UiKey key)
    {
        var current = Focused;
        if (current == null) return Step(+1);
        var dir = key switch { UiKey.Up => new Vector2(0, 1), UiKey.Down => new Vector2(0, -1), UiKey.Left => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        var from = Centre(current);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in Buttons())
        {
            if (b == current) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, dir);
            if (along < 1) continue;
            float across = MathF.Abs(dir.X * d.Y - dir.Y * d.X);
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best == null) return false;
        Focus(best);
        return true;
    }

    private static int IndexOf(IReadOnlyList<Button> list, Button b)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == b) return i;
        return -1;
    }

    private static Vector2 Centre(Button b)
    {
        var rt = b.GetComponent<RectTransform>();
        if (rt == null) return Vector2.Zero;
        var r = rt.WorldRect;
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    // A button without listeners (a dim that only stops clicks) is no button to the player.
    private bool Reachable(Button b) =>
        GameObject.IsAlive(b.gameObject) && b.isActiveAndEnabled && b.interactable && b.onClick.ListenerCount > 0 && _world.Panels.Takes(b.gameObject)
        && !PanelStack.IsCovered(b.gameObject);

    private Button? First(List<Button> buttons)
    {
        foreach (var b in buttons)
            if (Reachable(b)) return b;
        return null;
    }

    /// <summary>The panel's main button: its own, else on a card with none named, its only button.</summary>
    private Button? MainOf(Panel panel)
    {
        if (First(panel.mainButtons) is { } own) return own;
        if (panel.mainButtons.Count > 0 || panel.kind != PanelKind.Card) return null;
        Button? only = null;
        foreach (var b in Buttons())
        {
            if (PanelStack.Of(b.gameObject) != panel) continue;
            if (only != null) return null;
            only = b;
        }
        return only;
    }

    /// <summary>The panel's way back: its own, else a shown button of it named as a close or cancel button.</summary>
    private Button? BackOf(Panel panel)
    {
        if (First(panel.backButtons) is { } own) return own;
        if (panel.backButtons.Count > 0 || panel.kind != PanelKind.Card) return null;
        var all = new List<Button>();
        panel.gameObject.GetComponentsInChildren(all);
        foreach (var b in all)
        {
            var name = b.gameObject.name;
            if (PanelStack.Of(b.gameObject) == panel && Reachable(b)
                && (name.Contains("close", StringComparison.OrdinalIgnoreCase) || name.StartsWith("quit", StringComparison.OrdinalIgnoreCase)
                    || name.StartsWith("cancel", StringComparison.OrdinalIgnoreCase)))
                return b;
        }
        return null;
    }
}
