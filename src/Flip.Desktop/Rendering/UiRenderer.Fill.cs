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

    // Needs the GL context: made with the renderer, once the window is open.
    private readonly PlainColorShader _plain = new();
    private readonly Raylib_cs.Color[] _bandColors = new Raylib_cs.Color[ComposedBands + 1];

    private FillPlan.Fill[] _fills = new FillPlan.Fill[64];
    private int[] _composed = new int[64];
    private Rectangle[] _cuts = new Rectangle[64];

    private void PlanFill(int from, int to)
    {
        int n = to - from;
        if (_fills.Length < n)
        {
            _fills = new FillPlan.Fill[n * 2];
            _composed = new int[n * 2];
            _cuts = new Rectangle[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            ref var p = ref _placed[from + i];
            if (_order[from + i] is not Image image)
            {
                _fills[i] = default;
                continue;
            }
            var top = image.color;
            var bottom = image.gradientBottom ?? top;
            float radius = image.cornerRadius * p.Box.Scale * p.Scale;
            bool plate = image.sprite == null && image.picture == null && image.fillAmount >= 1 && p.Rect.Width > 0 && p.Rect.Height > 0;
            bool plain = plate && radius < 0.5f && (image.outlineWidth <= 0 || image.outlineColor.a <= 0.002f);
            _fills[i] = new FillPlan.Fill(p.Rect, radius, plain, plate, top.a >= 0.998f && bottom.a >= 0.998f);
        }
        FillPlan.Plan(_fills.AsSpan(0, n), _windowWidth, _windowHeight, _composed, _cuts);
        for (int i = 0; i < n; i++)
        {
            _placed[from + i].Composed = _composed[i];
            _placed[from + i].Cut = _cuts[i];
        }
    }

    /// <summary>The fill at <paramref name="first"/> and the <paramref name="count"/> after it, blended here band by
    /// band and drawn once without blending.</summary>
    private void DrawComposed(int first, int count)
    {
        var r = _placed[first].Rect;
        Note(r, DrawnBlend.Opaque);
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
        _plain.Begin();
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
        PlainColorShader.End();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A vertical gradient over <paramref name="r"/> except the hole <paramref name="hole"/> inside it.</summary>
    private void FillAround(Rectangle r, Rectangle hole, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        _plain.Begin();
        FillAroundBands(r, hole, top, bottom);
        PlainColorShader.End();
    }

    /// <summary>A plate of a quarter of the window or more (a dim, a card, a full-screen ad's backdrop) is drawn in plain
    /// colour: the cost of a flush is small beside a texture read at each of its pixels.</summary>
    private void FillPlate(Rectangle r, float radius, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        // A small disc (a spark, a progress dot) from the page's smooth disc: two triangles instead of some thirty.
        if (r.Width <= TextAtlas.DiscSide && MathF.Abs(r.Width - r.Height) < 1 && radius >= MathF.Min(r.Width, r.Height) / 2 - 0.5f)
        {
            // The page's disc stops a texel short of its square's sides.
            float grow = TextAtlas.DiscSide / (TextAtlas.DiscSide - 2f);
            float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2, hw = r.Width / 2 * grow, hh = r.Height / 2 * grow;
            UiShapes.FillPatch(new Rectangle(cx - hw, cy - hh, 2 * hw, 2 * hh), _atlas.Page, _atlas.Disc, top, bottom);
            return;
        }
        bool large = r.Width * r.Height >= _windowWidth * _windowHeight / 4;
        if (large) _plain.Begin();
        UiShapes.FillRoundedRect(r, radius, top, bottom);
        if (large) PlainColorShader.End();
    }

    private static void FillAroundBands(Rectangle r, Rectangle hole, Raylib_cs.Color top, Raylib_cs.Color bottom)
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
