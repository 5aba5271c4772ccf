using System.Numerics;

namespace Flip.Engine;

/// <summary>Finds what a pointer hits in the interface layers and delivers clicks.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _drawOrder = new();

    internal UiSystem(World world) { _world = world; }

    public event Action<Button>? Clicked;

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
        foreach (var c in _canvases) Collect(c.transform);
        return _drawOrder;
    }

    private void Collect(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        t.gameObject.GetComponent<GridLayoutGroup>()?.Layout();
        var g = t.gameObject.GetComponent<Graphic>();
        if (g != null && g.enabled) _drawOrder.Add(g);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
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
            if (!b.Press()) return null;
            Clicked?.Invoke(b);
            return b;
        }
        return null;
    }

    /// <summary>True when the top-most hit at the point belongs to the interface (so a drag there is not a swipe).</summary>
    public bool IsOverButton(Vector2 canvasPoint)
    {
        var hit = HitTest(canvasPoint);
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Button>() is { interactable: true }) return true;
        return false;
    }

    /// <summary>Presses the shown button on the object of that name; null when none is shown.</summary>
    public Button? ClickByName(string objectName)
    {
        foreach (var go in _world.Objects)
        {
            if (go.name != objectName || !go.activeInHierarchy) continue;
            var b = go.GetComponent<Button>();
            if (b == null || !b.isActiveAndEnabled || !b.interactable) continue;
            b.Press();
            Clicked?.Invoke(b);
            return b;
        }
        return null;
    }
}
