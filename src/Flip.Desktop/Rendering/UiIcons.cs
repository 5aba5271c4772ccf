/*
 * Turns an icon name into raylib shapes, so the interface needs no picture files for its symbols.
 * TryDraw reduces the target rectangle to a centre and one length, the shorter side, then hands
 * both to the drawing method for that name. Those methods place everything as fractions of that
 * length around the centre, with y growing downwards, so an icon keeps its proportions at any
 * size. Knows answers from a fixed set of names without drawing. Nothing is remembered between
 * calls, but TryDraw must run while a raylib frame or render target is being drawn to.
 */
using System.Numerics;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>Simple vector icons for the sprite names the interface uses, drawn in the image's colour.</summary>
public static class UiIcons
{
    /// <summary>
    /// Holds the same names as the cases in TryDraw, and the two must be changed together: a name
    /// only here would be reported as known yet draw nothing, and a name only there would draw
    /// while Knows denies it. Matching is ordinal, so "Star" is not "star".
    /// </summary>
    private static readonly HashSet<string> Names = new(StringComparer.Ordinal)
    {
        "star", "gear", "sound_on", "sound_off", "vibrate", "play", "arrow_right", "arrow_down", "clock", "gift",
        "close", "slash", "home", "share", "skip", "video", "skin", "brain", "coin", "trophy", "keyboard",
        "access", "minus", "plus",
    };

    public static bool Knows(string? name) => name != null && Names.Contains(name);

