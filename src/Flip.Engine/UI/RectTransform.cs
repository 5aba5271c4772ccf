using System.Numerics;

namespace Flip.Engine;

/// <summary>Axis-aligned rectangle in canvas units.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}

/// <summary>
/// Layout of an interface object inside its parent's rectangle: anchors (0..1 of the parent),
/// offsets and pivot. Canvas space has its origin bottom-left with y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Set by a layout group; wins over the anchors while it is set.</summary>
    internal Rect? LayoutRect;

    /// <summary>Stretches to fill the parent with the given margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>The rectangle in canvas units, from the parents' rectangles.</summary>
    public Rect WorldRect
    {
        get
        {
            Rect parentRect = ParentRect();
            if (LayoutRect is { } lr) return new Rect(parentRect.x + lr.x, parentRect.y + lr.y, lr.width, lr.height);
            float minX = parentRect.x + parentRect.width * anchorMin.X;
            float maxX = parentRect.x + parentRect.width * anchorMax.X;
            float minY = parentRect.y + parentRect.height * anchorMin.Y;
            float maxY = parentRect.y + parentRect.height * anchorMax.Y;
            float w = maxX - minX + sizeDelta.X;
            float h = maxY - minY + sizeDelta.Y;
            float ax = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
            float ay = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
            var s = transform.localScale;
            float sw = w * s.X, sh = h * s.Y;
            return new Rect(ax - sw * pivot.X, ay - sh * pivot.Y, sw, sh);
        }
    }

    public Rect LocalSizeRect
    {
        get { var r = WorldRect; return new Rect(0, 0, r.width, r.height); }
    }

    private Rect ParentRect()
    {
        var p = transform.parent;
        if (p == null) return Canvas.ReferenceRect(null);
        var prt = p.gameObject.GetComponent<RectTransform>();
        if (prt != null) return prt.WorldRect;
        var canvas = p.gameObject.GetComponent<Canvas>();
        return Canvas.ReferenceRect(canvas);
    }
}
