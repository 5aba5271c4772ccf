using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>Sets the drawn size of an interface rectangle whatever its anchors (a stretched rectangle's size delta
/// is relative to its parent's span).</summary>
internal static class RectSize
{
    public static void Set(RectTransform rect, Vector2 size)
    {
        var span = ParentSize(rect) * (rect.anchorMax - rect.anchorMin);
        rect.sizeDelta = size - span;
    }

    public static Vector2 Of(RectTransform rect)
    {
        var r = rect.WorldRect;
        var s = rect.transform.localScale;
        return new Vector2(s.X == 0 ? 0 : r.width / s.X, s.Y == 0 ? 0 : r.height / s.Y);
    }

    private static Vector2 ParentSize(RectTransform rect)
    {
        var parent = rect.transform.parent;
        if (parent == null) return Canvas.DefaultReferenceResolution;
        var parentRect = parent.gameObject.GetComponent<RectTransform>();
        if (parentRect != null) return new Vector2(parentRect.WorldRect.width, parentRect.WorldRect.height);
        return parent.gameObject.GetComponent<Canvas>()?.referenceResolution ?? Canvas.DefaultReferenceResolution;
    }
}