    /// <summary>Draws the named icon fitted into the rectangle; false when the name is not an icon.</summary>
    public static bool TryDraw(string? name, Rectangle r, Raylib_cs.Color c)
    {
        // The shorter side sets the scale and the icon is centred on the longer one: a 60 by 40
        // rectangle at the origin gives s = 40 and centre (30, 20).
        float s = MathF.Min(r.Width, r.Height);
        // An empty rectangle has nothing to draw, but the result must still say whether the name
        // is an icon, just as the switch would; otherwise a caller would take a collapsed icon for
        // an unknown name.
        if (s <= 0) return Knows(name);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        switch (name)
        {
            case "star": Star(centre, s * 0.5f, c); return true;
            case "play": Play(centre, s, c); return true;
            case "gear": Gear(centre, s, c); return true;
            case "sound_on": Speaker(centre, s, c); Waves(centre, s, c); return true;
            // The cross takes the place of the sound waves: centred 0.24 s to the right with
            // half-width 0.14 s, it spans 0.10 s to 0.38 s and stays clear of the cone, which ends
            // at -0.04 s.
            case "sound_off": Speaker(centre, s, c); Cross(centre + new Vector2(s * 0.24f, 0), s * 0.14f, s * 0.07f, c); return true;
            case "vibrate": Phone(centre, s, c); return true;
            case "access": Person(centre, s, c); return true;
            case "minus": Raylib.DrawRectangleRec(new Rectangle(centre.X - 0.32f * s, centre.Y - 0.07f * s, 0.64f * s, 0.14f * s), c); return true;
            case "plus":
                Raylib.DrawRectangleRec(new Rectangle(centre.X - 0.32f * s, centre.Y - 0.07f * s, 0.64f * s, 0.14f * s), c);
                Raylib.DrawRectangleRec(new Rectangle(centre.X - 0.07f * s, centre.Y - 0.32f * s, 0.14f * s, 0.64f * s), c);
                return true;
            case "arrow_right": Arrow(centre, s, new Vector2(1, 0), c); return true;
            case "arrow_down": Arrow(centre, s, new Vector2(0, 1), c); return true;
            case "clock": Clock(centre, s, c); return true;
            case "gift": Gift(centre, s, c); return true;
            case "close": Cross(centre, s * 0.26f, s * 0.12f, c); return true;
            case "slash": Raylib.DrawLineEx(centre + new Vector2(0.36f * s, -0.36f * s), centre + new Vector2(-0.36f * s, 0.36f * s), 0.1f * s, c); return true;
            case "home": Home(centre, s, c); return true;
            case "share": Share(centre, s, c); return true;
            case "skip": Skip(centre, s, c); return true;
            case "video": Video(centre, s, c); return true;
            case "skin": Cube(centre, s, c); return true;
            case "brain": Brain(centre, s, c); return true;
            case "coin": Coin(centre, s, c); return true;
            case "trophy": Trophy(centre, s, c); return true;
            case "keyboard": Keyboard(centre, s, c); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Fills a five-pointed star from rim points that alternate between tip and notch. Each quad
    /// covers two neighbouring triangles of the fan: centre, tip, notch, next tip.
    /// </summary>
    private static void Star(Vector2 centre, float radius, Raylib_cs.Color c)
    {
        UiShapes.BeginQuads();
        // The fan of ten triangles as five quads.
        for (int i = 0; i < 10; i += 2)
        {
            var a = Rim(centre, radius, i);
            var b = Rim(centre, radius, i + 1);
            // The remainder closes the outline: for i = 8 the last corner is point 0 again, the
            // tip at the top.
            var d = Rim(centre, radius, (i + 2) % 10);
            // The quad is concave at the notch b, so it must be divided along the line from the
            // centre to b. Giving the centre first and b third makes that line the diagonal
            // between the first and third corners.
            UiShapes.Vtx(centre.X, centre.Y, c);
            UiShapes.Vtx(a.X, a.Y, c);
            UiShapes.Vtx(b.X, b.Y, c);
            UiShapes.Vtx(d.X, d.Y, c);
        }
        UiShapes.EndQuads();
    }

    /// <summary>
    /// Point i of the star's outline, in steps of 36 degrees from straight up. Even points are tips
    /// at the full radius, odd ones notches at 0.45 of it: i = 0 lies at (0, -1) times the radius,
    /// i = 1 at about (0.26, -0.36).
    /// </summary>
    private static Vector2 Rim(Vector2 centre, float radius, int i)
    {
        float a = -MathF.PI / 2 + i * MathF.PI / 5;
        float r = i % 2 == 0 ? radius : radius * 0.45f;
        return centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }

    /// <summary>A keyboard: its frame, two rows of keys and the space bar.</summary>
    private static void Keyboard(Vector2 centre, float s, Raylib_cs.Color c)
    {
        var frame = new Rectangle(centre.X - 0.36f * s, centre.Y - 0.22f * s, 0.72f * s, 0.44f * s);
        UiShapes.StrokeRoundedRect(frame, 0.06f * s, 0.05f * s, c);
        float key = 0.09f * s, step = 0.13f * s;
        // The middle column is centred, hence the start two steps to the left. With s = 100 the
        // keys are 9 wide and 13 apart, running from -30.5 to 30.5 inside a frame of ±36; the rows
        // cover -13 to -4 and 0 to 9, leaving 10 to 16 for the space bar.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 5; i++)
                Raylib.DrawRectangleRec(new Rectangle(centre.X - 2 * step - key / 2 + i * step, centre.Y - 0.13f * s + row * step, key, key), c);
        Raylib.DrawRectangleRec(new Rectangle(centre.X - 0.17f * s, centre.Y + 0.1f * s, 0.34f * s, 0.06f * s), c);
    }

    /// <summary>
    /// The corners run top left, bottom left, tip, which is counter-clockwise on screen, the order
    /// raylib's DrawTriangle expects. Swapping two of them can make the triangle vanish through
    /// face culling.
    /// </summary>
    private static void Play(Vector2 centre, float s, Raylib_cs.Color c) =>
        Raylib.DrawTriangle(centre + new Vector2(-0.22f * s, -0.3f * s), centre + new Vector2(-0.22f * s, 0.3f * s),
            centre + new Vector2(0.32f * s, 0), c);

    private static void Gear(Vector2 centre, float s, Raylib_cs.Color c)
    {
        float outer = 0.33f * s, inner = 0.15f * s, tooth = 0.12f * s, toothWidth = 0.13f * s;
        Raylib.DrawRing(centre, inner, outer, 0, 360, 36, c);
        for (int i = 0; i < 8; i++)
        {
            // The rectangle sits at the gear's centre and the origin is the point it turns about,
            // so each tooth is pushed out to the rim before rotating. The -1 sinks it one pixel
            // into the ring to avoid a seam: with s = 100 the upright tooth spans 32 to 44 from
            // the centre, and the ring ends at 33.
            Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, toothWidth, tooth),
                new Vector2(toothWidth / 2, outer + tooth - 1), i * 45f, c);
        }
    }

