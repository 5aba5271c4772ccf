/*
 * Draws small interface icons from raylib primitives, with no image files and no state kept
 * between calls. TryDraw reduces the rectangle to a centre and a side length, then hands both to
 * the painter matching the name. The painters express offsets and sizes as fractions of that side,
 * with y growing downwards, so an icon scales as a whole. Shapes go down in call order, later ones
 * covering earlier ones.
 */
using System.Numerics;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>The icons of the skins shop, the gift and the IQ panel: a padlock, a tick, rays of light and a trophy,
/// drawn in the image's colour.</summary>
public static class PanelIcons
{
    /// <summary>Draws the named icon fitted into the rectangle; false when the name is none of these.</summary>
    public static bool TryDraw(string? name, Rectangle r, Color c)
    {
        // The shorter side sets the scale, so a 60 by 40 rectangle gets a 40-unit icon, centred
        // and undistorted.
        float s = MathF.Min(r.Width, r.Height);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        switch (name)
        {
            // An empty or negative size draws nothing yet still returns true, because the result
            // only tells whether the name is known.
            case "lock": if (s > 0) Lock(centre, s, c); return true;
            case "check": if (s > 0) Check(centre, s, c); return true;
            case "rays": if (s > 0) Rays(centre, s, c); return true;
            case "trophy": if (s > 0) Trophy(centre, s, c); return true;
            default: return false;
        }
    }

    private static void Lock(Vector2 centre, float s, Color c)
    {
        // The shackle, then the body with its keyhole cut in the body's shade.
        Raylib.DrawRing(centre + new Vector2(0, -0.08f * s), 0.17f * s, 0.25f * s, 180, 360, 24, c);
        // The legs match the ring's radii, 0.17 to 0.25, and end at 0.02, just below the body's
        // top edge at 0, so no gap shows.
        Raylib.DrawRectangleV(centre + new Vector2(-0.25f * s, -0.1f * s), new Vector2(0.08f * s, 0.12f * s), c);
        Raylib.DrawRectangleV(centre + new Vector2(0.17f * s, -0.1f * s), new Vector2(0.08f * s, 0.12f * s), c);
        var body = new Rectangle(centre.X - 0.34f * s, centre.Y, 0.68f * s, 0.46f * s);
        Raylib.DrawRectangleRounded(body, 0.25f, 6, c);
        var hole = new Color((byte)(c.R / 3), (byte)(c.G / 3), (byte)(c.B / 3), c.A);
        Raylib.DrawCircleV(centre + new Vector2(0, 0.18f * s), 0.07f * s, hole);
        Raylib.DrawRectangleV(centre + new Vector2(-0.03f * s, 0.2f * s), new Vector2(0.06f * s, 0.13f * s), hole);
    }

    private static void Check(Vector2 centre, float s, Color c)
    {
        float w = 0.16f * s;
        var a = centre + new Vector2(-0.32f * s, 0.02f * s);
        var b = centre + new Vector2(-0.08f * s, 0.26f * s);
        var d = centre + new Vector2(0.34f * s, -0.26f * s);
        Raylib.DrawLineEx(a, b, w, c);
        Raylib.DrawLineEx(b, d, w, c);
        // A disc as wide as the strokes fills the notch their square ends leave at the corner.
        Raylib.DrawCircleV(b, w / 2, c);
    }

    private static void Rays(Vector2 centre, float s, Color c)
    {
        // Twelve wedges fading towards their tips, and a soft glow in the middle.
        const int count = 12;
        // Keeping the RGB and dropping only alpha makes the rays fade out without darkening.
        var tip = new Color(c.R, c.G, c.B, (byte)0);
        for (int i = 0; i < count; i++)
        {
            // Steps are 30 degrees, so 0.22 either side gives wedges of 13.2 degrees with gaps of
            // 16.8.
            float a0 = (i - 0.22f) * 2 * MathF.PI / count, a1 = (i + 0.22f) * 2 * MathF.PI / count;
            var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 0.5f * s;
            var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 0.5f * s;
            Rlgl.Begin(DrawMode.Triangles);
            // The order centre, p1, p0 runs counter-clockwise on screen; reversed, backface
            // culling would drop the wedge.
            Rlgl.Color4ub(c.R, c.G, c.B, c.A); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Color4ub(tip.R, tip.G, tip.B, tip.A); Rlgl.Vertex2f(p1.X, p1.Y);
            Rlgl.Color4ub(tip.R, tip.G, tip.B, tip.A); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.End();
        }
        Raylib.DrawCircleGradient((int)centre.X, (int)centre.Y, 0.24f * s, c, tip);
    }

    private static void Trophy(Vector2 centre, float s, Color c)
    {
        // Angles run clockwise from the right, so 0 to 180 is the lower half: the bowl's round
        // bottom.
        Raylib.DrawCircleSector(centre + new Vector2(0, -0.16f * s), 0.26f * s, 0, 180, 20, c);
        Raylib.DrawRectangleV(centre + new Vector2(-0.26f * s, -0.34f * s), new Vector2(0.52f * s, 0.18f * s), c);
        Raylib.DrawRing(centre + new Vector2(-0.26f * s, -0.2f * s), 0.08f * s, 0.13f * s, 90, 270, 12, c);
        Raylib.DrawRing(centre + new Vector2(0.26f * s, -0.2f * s), 0.08f * s, 0.13f * s, -90, 90, 12, c);
        // The stem starts at 0.08, inside the bowl, which reaches down to 0.10.
        Raylib.DrawRectangleV(centre + new Vector2(-0.05f * s, 0.08f * s), new Vector2(0.1f * s, 0.16f * s), c);
        Raylib.DrawRectangleV(centre + new Vector2(-0.2f * s, 0.24f * s), new Vector2(0.4f * s, 0.1f * s), c);
    }
}
