using System.Numerics;

namespace Flip.Engine;

/// <summary>Finds what a pointer hits in the interface layers and delivers clicks.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawOrder = new();

    internal UiSystem(World world)
    {
        _world = world;
        Navigation = new UiNavigation(world);
    }

    /// <summary>Keys and pad buttons over the interface, and the focus ring.</summary>
    public UiNavigation Navigation { get; }

    public event Action<Button>? Clicked;

    /// <summary>Raised when the player scrolls what is shown (a wheel, a drag over a panel, a paging key), in rows:
    /// positive goes down the list. A scrolling panel listens while it is shown.</summary>
    public event Action<float>? Scrolled;

    /// <summary>Scrolls what is shown by <paramref name="rows"/> (positive: further down).</summary>
    public void Scroll(float rows)
    {
        if (rows != 0) Scrolled?.Invoke(rows);
    }

    /// <summary>The size a text would be fitted to in a box (canvas units), laid out in the real fonts as the renderer
    /// lays it out; null where no fonts are loaded (headless), and then no plate grows to its text.</summary>
    public Func<Text, Vector2, float>? FitText { get; set; }

    /// <summary>The window's size in pixels, as the host last saw it; zero where there is no window (headless).</summary>
    public Vector2 WindowSize { get; set; }

    /// <summary>A window at least this much wider than tall is laid out in landscape (4:3 and wider).</summary>
    public const float LandscapeAspect = 4f / 3f;

    /// <summary>True while the window is wide enough for the landscape layout.</summary>
    public bool Landscape => IsLandscape(WindowSize);

    /// <summary>The frame the portrait canvases lay out in now (see <see cref="FrameFor"/>).</summary>
    public Vector2 Frame => FrameFor(WindowSize);

    public static bool IsLandscape(Vector2 window) => window.Y > 0 && window.X >= window.Y * LandscapeAspect - 0.5f;

    /// <summary>The frame the portrait canvases lay out in for a window: the reference resolution in a phone-shaped
    /// window, and in a landscape window as tall as it but as wide as the window, so corner-anchored controls go to
    /// its corners.</summary>
    public static Vector2 FrameFor(Vector2 window)
    {
        var r = Canvas.DefaultReferenceResolution;
        return IsLandscape(window) ? new Vector2(MathF.Round(r.Y * window.X / window.Y), r.Y) : r;
    }

    /// <summary>How large the interface is drawn, around the window's centre, against its fitted size (1 = fitted); a
    /// host keeps it inside the window.</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    private float _interfaceScale = 1f;

    private readonly List<Text> _soon = new();
    private readonly List<ModelView> _soonViews = new();
    private bool _modelsSoon;

    /// <summary>Says that <paramref name="root"/> (hidden now) is about to be shown: a renderer may make its texts ready
    /// beforehand, a few a frame, and what its 3D models need, so that the frame that shows it does not make them all
    /// at once.</summary>
    public void ShowSoon(GameObject? root)
    {
        if (root == null) return;
        root.GetComponentsInChildren(_soon, includeInactive: true);
        root.GetComponentsInChildren(_soonViews, includeInactive: true);
        if (_soonViews.Count > 0) _modelsSoon = true;
        _soonViews.Clear();
    }

    /// <summary>True once after something with 3D models in it was said to show soon (see <see cref="ShowSoon"/>).</summary>
    public bool TakeModelsSoon()
    {
        bool soon = _modelsSoon;
        _modelsSoon = false;
        return soon;
    }

    /// <summary>Takes the next text of what is to be shown soon (see <see cref="ShowSoon"/>); false when none waits.</summary>
    public bool TakeShownSoon(out Text text)
    {
        while (_soon.Count > 0)
        {
            text = _soon[^1];
            _soon.RemoveAt(_soon.Count - 1);
            if (GameObject.IsAlive(text.gameObject)) return true;
        }
        text = null!;
        return false;
    }

    /// <summary>Every shown graphic in draw order (back to front), canvases by sorting order.</summary>
    public IReadOnlyList<Graphic> CollectDrawOrder()
    {
        _canvases.Clear();
        _world.FindObjectsOfType(_canvases);
        _canvases.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        _drawOrder.Clear();
        _firstDrawn.Clear();
        _dims.Clear();
        foreach (var c in _canvases) Collect(c.transform, null, null);
        DropDimsOverTheirCover();
        return _drawOrder;
    }

    private readonly Dictionary<Panel, int> _firstDrawn = new();
    private readonly List<(Panel panel, int at)> _dims = new();

    /// <summary>A hidden card's dim stays only where the card over it is drawn later: one that comes later in the
    /// interface than its cover would dim the cover itself, and then it goes with the rest of its card.</summary>
    private void DropDimsOverTheirCover()
    {
        if (_dims.Count == 0) return;
        var shown = _world.Panels.Shown;
        for (int d = _dims.Count - 1; d >= 0; d--)
        {
            var (panel, at) = _dims[d];
            int i = -1;
            for (int k = 0; k < shown.Count; k++)
                if (shown[k] == panel) { i = k; break; }
            Panel? cover = null;
            for (int k = i + 1; k < shown.Count && i >= 0; k++)
                if (shown[k].kind == PanelKind.Card && !shown[k].Covered) { cover = shown[k]; break; }
            if (cover == null || !_firstDrawn.TryGetValue(cover, out int coverAt) || coverAt < at) _drawOrder.RemoveAt(at);
        }
    }

    /// <param name="owner">The panel this object lies on, if any.</param>
    /// <param name="hiddenBy">The covered panel this object lies on, if any.</param>
    private void Collect(Transform t, Panel? owner, Panel? hiddenBy)
    {
        if (!t.gameObject.activeInHierarchy) return;
        // A panel a card above hides is not drawn and takes no hits, but for its dim; it stays as it is for when it
        // comes back.
        if (t.gameObject.GetComponent<Panel>() is { } panel)
        {
            owner = panel;
            hiddenBy = panel.Covered ? panel : null;
        }
        t.gameObject.GetComponent<GridLayoutGroup>()?.Layout();
        var g = t.gameObject.GetComponent<Graphic>();
        if (g != null && g.enabled)
        {
            if (hiddenBy == null)
            {
                if (owner != null) _firstDrawn.TryAdd(owner, _drawOrder.Count);
                _drawOrder.Add(g);
            }
            else if (hiddenBy.backdrop == t.gameObject)
            {
                _dims.Add((hiddenBy, _drawOrder.Count));
                _drawOrder.Add(g);
            }
        }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), owner, hiddenBy);
    }

    /// <summary>The top-most graphic that takes pointer hits at a canvas point.</summary>
    public Graphic? HitTest(Vector2 canvasPoint)
    {
        var order = CollectDrawOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i];
            if (g.raycastTarget && g.color.a > 0.001f && g.rectTransform.WorldRect.Contains(canvasPoint)) return g;
        }
        // Buttons without a graphic of their own still take clicks.
        return null;
    }

    /// <summary>Clicks at a canvas point: the button on the top-most hit graphic (or its parents) is pressed.</summary>
    public Button? Click(Vector2 canvasPoint)
    {
        var hit = HitTest(canvasPoint);
        for (var t = hit?.transform; t != null; t = t.parent)
        {
            var b = t.gameObject.GetComponent<Button>();
            if (b == null) continue;
            // Only the top panel takes presses; one under it keeps its state for when it is on top again.
            if (!_world.Panels.Takes(b.gameObject) || !b.Press()) return null;
            Clicked?.Invoke(b);
            return b;
        }
        return null;
    }

    /// <summary>A button pressed again sooner than this (a double click, a key that repeats) makes no second press sound.</summary>
    public const double PressSoundGap = 0.1;
    private int _pressSoundFrame = -1;

    /// <summary>The button whose click listeners run now, if any.</summary>
    public Button? Pressing { get; internal set; }

    /// <summary>Whether a press sound may play now: one a frame (the game's and the SDK's handlers of one press are
    /// one sound), and none for a button pressed again within <see cref="PressSoundGap"/>.</summary>
    public bool TakePressSound()
    {
        if (_world.FrameCount == _pressSoundFrame) return false;
        if (Pressing is { } b && b.LastPressedAt - b.PreviousPressedAt < PressSoundGap) return false;
        _pressSoundFrame = _world.FrameCount;
        return true;
    }

    /// <summary>The button the pointer rests on: one that a press there would press (shown, interactable, top-most).</summary>
    public Button? Hovered { get; private set; }

    /// <summary>Where the pointer is now, in canvas points; null when it is outside the window (or there is none).</summary>
    public Button? PointAt(Vector2? canvasPoint)
    {
        Button? found = null;
        if (canvasPoint is { } point)
        {
            for (var t = HitTest(point)?.transform; t != null; t = t.parent)
            {
                var b = t.gameObject.GetComponent<Button>();
                if (b == null) continue;
                if (b.isActiveAndEnabled && b.interactable) found = b;
                break;
            }
        }
        Hovered = found;
        return found;
    }

    /// <summary>True when the top-most hit at the point belongs to the interface (so a drag there is not a swipe).</summary>
    public bool IsOverButton(Vector2 canvasPoint)
    {
        var hit = HitTest(canvasPoint);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() is { interactable: true } b && _world.Panels.Takes(b.gameObject)) return true;
        return false;
    }

    /// <summary>True when a drag from the point may become a swipe of the board: nothing is shown over the board and
    /// the pointer is on no button.</summary>
    public bool DragReachesBoard(Vector2 canvasPoint) => _world.Panels.IsEmpty && !IsOverButton(canvasPoint);

    /// <summary>Presses the shown button on the object of that name; null when none is shown.</summary>
    public Button? ClickByName(string objectName)
    {
        foreach (var go in _world.Objects)
        {
            if (go.name != objectName || !go.activeInHierarchy) continue;
            var b = go.GetComponent<Button>();
            if (b == null || !b.isActiveAndEnabled || !b.interactable) continue;
            // A button on a panel under the top one, or hidden by a card, cannot be reached.
            if (!PressButton(b)) continue;
            return b;
        }
        return null;
    }

    /// <summary>Presses a shown button as a click on it would (a key's or a pad's press); false when it cannot be
    /// pressed now: hidden, not interactable, on a panel under the top one or hidden by a card.</summary>
    public bool PressButton(Button b)
    {
        if (!GameObject.IsAlive(b.gameObject) || !b.isActiveAndEnabled || !b.interactable) return false;
        if (!_world.Panels.Takes(b.gameObject) || PanelStack.IsCovered(b.gameObject)) return false;
        if (!b.Press()) return false;
        Clicked?.Invoke(b);
        return true;
    }
}