    private static void Speaker(Vector2 centre, float s, Raylib_cs.Color c)
    {
        // Shifted left to leave room on the right for the waves or the cross. The cone begins 0.01
        // s inside the box, so no gap opens between them.
        var o = centre + new Vector2(-0.14f * s, 0);
        Raylib.DrawRectangleRec(new Rectangle(o.X - 0.2f * s, o.Y - 0.1f * s, 0.12f * s, 0.2f * s), c);
        // A cone opening to the right.
        var a = new Vector2(o.X - 0.09f * s, o.Y - 0.1f * s);
        var b = new Vector2(o.X - 0.09f * s, o.Y + 0.1f * s);
        var d = new Vector2(o.X + 0.1f * s, o.Y - 0.28f * s);
        var e = new Vector2(o.X + 0.1f * s, o.Y + 0.28f * s);
        Raylib.DrawTriangle(a, b, e, c);
        Raylib.DrawTriangle(a, e, d, c);
    }

    private static void Waves(Vector2 centre, float s, Raylib_cs.Color c)
    {
        var o = centre + new Vector2(-0.02f * s, 0);
        // Raylib measures angles from the right, so -50 to 50 degrees gives arcs facing away from
        // the cone.
        Raylib.DrawRing(o, 0.16f * s, 0.21f * s, -50, 50, 16, c);
        Raylib.DrawRing(o, 0.28f * s, 0.33f * s, -50, 50, 20, c);
    }

    /// <summary>
    /// Here half and thick are already in pixels, not fractions of the icon's size, because the
    /// close icon and the muted speaker need crosses of different sizes.
    /// </summary>
    private static void Cross(Vector2 centre, float half, float thick, Raylib_cs.Color c)
    {
        Raylib.DrawLineEx(centre + new Vector2(-half, -half), centre + new Vector2(half, half), thick, c);
        Raylib.DrawLineEx(centre + new Vector2(-half, half), centre + new Vector2(half, -half), thick, c);
    }

    /// <summary>A figure with open arms: the usual sign of accessibility options.</summary>
    private static void Person(Vector2 centre, float s, Raylib_cs.Color c)
    {
        float w = 0.09f * s;
        Raylib.DrawCircleV(centre + new Vector2(0, -0.3f * s), 0.1f * s, c);
        Raylib.DrawLineEx(centre + new Vector2(-0.34f * s, -0.12f * s), centre + new Vector2(0.34f * s, -0.12f * s), w, c);
        // The body ends at 0.1 s while the legs start at 0.08 s, so the strokes overlap and the
        // joint has no notch.
        Raylib.DrawLineEx(centre + new Vector2(0, -0.14f * s), centre + new Vector2(0, 0.1f * s), w * 1.3f, c);
        Raylib.DrawLineEx(centre + new Vector2(0, 0.08f * s), centre + new Vector2(-0.18f * s, 0.4f * s), w, c);
        Raylib.DrawLineEx(centre + new Vector2(0, 0.08f * s), centre + new Vector2(0.18f * s, 0.4f * s), w, c);
    }

