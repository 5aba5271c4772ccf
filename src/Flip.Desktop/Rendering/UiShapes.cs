using System.Numerics;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>Filled and outlined rounded rectangles with vertical gradients, drawn in window pixels from the shapes
/// texture (see <see cref="Raylib.SetShapesTexture"/>), as quads: so they batch with text drawn from the same texture.</summary>
public static class UiShapes
{
    private const int MaxSegments = 24;
    private static readonly Vector2[] Outer = new Vector2[4 * (MaxSegments + 1)];
    private static readonly Vector2[] Inner = new Vector2[4 * (MaxSegments + 1)];

    public static void FillRoundedRect(Rectangle r, float radius, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        BeginQuads();
        if (radius < 0.5f)
        {
            Vtx(r.X, r.Y, top); Vtx(r.X, r.Y + r.Height, bottom); Vtx(r.X + r.Width, r.Y + r.Height, bottom); Vtx(r.X + r.Width, r.Y, top);
        }
        else
        {
            // The inside as three bands and each corner as a fan from its own centre: large pieces that cover whole
            // areas of the screen, where a fan from the middle would cross every part of it with thin slivers (a
            // software renderer pays for every triangle in every tile it touches). The colour is linear in y, so it
            // reads the same either way.
            float left = r.X, right = r.X + r.Width, topY = r.Y, bottomY = r.Y + r.Height;
            float innerLeft = left + radius, innerRight = right - radius, innerTop = topY + radius, innerBottom = bottomY - radius;
            var atInnerTop = At(r, innerTop, top, bottom);
            var atInnerBottom = At(r, innerBottom, top, bottom);
            Band(innerLeft, topY, innerRight, innerTop, top, atInnerTop);
            Band(left, innerTop, right, innerBottom, atInnerTop, atInnerBottom);
            Band(innerLeft, innerBottom, innerRight, bottomY, atInnerBottom, bottom);
            int segments = Segments(radius);
            CornerFan(r, innerLeft, innerTop, radius, 180, segments, top, bottom);
            CornerFan(r, innerRight, innerTop, radius, 270, segments, top, bottom);
            CornerFan(r, innerRight, innerBottom, radius, 0, segments, top, bottom);
            CornerFan(r, innerLeft, innerBottom, radius, 90, segments, top, bottom);
        }
        EndQuads();
    }

    /// <summary>The patch of the texture stretched over the rectangle, tinted by a vertical gradient.</summary>
    public static void FillPatch(Rectangle r, Texture2D texture, Rectangle patch, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        float u0 = patch.X / texture.Width, v0 = patch.Y / texture.Height;
        float u1 = (patch.X + patch.Width) / texture.Width, v1 = (patch.Y + patch.Height) / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(r.X, r.Y);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(r.X, r.Y + r.Height);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(r.X + r.Width, r.Y + r.Height);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(r.X + r.Width, r.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A border of <paramref name="width"/> pixels drawn inside the rectangle's edge.</summary>
    public static void StrokeRoundedRect(Rectangle r, float radius, float width, Raylib_cs.Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || width <= 0) return;
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) / 2);
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        int segments = Segments(radius);
        int n = Path(Outer, r, radius, segments);
        var inner = new Rectangle(r.X + width, r.Y + width, r.Width - 2 * width, r.Height - 2 * width);
        Path(Inner, inner, MathF.Max(radius - width, 0), segments);
        BeginQuads();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vtx(Outer[i].X, Outer[i].Y, color); Vtx(Inner[i].X, Inner[i].Y, color); Vtx(Inner[j].X, Inner[j].Y, color); Vtx(Outer[j].X, Outer[j].Y, color);
        }
        EndQuads();
    }

    private static void Band(float x0, float y0, float x1, float y1, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Vtx(x0, y0, top); Vtx(x0, y1, bottom); Vtx(x1, y1, bottom); Vtx(x1, y0, top);
    }

    // One corner's quarter disc as a fan from its centre, two of its triangles a quad (a quad is drawn as the triangles
    // 0 1 2 and 0 2 3).
    private static void CornerFan(Rectangle r, float cx, float cy, float radius, float startDeg, int segments, Raylib_cs.Color top, Raylib_cs.Color bottom)
    {
        int k = 0;
        Corner(Outer, ref k, cx, cy, radius, startDeg, segments);
        var cc = At(r, cy, top, bottom);
        for (int i = 0; i < segments; i += 2)
        {
            var a = Outer[i];
            var b = Outer[i + 1];
            var c = Outer[Math.Min(i + 2, segments)];
            Vtx(cx, cy, cc);
            Vtx(a.X, a.Y, At(r, a.Y, top, bottom));
            Vtx(b.X, b.Y, At(r, b.Y, top, bottom));
            Vtx(c.X, c.Y, At(r, c.Y, top, bottom));
        }
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 3) + 3, 3, MaxSegments);

    // The outline clockwise on screen, starting at the top-left corner's left end; every corner gets segments + 1 points.
    private static int Path(Vector2[] into, Rectangle r, float radius, int segments)
    {
        int k = 0;
        Corner(into, ref k, r.X + radius, r.Y + radius, radius, 180, segments);
        Corner(into, ref k, r.X + r.Width - radius, r.Y + radius, radius, 270, segments);
        Corner(into, ref k, r.X + r.Width - radius, r.Y + r.Height - radius, radius, 0, segments);
        Corner(into, ref k, r.X + radius, r.Y + r.Height - radius, radius, 90, segments);
        return k;
    }

    private static void Corner(Vector2[] into, ref int k, float cx, float cy, float radius, float startDeg, int segments)
    {
        for (int s = 0; s <= segments; s++)
        {
            float a = (startDeg + 90f * s / segments) * MathF.PI / 180f;
            into[k++] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
        }
    }

    private static Raylib_cs.Color At(Rectangle r, float y, Raylib_cs.Color top, Raylib_cs.Color bottom) =>
        Lerp(top, bottom, Math.Clamp((y - r.Y) / r.Height, 0, 1));

    public static Raylib_cs.Color Lerp(Raylib_cs.Color a, Raylib_cs.Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t + 0.5f), (byte)(a.G + (b.G - a.G) * t + 0.5f),
        (byte)(a.B + (b.B - a.B) * t + 0.5f), (byte)(a.A + (b.A - a.A) * t + 0.5f));

    /// <summary>Starts quads from the shapes texture's patch; <see cref="Vtx"/> adds their corners.</summary>
    public static void BeginQuads()
    {
        var texture = Raylib.GetShapesTexture();
        var patch = Raylib.GetShapesTextureRectangle();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f((patch.X + patch.Width / 2) / texture.Width, (patch.Y + patch.Height / 2) / texture.Height);
    }

    public static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Vtx(float x, float y, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }
}
