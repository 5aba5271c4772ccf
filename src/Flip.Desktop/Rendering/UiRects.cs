using System.Numerics;
using Flip.Engine;

namespace Flip.Desktop.Rendering;

/// <summary>
/// Where an interface object is drawn, in canvas units. A scaled object scales everything inside it about its pivot
/// (a card that pops in grows with its title and buttons), so the scales of the whole chain of parents count, not
/// only the object's own as in <see cref="RectTransform.WorldRect"/>.
/// </summary>
public static class UiRects
{
    /// <summary>The drawn rectangle and the factor by which its contents (text) are scaled.</summary>
    public static Rect Drawn(RectTransform rt, out float contentScale)
    {
        contentScale = 1;
        if (!AnyScaled(rt)) return rt.WorldRect;
        var r = Unscaled(rt);
        for (var t = rt.transform; t != null; t = t.parent)
        {
            var node = t.gameObject.GetComponent<RectTransform>();
            if (node == null) break;
            var s = t.localScale;
            if (s.X == 1 && s.Y == 1) continue;
            var u = Unscaled(node);
            var pivot = new Vector2(u.x + u.width * node.pivot.X, u.y + u.height * node.pivot.Y);
            r = new Rect(pivot.X + (r.x - pivot.X) * s.X, pivot.Y + (r.y - pivot.Y) * s.Y, r.width * s.X, r.height * s.Y);
            contentScale *= MathF.Abs(s.Y);
        }
        return r;
    }

    private static bool AnyScaled(RectTransform rt)
    {
        for (var t = rt.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectTransform>() == null) return false;
            var s = t.localScale;
            if (s.X != 1 || s.Y != 1) return true;
        }
        return false;
    }

    /// <summary>The rectangle as it would be with every scale in the chain at 1.</summary>
    public static Rect Unscaled(RectTransform rt)
    {
        var parent = rt.transform.parent;
        var parentRt = parent?.gameObject.GetComponent<RectTransform>();
        Rect p;
        if (parentRt != null) p = Unscaled(parentRt);
        else
        {
            var res = parent?.gameObject.GetComponent<Canvas>()?.referenceResolution ?? Canvas.DefaultReferenceResolution;
            p = new Rect(0, 0, res.X, res.Y);
        }
        if (parentRt != null && parent!.gameObject.GetComponent<GridLayoutGroup>() != null && rt.gameObject.activeSelf)
        {
            // A layout cell: keep its place in the parent as the layout set it.
            var w = rt.WorldRect;
            var pw = parentRt.WorldRect;
            return new Rect(p.x + (w.x - pw.x), p.y + (w.y - pw.y), w.width, w.height);
        }
        float minX = p.x + p.width * rt.anchorMin.X, maxX = p.x + p.width * rt.anchorMax.X;
        float minY = p.y + p.height * rt.anchorMin.Y, maxY = p.y + p.height * rt.anchorMax.Y;
        float width = maxX - minX + rt.sizeDelta.X, height = maxY - minY + rt.sizeDelta.Y;
        float ax = minX + (maxX - minX) * rt.pivot.X + rt.anchoredPosition.X;
        float ay = minY + (maxY - minY) * rt.pivot.Y + rt.anchoredPosition.Y;
        return new Rect(ax - width * rt.pivot.X, ay - height * rt.pivot.Y, width, height);
    }
}