    private static void Phone(Vector2 centre, float s, Raylib_cs.Color c)
    {
        var body = new Rectangle(centre.X - 0.14f * s, centre.Y - 0.26f * s, 0.28f * s, 0.52f * s);
        UiShapes.StrokeRoundedRect(body, 0.06f * s, 0.055f * s, c);
        float t = 0.045f * s;
        for (int side = -1; side <= 1; side += 2)
        {
            // Multiplying by side mirrors the zigzag: three strokes swing between 0.26 s and 0.32
            // s from the centre, outside the phone's body, which ends at 0.14 s.
            float x = centre.X + side * 0.26f * s;
            Raylib.DrawLineEx(new Vector2(x, centre.Y - 0.16f * s), new Vector2(x + side * 0.06f * s, centre.Y - 0.05f * s), t, c);
            Raylib.DrawLineEx(new Vector2(x + side * 0.06f * s, centre.Y - 0.05f * s), new Vector2(x, centre.Y + 0.05f * s), t, c);
            Raylib.DrawLineEx(new Vector2(x, centre.Y + 0.05f * s), new Vector2(x + side * 0.06f * s, centre.Y + 0.16f * s), t, c);
        }
    }

    // A thick shaft and a wide head pointing along dir (window axes, y down).
    private static void Arrow(Vector2 centre, float s, Vector2 dir, Raylib_cs.Color c)
    {
        // The direction turned by a quarter, which spreads the head to both sides of the shaft. It
        // has the head's intended width only if dir has length 1.
        var side = new Vector2(-dir.Y, dir.X);
        var tail = centre - dir * (0.34f * s);
        var neck = centre + dir * (0.06f * s);
        var tip = centre + dir * (0.38f * s);
        Raylib.DrawLineEx(tail, neck, 0.16f * s, c);
        // The head is issued in both corner orders, so it shows whichever one face culling keeps.
        Raylib.DrawTriangle(neck + side * (0.26f * s), neck - side * (0.26f * s), tip, c);
        Raylib.DrawTriangle(neck - side * (0.26f * s), neck + side * (0.26f * s), tip, c);
    }

    private static void Clock(Vector2 centre, float s, Raylib_cs.Color c)
    {
        Raylib.DrawRing(centre, 0.3f * s, 0.4f * s, 0, 360, 40, c);
        Raylib.DrawLineEx(centre, centre + new Vector2(0, -0.24f * s), 0.08f * s, c);
        Raylib.DrawLineEx(centre, centre + new Vector2(0.17f * s, 0), 0.08f * s, c);
        // Covers the square ends where the two hands meet.
        Raylib.DrawCircleV(centre, 0.06f * s, c);
    }

    // A box with a lid and a bow; the ribbon is the gap between the halves.
    private static void Gift(Vector2 centre, float s, Raylib_cs.Color c)
    {
        float gap = 0.07f * s;
        float left = centre.X - 0.36f * s, right = centre.X + 0.36f * s;
        float lidTop = centre.Y - 0.14f * s, lidBottom = centre.Y + 0.02f * s, bottom = centre.Y + 0.4f * s;
        Raylib.DrawRectangleRec(new Rectangle(left, lidTop, centre.X - gap - left, lidBottom - lidTop), c);
        Raylib.DrawRectangleRec(new Rectangle(centre.X + gap, lidTop, right - centre.X - gap, lidBottom - lidTop), c);
        // With s = 100 the lid runs from -14 to 2 and the box from 6.2 to 40, set in by 5 at each
        // outer side; the halves stay 7 away from the middle, which leaves a ribbon 14 wide.
        float inset = 0.05f * s, body = lidBottom + gap * 0.6f;
        Raylib.DrawRectangleRec(new Rectangle(left + inset, body, centre.X - gap - left - inset, bottom - body), c);
        Raylib.DrawRectangleRec(new Rectangle(centre.X + gap, body, right - inset - centre.X - gap, bottom - body), c);
        // The bow: two loops above the lid.
        Raylib.DrawRing(centre + new Vector2(-0.12f * s, -0.25f * s), 0.04f * s, 0.1f * s, 0, 360, 20, c);
        Raylib.DrawRing(centre + new Vector2(0.12f * s, -0.25f * s), 0.04f * s, 0.1f * s, 0, 360, 20, c);
    }

