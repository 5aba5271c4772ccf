using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>
/// Less fill for the same picture, planned over one interface layer in draw order: full-window rectangles stacked on
/// an opaque one (the sky and its sheen) become one layer, and a see-through rectangle (a dim) leaves out the largest
/// part that an opaque plate drawn after it hides wholly. A software renderer pays for every pixel of every layer.
/// </summary>
public static class FillPlan
{
    /// <summary>A graphic as the plan sees it.</summary>
    /// <param name="Rect">Where it is drawn, in window pixels.</param>
    /// <param name="Radius">Its corner radius in pixels.</param>
    /// <param name="Plain">A plain rectangle of colour: no picture, icon, outline or partial fill, square corners.</param>
    /// <param name="Plate">A fill with no picture or icon and no partial fill, whatever its corners and outline.</param>
    /// <param name="Opaque">Its fill is opaque from top to bottom.</param>
    public readonly record struct Fill(Rectangle Rect, float Radius, bool Plain, bool Plate, bool Opaque);

    /// <summary>Plans the fills of one layer. <paramref name="composed"/>[i] &gt; 0: fill i and that many after it are
    /// drawn as one; -1: drawn with the one before; 0: drawn as it is, less <paramref name="cuts"/>[i] when that is not
    /// empty.</summary>
    public static void Plan(ReadOnlySpan<Fill> fills, float windowWidth, float windowHeight, Span<int> composed, Span<Rectangle> cuts)
    {
        composed[..fills.Length].Clear();
        cuts[..fills.Length].Clear();
        for (int i = 0; i < fills.Length; i++)
        {
            var f = fills[i];
            if (!f.Plain) continue;
            if (f.Opaque && Covers(f.Rect, windowWidth, windowHeight))
            {
                int k = i + 1;
                while (k < fills.Length && fills[k].Plain && Same(fills[k].Rect, f.Rect)) k++;
                if (k > i + 1)
                {
                    composed[i] = k - i - 1;
                    for (int j = i + 1; j < k; j++) composed[j] = -1;
                    i = k - 1;
                }
                continue;
            }
            if (f.Opaque) continue;
            float best = 0;
            for (int j = i + 1; j < fills.Length; j++)
            {
                var plate = fills[j];
                if (!plate.Plate || !plate.Opaque) continue;
                var inner = Inner(plate.Rect, plate.Radius);
                if (inner.Width * inner.Height <= best || !Contains(f.Rect, inner)) continue;
                best = inner.Width * inner.Height;
                cuts[i] = inner;
            }
        }
    }

    /// <summary>The largest rectangle inside a rounded one, in whole pixels: inset where the corner arcs cross the
    /// diagonals, rounded inwards so that no pixel the plate only partly covers is left out.</summary>
    public static Rectangle Inner(Rectangle r, float radius)
    {
        radius = MathF.Min(MathF.Max(radius, 0), MathF.Min(r.Width, r.Height) / 2);
        float d = radius * (1 - 1 / MathF.Sqrt(2));
        float left = MathF.Ceiling(r.X + d), top = MathF.Ceiling(r.Y + d);
        float right = MathF.Floor(r.X + r.Width - d), bottom = MathF.Floor(r.Y + r.Height - d);
        return right > left && bottom > top ? new Rectangle(left, top, right - left, bottom - top) : default;
    }

    private static bool Covers(Rectangle r, float w, float h) => r.X <= 0 && r.Y <= 0 && r.X + r.Width >= w && r.Y + r.Height >= h;

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static bool Contains(Rectangle outer, Rectangle inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;
}
