namespace Flip.Engine;

/// <summary>
/// The one owner of what is shown over the board: every shown <see cref="Panel"/> in the order it was shown, a layer
/// drawn higher (the ads' own) always above a lower one. The top
/// takes the input; the board takes swipes only while the stack is empty. A card shown over another card hides it
/// (down to the nearest screen) until it goes, so two cards are never seen over each other.
/// </summary>
public sealed class PanelStack
{
    private readonly List<Panel> _shown = new();

    internal PanelStack() { }

    /// <summary>Shown panels, bottom first.</summary>
    public IReadOnlyList<Panel> Shown => _shown;

    /// <summary>True while nothing is shown over the board.</summary>
    public bool IsEmpty => _shown.Count == 0;

    /// <summary>The top panel that takes buttons (notes take none); null when none is shown.</summary>
    public Panel? Top
    {
        get
        {
            for (int i = _shown.Count - 1; i >= 0; i--)
                if (_shown[i].kind != PanelKind.Note) return _shown[i];
            return null;
        }
    }

    /// <summary>Raised when a panel goes on the stack (true) or leaves it (false).</summary>
    public event Action<Panel, bool>? Changed;

    internal void Push(Panel panel)
    {
        _shown.Remove(panel);
        // A panel goes on top of those of its interface layer and below those of a layer drawn over it: a level's
        // card that arrives while a full-screen ad plays waits under the ad, as it is drawn.
        int order = SortingOrder(panel);
        int at = _shown.Count;
        while (at > 0 && SortingOrder(_shown[at - 1]) > order) at--;
        _shown.Insert(at, panel);
        Restack();
        Notify(panel, true);
    }

    internal void Remove(Panel panel)
    {
        if (!_shown.Remove(panel)) return;
        panel.Covered = false;
        Restack();
        Notify(panel, false);
    }

    private static int SortingOrder(Panel panel)
    {
        for (var t = panel.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c.sortingOrder;
        return 0;
    }

    /// <summary>The panel <paramref name="go"/> belongs to (itself or the nearest parent that is one); null for none.</summary>
    public static Panel? Of(GameObject? go)
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Panel>() is { } p) return p;
        return null;
    }

    /// <summary>True when a press of a control on <paramref name="go"/> may go through: it lies on the top panel, or
    /// on no panel at all (the banner, the promotion spots); a panel under the top takes nothing.</summary>
    public bool Takes(GameObject go)
    {
        var owner = Of(go);
        if (owner == null || owner.kind == PanelKind.Note) return true;
        if (!_shown.Contains(owner)) return true;
        return owner == Top && !owner.Covered;
    }

    /// <summary>True when <paramref name="go"/> lies on a panel a card above hides.</summary>
    public static bool IsCovered(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Panel>() is { } p) return p.Covered;
        return false;
    }

    internal void Restack()
    {
        // From the top down: a card hides the cards under it until a screen stands between.
        bool hiding = false;
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var p = _shown[i];
            switch (p.kind)
            {
                case PanelKind.Screen:
                    p.Covered = false;
                    hiding = false;
                    break;
                case PanelKind.Note:
                    p.Covered = false;
                    break;
                default:
                    p.Covered = hiding;
                    hiding = true;
                    break;
            }
        }
    }

    private void Notify(Panel panel, bool shown)
    {
        try { Changed?.Invoke(panel, shown); }
        catch (Exception e) { Log.Error($"panel stack listener failed: {e}"); }
    }
}