    private static void Home(Vector2 centre, float s, Raylib_cs.Color c)
    {
        Raylib.DrawTriangle(centre + new Vector2(0, -0.38f * s), centre + new Vector2(-0.4f * s, 0.02f * s), centre + new Vector2(0.4f * s, 0.02f * s), c);
        // The walls start 0.04 s above the roof's lower edge so the two join. The lintel between
        // them reaches down to 0.12 s, leaving a door 0.16 s wide below it.
        float top = centre.Y - 0.02f * s, bottom = centre.Y + 0.36f * s, door = 0.08f * s;
        Raylib.DrawRectangleRec(new Rectangle(centre.X - 0.28f * s, top, 0.28f * s - door, bottom - top), c);
        Raylib.DrawRectangleRec(new Rectangle(centre.X + door, top, 0.28f * s - door, bottom - top), c);
        Raylib.DrawRectangleRec(new Rectangle(centre.X - door, top, 2 * door, 0.14f * s), c);
    }

    private static void Share(Vector2 centre, float s, Raylib_cs.Color c)
    {
        var a = centre + new Vector2(0.22f * s, -0.24f * s);
        var b = centre + new Vector2(-0.22f * s, 0);
        var d = centre + new Vector2(0.22f * s, 0.24f * s);
        Raylib.DrawLineEx(a, b, 0.07f * s, c);
        Raylib.DrawLineEx(b, d, 0.07f * s, c);
        // Drawn after the lines, so the discs hide their square ends.
        foreach (var p in (ReadOnlySpan<Vector2>)[a, b, d]) Raylib.DrawCircleV(p, 0.11f * s, c);
    }

    private static void Skip(Vector2 centre, float s, Raylib_cs.Color c)
    {
        for (int k = 0; k < 2; k++)
        {
            // The step equals a triangle's length, so the second starts at the tip of the first:
            // -0.32 s, then -0.04 s, ending at 0.24 s, just before the bar at 0.26 s.
            float x = centre.X - 0.32f * s + k * 0.28f * s;
            Raylib.DrawTriangle(new Vector2(x, centre.Y - 0.24f * s), new Vector2(x, centre.Y + 0.24f * s), new Vector2(x + 0.28f * s, centre.Y), c);
        }
        Raylib.DrawRectangleRec(new Rectangle(centre.X + 0.26f * s, centre.Y - 0.24f * s, 0.08f * s, 0.48f * s), c);
    }

    private static void Video(Vector2 centre, float s, Raylib_cs.Color c)
    {
        var body = new Rectangle(centre.X - 0.36f * s, centre.Y - 0.2f * s, 0.5f * s, 0.4f * s);
        UiShapes.FillRoundedRect(body, 0.08f * s, c, c);
        Raylib.DrawTriangle(new Vector2(centre.X + 0.16f * s, centre.Y), new Vector2(centre.X + 0.38f * s, centre.Y + 0.18f * s),
            new Vector2(centre.X + 0.38f * s, centre.Y - 0.18f * s), c);
    }

    // A box seen from above a corner: three faces with thin gaps between them.
    private static void Cube(Vector2 centre, float s, Raylib_cs.Color c)
    {
        // The corners form a hexagon of radius r, 0.87 being roughly the cosine of 30 degrees.
        // Each face is then moved outwards by g, which parts the left and right faces by 2 g, or 5
        // pixels at s = 100.
        float r = 0.36f * s, g = 0.025f * s;
        var top = centre + new Vector2(0, -r);
        var left = centre + new Vector2(-r * 0.87f, -r * 0.5f);
        var right = centre + new Vector2(r * 0.87f, -r * 0.5f);
        var bottom = centre + new Vector2(0, r);
        var lowLeft = centre + new Vector2(-r * 0.87f, r * 0.5f);
        var lowRight = centre + new Vector2(r * 0.87f, r * 0.5f);
        var up = new Vector2(0, -g);
        Quad(top + up, right + up, centre + up, left + up, c);
        Quad(left + new Vector2(-g, g), centre + new Vector2(-g, g), bottom + new Vector2(-g, g), lowLeft + new Vector2(-g, g), c);
        Quad(centre + new Vector2(g, g), right + new Vector2(g, g), lowRight + new Vector2(g, g), bottom + new Vector2(g, g), c);
    }

