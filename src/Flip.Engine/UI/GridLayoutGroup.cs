using System.Numerics;

namespace Flip.Engine;

/// <summary>Lays out the active children in rows of fixed-size cells, from the top left.</summary>
public sealed class GridLayoutGroup : Component
{
    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 spacing { get; set; }
    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int constraintCount { get; set; }
    public float paddingLeft { get; set; }
    public float paddingTop { get; set; }

    /// <summary>Places the children; the renderer and the click test call this before they read rectangles.</summary>
    public void Layout()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        var size = rt?.WorldRect ?? new Rect(0, 0, 0, 0);
        int cols = constraintCount > 0 ? constraintCount
            : System.Math.Max(1, (int)((size.width - paddingLeft + spacing.X) / (cellSize.X + spacing.X)));
        int i = 0;
        for (int c = 0; c < transform.childCount; c++)
        {
            var child = transform.GetChild(c);
            var crt = child.gameObject.GetComponent<RectTransform>();
            if (crt == null || !child.gameObject.activeSelf) continue;
            int col = i % cols, row = i / cols;
            float x = paddingLeft + col * (cellSize.X + spacing.X);
            float yFromTop = paddingTop + row * (cellSize.Y + spacing.Y);
            crt.LayoutRect = new Rect(x, size.height - yFromTop - cellSize.Y, cellSize.X, cellSize.Y);
            i++;
        }
    }

    protected internal override void LateUpdate() => Layout();
}
