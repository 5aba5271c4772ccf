using Flip.Engine;
using Raylib_cs;
using Image = Flip.Engine.Image;

namespace Flip.Desktop.Rendering;

/// <summary>
/// Less fill for the same picture: full-window fills stacked on an opaque one (the sky and its sheen) are composed
/// into one opaque layer, and a see-through fill (a dim) leaves out what an opaque plate drawn after it covers.
/// A software renderer pays for every pixel of every layer, seen or not.
/// </summary>
public sealed partial class UiRenderer
{
    // Horizontal bands of the composed layer: each layer is a vertical gradient, so their blend is smooth along y;
    // eight bands keep it within a fraction of a colour step of blending them one by one.
    private const int ComposedBands = 8;

    private readonly Raylib_cs.Color[] _bandColors = new Raylib_cs.Color[ComposedBands + 1];

    private void PlanFill(int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            if (_order[i] is not Image image || !IsPlainFill(image, in _placed[i])) continue;
            ref var p = ref _placed[i];
            if (Opaque(image) && CoversWindow(p.Rect))
            {
                int k = i + 1;
                while (k < to && _order[k] is Image over && IsPlainFill(over, in _placed[k]) && SameRect(_placed[k].Rect, p.Rect)) k++;
                if (k > i + 1)
                {
                    p.Composed = k - i - 1;
                    for (int j = i + 1; j < k; j++) _placed[j].Composed = -1;
                    i = k - 1;
                }
                continue;
            }
            if (Opaque(image) || image.cornerRadius * p.Box.Scale * p.Scale >= 0.5f) continue;
            // The largest opaque plate drawn later wholly inside this see-through fill hides that part of it.
            float best = 0;
            for (int j = i + 1; j < to; j++)
            {
                if (_order[j] is not Image plate || !Opaque(plate) || plate.fillAmount < 1 || plate.picture != null || plate.sprite != null) continue;
                var inner = Inner(_placed[j].Rect, plate.cornerRadius * _placed[j].Box.Scale * _placed[j].Scale);
                if (inner.Width * inner.Height <= best || !Contains(p.Rect, inner)) continue;
                best = inner.Width * inner.Height;
                p.Cut = inner;
            }
        }
    }

    /// <summary>A plain rectangle of colour: no picture, icon, outline or partial fill.</summary>
    private static bool IsPlainFill(Image image, in Placed p) =>
        image.sprite == null && image.picture == null && image.fillAmount >= 1 && image.cornerRadius * p.Box.Scale * p.Scale < 0.5f
        && (image.outlineWidth <= 0 || image.outlineColor.a <= 0.002f) && p.Rect.Width > 0 && p.Rect.Height > 0;

    private static bool Opaque(Image image) => image.color.a >= 0.998f && (image.gradientBottom ?? image.color).a >= 0.998f;

    private bool CoversWindow(Rectangle r) => r.X <= 0 && r.Y <= 0 && r.X + r.Width >= _windowWidth && r.Y + r.Height >= _windowHeight;

    private static bool SameRect(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static bool Contains(Rectangle outer, Rectangle inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    /// <summary>The largest rectangle inside a rounded one: inset where the corner arcs cross the diagonals.</summary>
    private static Rectangle Inner(Rectangle r, float radius)
    {
        radius = MathF.Min(MathF.Max(radius, 0), MathF.Min(r.Width, r.Height) / 2);
        // Whole pixels inwards, so no edge pixel the plate only partly covers is left out of the dim.
        float d = radius * (1 - 1 / MathF.Sqrt(2));
        float left = MathF.Ceiling(r.X + d), top = MathF.Ceiling(r.Y + d);
        float right = MathF.Floor(r.X + r.Width - d), bottom = MathF.Floor(r.Y + r.Height - d);
        return right > left && bottom > top ? new Rectangle(left, top, right - left, bottom - top) : default;
    }

    /// <summary>The fill at <paramref name="first"/> and the <paramref name="count"/> after it, blended here band by
    /// band and drawn once without blending.</summary>
    private void DrawComposed(int first, int count)
    {
        var r = _placed[first].Rect;
        for (int b = 0; b <= ComposedBands; b++)
        {
            float t = (float)b / ComposedBands;
            float red = 0, green = 0, blue = 0;
            for (int k = 0; k <= count; k++)
            {
                var image = (Image)_order[first + k];
                var c = UiShapes.Lerp(image.color.ToRaylib(), (image.gradientBottom ?? image.color).ToRaylib(), t);
                float a = k == 0 ? 1 : c.A / 255f;
                red = c.R * a + red * (1 - a);
                green = c.G * a + green * (1 - a);
                blue = c.B * a + blue * (1 - a);
            }
            _bandColors[b] = new Raylib_cs.Color((byte)MathF.Round(red), (byte)MathF.Round(green), (byte)MathF.Round(blue), (byte)255);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.Begin(DrawMode.Triangles);
        for (int b = 0; b < ComposedBands; b++)
        {
            float y0 = r.Y + r.Height * b / ComposedBands, y1 = r.Y + r.Height * (b + 1) / ComposedBands;
            var c0 = _bandColors[b];
            var c1 = _bandColors[b + 1];
            Vertex(r.X, y0, c0); Vertex(r.X, y1, c1); Vertex(r.X + r.Width, y1, c1);
            Vertex(r.X, y0, c0); Vertex(r.X + r.Width, y1, c1); Vertex(r.X + r.Width, y0, c0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A vertical gradient over <paramref name="r"/> except the hole <paramref name="hole"/> inside it.</summary>
    private static void FillAround(Rectangle r, Rectangle hole, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        Raylib_cs.Color At(float y) => UiShapes.Lerp(top, bottom, Math.Clamp((y - r.Y) / r.Height, 0, 1));
        float holeBottom = hole.Y + hole.Height, bottomEdge = r.Y + r.Height;
        Band(new Rectangle(r.X, r.Y, r.Width, hole.Y - r.Y), top, At(hole.Y));
        Band(new Rectangle(r.X, holeBottom, r.Width, bottomEdge - holeBottom), At(holeBottom), bottom);
        Band(new Rectangle(r.X, hole.Y, hole.X - r.X, hole.Height), At(hole.Y), At(holeBottom));
        Band(new Rectangle(hole.X + hole.Width, hole.Y, r.X + r.Width - hole.X - hole.Width, hole.Height), At(hole.Y), At(holeBottom));
    }

    private static void Band(Rectangle r, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        if (r.Width > 0 && r.Height > 0) UiShapes.FillRoundedRect(r, 0, top, bottom);
    }

    private static void Vertex(float x, float y, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }
}