    /// <summary>
    /// Two triangles sharing the diagonal from a to d, so the corners must be given in order around
    /// the outline.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 d, Vector2 e, Raylib_cs.Color c)
    {
        Raylib.DrawTriangle(a, b, d, c);
        Raylib.DrawTriangle(a, d, e, c);
    }

    // Two lobes of overlapping bumps, split down the middle.
    private static void Brain(Vector2 centre, float s, Raylib_cs.Color c)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float x = centre.X + side * 0.17f * s;
            // The inner edges of this bump and the lowest one stop 0.01 s from the middle, which
            // leaves a split 0.02 s wide between the lobes. Larger radii would close it.
            Raylib.DrawCircleV(new Vector2(x, centre.Y - 0.12f * s), 0.16f * s, c);
            Raylib.DrawCircleV(new Vector2(x + side * 0.06f * s, centre.Y + 0.06f * s), 0.16f * s, c);
            Raylib.DrawCircleV(new Vector2(x - side * 0.04f * s, centre.Y + 0.16f * s), 0.12f * s, c);
        }
    }

    // A disc with a raised rim: the rim in the image's colour, the face a little darker.
    private static void Coin(Vector2 centre, float s, Raylib_cs.Color c)
    {
        Raylib.DrawCircleV(centre, 0.44f * s, c);
        // Blue is cut most, so the face turns warmer as well as darker: white becomes (209, 183,
        // 127). The factors are below 1, so the products fit a byte, and the alpha is kept so the
        // face fades with the rim.
        var face = new Raylib_cs.Color((byte)(c.R * 0.82f), (byte)(c.G * 0.72f), (byte)(c.B * 0.5f), c.A);
        Raylib.DrawCircleV(centre, 0.32f * s, face);
        Raylib.DrawRectangleRec(new Rectangle(centre.X - 0.05f * s, centre.Y - 0.2f * s, 0.1f * s, 0.4f * s), c);
    }

    // A cup on a stem and a foot, with handles.
    private static void Trophy(Vector2 centre, float s, Raylib_cs.Color c)
    {
        // With y pointing down, 0 to 180 degrees is the lower half of the disc. The rectangle
        // above it is as wide as its diameter, so together they make one cup with straight upper
        // sides.
        Raylib.DrawCircleSector(centre + new Vector2(0, -0.16f * s), 0.28f * s, 0, 180, 24, c);
        Raylib.DrawRectangleRec(new Rectangle(centre.X - 0.28f * s, centre.Y - 0.34f * s, 0.56f * s, 0.18f * s), c);
        // Half rings open towards the cup: 90 to 270 degrees is the left half, -90 to 90 the
        // right.
        Raylib.DrawRing(centre + new Vector2(-0.3f * s, -0.18f * s), 0.06f * s, 0.11f * s, 90, 270, 12, c);
        Raylib.DrawRing(centre + new Vector2(0.3f * s, -0.18f * s), 0.06f * s, 0.11f * s, -90, 90, 12, c);
        Raylib.DrawRectangleRec(new Rectangle(centre.X - 0.05f * s, centre.Y + 0.1f * s, 0.1f * s, 0.16f * s), c);
        Raylib.DrawRectangleRec(new Rectangle(centre.X - 0.2f * s, centre.Y + 0.26f * s, 0.4f * s, 0.1f * s), c);
    }
}
