using System.Numerics;
using System.Runtime.CompilerServices;
using Flip.Game.Board;
using Flip.Game.Scenes;
using static Flip.Desktop.Rendering.SkinAtlas;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The skins' pictures, painted in code onto the box's atlas (<see cref="SkinAtlas"/>): each texel asks its skin's
/// painter for the colour at that point of that face. Relief is painted in as light from the upper left, so grooves,
/// rivets and cones read on every face whatever way up the box lies. Material colours stay white: the colour is here.
/// </summary>
public static class SkinTextures
{
    private delegate Vector3 Painter(Face face, float s, float t);

    /// <summary>The skins that wear a picture, by their texture names.</summary>
    public static IReadOnlyList<(string name, TypesID skin)> Pictured { get; } =
        SkinModels.Pictured.Select(s => (SkinModels.TextureName(s), s)).ToArray();

    /// <summary>Paints one skin's picture with its mipmaps into <paramref name="all"/>
    /// (<see cref="ProceduralTextures.MipmappedLength"/> bytes for <see cref="SkinAtlas.Size"/>) on the calling thread.</summary>
    public static void PaintWithMipmaps(TypesID skin, Span<byte> all)
    {
        Paint(skin, all);
        ProceduralTextures.FillMipmaps(all, Size);
    }

    /// <summary>The full-size picture of one skin, RGBA8, <see cref="SkinAtlas.Size"/> square.</summary>
    public static byte[] Make(TypesID skin)
    {
        var px = new byte[Size * Size * 4];
        Paint(skin, px);
        return px;
    }

    /// <summary>Paints the skin's full-size picture into the start of <paramref name="px"/>.</summary>
    private static void Paint(TypesID skin, Span<byte> px)
    {
        Painter paint = skin switch
        {
            TypesID.SciBox => SciFi,
            TypesID.SpeakerBox => Speaker,
            TypesID.ColorBox => Rainbow,
            TypesID.IronBox => Iron,
            TypesID.MoneyBox => Gold,
            TypesID.StoneBox => Stone,
            TypesID.WoodBox => Wood,
            TypesID.GrassBox => Grass,
            _ => throw new ArgumentException($"{skin} wears no picture", nameof(skin)),
        };
        for (int y = 0; y < Size; y++) PaintRow(paint, px, y);
    }

    // Painting runs once at start-up, while the window opens: compiled fully at once, not warmed up on the way.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintRow(Painter paint, Span<byte> px, int y)
    {
        for (int x = 0; x < Size; x++)
        {
            // Texels no face shows take the middle of the bottom end, which is quick and close enough for the
            // smallest mipmaps.
            var (face, s, t) = Unused(x, y) ? (Face.Bottom, 0f, 0f) : At(x, y);
            var c = Vector3.Clamp(paint(face, s, t), Vector3.Zero, Vector3.One);
            int i = (y * Size + x) * 4;
            px[i] = (byte)(c.X * 255 + 0.5f);
            px[i + 1] = (byte)(c.Y * 255 + 0.5f);
            px[i + 2] = (byte)(c.Z * 255 + 0.5f);
            px[i + 3] = 255;
        }
    }

    // ---- the skins ------------------------------------------------------------------------------

    private static readonly Vector3 Cyan = new(0.3f, 0.95f, 1f), Magenta = new(1f, 0.35f, 0.85f);

    /// <summary>Dark hull plates with glowing cyan panel lines, a circuit trace and magenta indicator lights.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 SciFi(Face f, float s, float t)
    {
        float e = EdgeDistance(f, s, t);
        var hull = new Vector3(0.1f, 0.13f, 0.22f) * (0.92f + 0.1f * t / 2);
        var c = Vector3.Lerp(new Vector3(0.24f, 0.28f, 0.4f), hull, Smooth(0.05f, 0.075f, e));
        float glow;
        if (IsSide(f))
        {
            // A groove between the two hull panels, the frame line, the middle line and a trace on each panel.
            glow = Line(e, 0.115f, 0.02f);
            glow = MathF.Max(glow, Line(t, 0f, 0.02f) * Smooth(0.1f, 0.13f, e));
            glow = MathF.Max(glow, Trace(s, t));
            glow = MathF.Max(glow, Trace(-s, -t));
            for (int i = -1; i <= 1; i++)
            {
                float light = Box(s - i * 0.16f, t + 0.78f, 0.045f, 0.03f);
                c = Vector3.Lerp(c, Magenta, light);
            }
        }
        else
        {
            float r = MathF.Sqrt(s * s + t * t);
            glow = Line(e, 0.1f, 0.02f);
            glow = MathF.Max(glow, Line(r, 0.22f, 0.02f));
            glow = MathF.Max(glow, Dot(r, 0.06f));
            glow = MathF.Max(glow, Line(MathF.Min(MathF.Abs(s), MathF.Abs(t)), 0, 0.01f) * Smooth(0.24f, 0.26f, r) * Smooth(0.08f, 0.11f, e));
        }
        float halo = glow > 0 ? glow : 0;
        c = Vector3.Lerp(c, Cyan, halo);
        c += new Vector3(0.5f, 0.3f, 0.2f) * MathF.Pow(halo, 6) * 0.6f;
        return c;
    }

    // A circuit line: up from the middle line, across and up again, with a node at its end.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Trace(float s, float t)
    {
        float v1 = Line(s, -0.2f, 0.018f) * Within(t, 0.02f, 0.55f);
        float h = Line(t, 0.55f, 0.018f) * Within(s, -0.2f, 0.18f);
        float v2 = Line(s, 0.18f, 0.018f) * Within(t, 0.55f, 0.78f);
        float node = Dot(MathF.Sqrt((s - 0.18f) * (s - 0.18f) + (t - 0.8f) * (t - 0.8f)), 0.045f);
        return MathF.Max(MathF.Max(v1, h), MathF.Max(v2, node));
    }

    /// <summary>A black cabinet with a woofer and a tweeter on every side, orange trim rings, a grille on top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Speaker(Face f, float s, float t)
    {
        float e = EdgeDistance(f, s, t);
        float grain = 0.9f + 0.1f * Fbm(s * 14, t * 14, 3);
        var c = new Vector3(0.11f, 0.11f, 0.12f) * grain;
        c = Vector3.Lerp(new Vector3(0.24f, 0.24f, 0.26f), c, Smooth(0.045f, 0.07f, e));
        if (IsSide(f))
        {
            c = Cone(c, s, t + 0.4f, 0.34f, darkDome: true);
            c = Cone(c, s, t - 0.52f, 0.17f, darkDome: false);
            foreach (var (x, y) in SpeakerScrews)
                c = Screw(c, s - x, t - y, 0.025f);
        }
        else if (f == Face.Top)
        {
            float inside = Smooth(0.09f, 0.1f, e);
            float gx = Frac(s / 0.05f) - 0.5f, gy = Frac(t / 0.05f) - 0.5f;
            float hole = 1 - Smooth(0.2f, 0.3f, MathF.Sqrt(gx * gx + gy * gy));
            var mesh = new Vector3(0.22f, 0.22f, 0.24f) * (1 - 0.85f * hole);
            c = Vector3.Lerp(c, mesh, inside);
            c = Vector3.Lerp(c, Orange, Line(e, 0.085f, 0.008f));
        }
        return c;
    }

    private static readonly Vector3 Orange = new(1f, 0.5f, 0.14f);

    // Painting asks for these at every texel: made once, not an array a texel.
    private static readonly (float x, float y)[] SpeakerScrews = [(-0.36f, 0.86f), (0.36f, 0.86f), (-0.36f, -0.86f), (0.36f, -0.86f)];
    private static readonly float[] Signs = [-1f, 1f];

    // A loudspeaker: trim ring, rubber surround, cone with ridges, dome cap.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Cone(Vector3 c, float x, float y, float radius, bool darkDome)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > radius * 1.12f) return c;
        float k = r / radius;
        // Light from the upper left: +1 on the lit side of a raised ring.
        float side = r > 1e-5f ? (-x + y) / (r * 1.414f) : 0;
        var bezel = new Vector3(0.2f, 0.2f, 0.22f) * (1 + 0.35f * side);
        var trim = Orange * (0.85f + 0.2f * side);
        var surround = new Vector3(0.17f, 0.17f, 0.18f) * (1 + 0.6f * side * MathF.Sin((k - 0.8f) / 0.2f * MathF.PI));
        var cone = new Vector3(0.06f, 0.06f, 0.07f) + new Vector3(0.09f) * k * (0.8f + 0.2f * MathF.Cos(k * 40));
        var dome = darkDome
            ? new Vector3(0.1f) + new Vector3(0.25f) * MathF.Max(0, 1 - Vector2.Distance(new Vector2(x, y), new Vector2(-0.03f, 0.03f) * radius / 0.34f) / (0.3f * radius))
            : new Vector3(0.45f, 0.46f, 0.5f) * (0.6f + 0.6f * MathF.Max(0, 1 - Vector2.Distance(new Vector2(x, y), new Vector2(-0.3f, 0.3f) * radius) / (0.7f * radius)));
        Vector3 ring = k > 1.06f ? bezel : k > 1f ? trim : k > 0.8f ? surround : k > 0.3f ? cone : dome;
        return Vector3.Lerp(c, ring, Smooth(radius * 1.12f, radius * 1.1f, r));
    }

    /// <summary>Five bands of colour round the sides, a five-colour pinwheel on each end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Rainbow(Face f, float s, float t)
    {
        float e = EdgeDistance(f, s, t);
        var bands = SkinModels.RainbowBands;
        Vector3 c;
        if (IsSide(f))
        {
            float u = (1 - t) / 0.4f;
            int band = Math.Clamp((int)u, 0, 4);
            float within = u - band;
            c = Rgb(bands[band]) * (1.08f - 0.16f * within);
            // Narrow white seams between the bands.
            float nearest = MathF.Round(u);
            if (nearest is >= 1 and <= 4) c = Vector3.Lerp(c, new Vector3(0.95f), 1 - Smooth(0.006f, 0.014f, MathF.Abs(u - nearest) * 0.4f));
        }
        else
        {
            float angle = MathF.Atan2(t, s) / (2 * MathF.PI) + 0.5f + 0.05f;
            int slice = (int)(Frac(angle) * 5) % 5;
            c = Rgb(bands[slice]);
            float r = MathF.Sqrt(s * s + t * t);
            c = Vector3.Lerp(c, new Vector3(0.97f), 1 - Smooth(0.07f, 0.08f, r));
            c *= 0.92f + 0.12f * Smooth(0.4f, 0.0f, r);
        }
        return c * (0.9f + 0.1f * Smooth(0.03f, 0.08f, e));
    }

    /// <summary>Brushed steel plates in a dark iron frame and strap, riveted all round.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Iron(Face f, float s, float t)
    {
        float e = EdgeDistance(f, s, t);
        float brushed = 0.94f + 0.08f * Noise(s * 3, t * 90) + 0.03f * Noise(s * 40, t * 200);
        var plate = new Vector3(0.58f, 0.62f, 0.68f) * brushed * (0.95f + 0.06f * t);
        var iron = new Vector3(0.33f, 0.36f, 0.41f) * (0.95f + 0.05f * Noise(s * 20, t * 20));
        bool side = IsSide(f);
        float strap = side ? MathF.Abs(t) : 9f;
        // The frame and the strap stand proud of the plate: lit on their upper-left edge, shadowed below.
        float inFrame = 1 - Smooth(0.095f, 0.105f, e);
        float inStrap = 1 - Smooth(0.075f, 0.085f, strap);
        var c = Vector3.Lerp(plate, iron, MathF.Max(inFrame, inStrap));
        c *= 1 - 0.35f * Line(e, 0.102f, 0.008f) - 0.35f * Line(strap, 0.082f, 0.008f);
        c *= 1 + 0.25f * Line(e, 0.115f, 0.008f) * (t > 0 || s < 0 ? 0.3f : 1f);
        // Rivets along the frame's middle, and across the strap.
        var (es, et) = Extent(f);
        c = RivetRow(c, s, t, es - 0.05f, et - 0.05f, 0.19f);
        if (side)
            for (int i = -2; i <= 2; i++) c = Rivet(c, s - i * 0.17f, t, 0.028f);
        return c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 RivetRow(Vector3 c, float s, float t, float hs, float ht, float step)
    {
        // The nearest point of the rectangle's outline, snapped to the rivet spacing.
        float ds = hs - MathF.Abs(s), dt = ht - MathF.Abs(t);
        if (MathF.Min(ds, dt) > 0.06f) return c;
        if (ds < dt)
        {
            float y = MathF.Round(t / step) * step;
            return Rivet(c, s - MathF.Sign(s) * hs, t - Math.Clamp(y, -ht, ht), 0.026f);
        }
        float x = MathF.Round(s / step) * step;
        return Rivet(c, s - Math.Clamp(x, -hs, hs), t - MathF.Sign(t) * ht, 0.026f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Rivet(Vector3 c, float x, float y, float radius)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > radius * 1.6f) return c;
        // A dome: bright towards the light, its own shadow falling down-right of it.
        var head = new Vector3(0.55f, 0.58f, 0.63f) * (0.75f + 0.55f * MathF.Max(0, 1 - Vector2.Distance(new Vector2(x, y), new Vector2(-0.35f, 0.35f) * radius) / radius));
        float shadow = (1 - Smooth(radius * 0.9f, radius * 1.6f, Vector2.Distance(new Vector2(x, y), new Vector2(0.3f, -0.3f) * radius))) * 0.5f;
        var under = c * (1 - shadow);
        return Vector3.Lerp(under, head, 1 - Smooth(radius * 0.85f, radius, r));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Screw(Vector3 c, float x, float y, float radius) => Rivet(c, x, y, radius) * (MathF.Abs(x + y) < radius * 0.2f && MathF.Sqrt(x * x + y * y) < radius * 0.8f ? 0.6f : 1f);

    /// <summary>A polished gold bar with a raised rim, sheen across it and a dollar sign struck into each face.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Gold(Face f, float s, float t)
    {
        float e = EdgeDistance(f, s, t);
        float sheen = 0.5f + 0.5f * MathF.Sin((s * 1.2f + t * 0.9f) * 5.5f);
        var c = Vector3.Lerp(new Vector3(0.93f, 0.66f, 0.12f), new Vector3(1f, 0.9f, 0.45f), sheen * 0.55f + 0.15f * t / (IsSide(f) ? 1 : 0.5f));
        // The rim: a groove round the face with a bright edge inside it.
        c *= 1 - 0.3f * Line(e, 0.085f, 0.012f);
        c = Vector3.Lerp(c, new Vector3(1f, 0.95f, 0.7f), 0.6f * Line(e, 0.1f, 0.008f));
        float glyphSize = IsSide(f) ? 1f : 0.55f;
        float d = Dollar(s / glyphSize, t / glyphSize);
        // Struck in: the glyph is darker, with a lit lower-right wall and a shaded upper-left wall.
        float inside = 1 - Smooth(-0.004f, 0.006f, d);
        float dUp = Dollar((s - 0.012f) / glyphSize, (t + 0.012f) / glyphSize);
        float wall = Math.Clamp((dUp - d) * 60, -1, 1);
        c = Vector3.Lerp(c, new Vector3(0.78f, 0.5f, 0.06f) * (1 + 0.4f * wall), inside);
        return c;
    }

    // Signed distance (negative inside) to a "$" about 0.8 tall centred on the origin.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Dollar(float x, float y)
    {
        const float R = 0.16f, w = 0.075f;
        float upper = ArcDistance(x, y - R, R, w, openFrom: -MathF.PI / 2, openTo: MathF.PI / 7);
        float lower = ArcDistance(x, y + R, R, w, openFrom: MathF.PI / 2, openTo: MathF.PI + MathF.PI / 7);
        float bar = MathF.Max(MathF.Abs(x) - w * 0.4f, MathF.Abs(y) - (2 * R + 0.14f));
        return MathF.Min(MathF.Min(upper, lower), bar);
    }

    // A ring of radius r and width w with the arc between two angles left open.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float ArcDistance(float x, float y, float r, float w, float openFrom, float openTo)
    {
        float a = MathF.Atan2(y, x);
        bool open = Between(a, openFrom, openTo);
        float ring = MathF.Abs(MathF.Sqrt(x * x + y * y) - r) - w / 2;
        if (!open) return ring;
        // In the opening: the distance to the nearer end cap.
        var p = new Vector2(x, y);
        float capA = Vector2.Distance(p, new Vector2(MathF.Cos(openFrom), MathF.Sin(openFrom)) * r) - w / 2;
        float capB = Vector2.Distance(p, new Vector2(MathF.Cos(openTo), MathF.Sin(openTo)) * r) - w / 2;
        return MathF.Min(capA, capB);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Between(float a, float from, float to)
    {
        float span = Wrap(to - from), at = Wrap(a - from);
        return at < span;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Wrap(float a) => ((a % (2 * MathF.PI)) + 2 * MathF.PI) % (2 * MathF.PI);

    /// <summary>Rounded cobbles of grey stone in dark mortar, each lit on its upper-left side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Stone(Face f, float s, float t)
    {
        float e = EdgeDistance(f, s, t);
        // The sides share one pattern round the box so stones run on over the corners.
        var p = IsSide(f) ? new Vector2(((int)f + s + 0.5f) * 3.4f, t * 3.4f) : new Vector2(s * 3.4f + (f == Face.Top ? 20 : 40), t * 3.4f);
        var (f1, f2, cell, toCentre) = Voronoi(p);
        float gap = f2 - f1;
        float shade = 0.52f + 0.22f * Hash(cell.X, cell.Y) + 0.08f * Fbm(p.X * 3, p.Y * 3, 3);
        float bulge = Smooth(0f, 0.25f, gap);
        var lightDir = Vector2.Normalize(new Vector2(-1, 1));
        float facing = toCentre.LengthSquared() > 1e-8f ? Vector2.Dot(-Vector2.Normalize(toCentre), lightDir) : 0;
        var stone = new Vector3(shade, shade * 0.98f, shade * 0.95f) * (1 + 0.18f * facing * (1 - bulge) + 0.06f * bulge);
        var mortar = new Vector3(0.24f, 0.23f, 0.22f);
        var c = Vector3.Lerp(mortar, stone, Smooth(0.03f, 0.07f, gap));
        return c * (0.88f + 0.12f * Smooth(0.02f, 0.07f, e));
    }

    /// <summary>A wooden crate: planks with grain in a darker frame, a diagonal brace on the sides, nails at the corners.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Wood(Face f, float s, float t)
    {
        var (es, et) = Extent(f);
        float e = EdgeDistance(f, s, t);
        const float frame = 0.13f;
        bool inFrame = e < frame;
        Vector3 c;
        if (inFrame)
        {
            // Frame boards: grain along the board; the corner where two meet is split along the diagonal.
            bool alongS = (et - MathF.Abs(t)) < (es - MathF.Abs(s));
            c = Grain(alongS ? t * 7 + 30 : s * 7 + 60, alongS ? s : t, dark: true);
            c *= 1 - 0.45f * Line(e, frame, 0.01f);
            c *= 1 - 0.4f * Line(MathF.Abs(es - MathF.Abs(s) - (et - MathF.Abs(t))), 0, 0.006f) * (e < frame ? 1 : 0);
        }
        else if (IsSide(f) && MathF.Abs((s * 2 - t) / 2.236f) < 0.075f)
        {
            // The brace runs from the lower left to the upper right.
            float along = (s + 2 * t) / 2.236f;
            c = Grain(((s * 2 - t) / 2.236f) * 7 + 90, along, dark: true);
            c *= 1 - 0.45f * Line(MathF.Abs((s * 2 - t) / 2.236f), 0.075f, 0.01f);
        }
        else
        {
            // Planks: upright on the sides, across on the ends, with dark gaps between them.
            float across = IsSide(f) ? s : t, along = IsSide(f) ? t : s;
            float plank = (across + 0.5f) / (1f / 3f);
            int index = (int)MathF.Floor(plank);
            c = Grain(across * 7 + index * 13, along, dark: false) * (0.94f + 0.08f * Hash(index, (int)f));
            float seam = MathF.Abs(Frac(plank + 0.5f) - 0.5f) * (1f / 3f);
            c *= 1 - 0.55f * (1 - Smooth(0.004f, 0.012f, seam));
            // The brace and the frame throw a little shadow onto the planks.
            if (IsSide(f)) c *= 1 - 0.25f * (1 - Smooth(0.075f, 0.1f, MathF.Abs((s * 2 - t) / 2.236f)));
            c *= 1 - 0.25f * (1 - Smooth(frame, frame + 0.03f, e));
        }
        // Nails where the frame boards cross.
        foreach (float sx in Signs)
            foreach (float ty in Signs)
            {
                float dx = s - sx * (es - frame / 2), dy = t - ty * (et - frame / 2);
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r < 0.03f) c = Vector3.Lerp(c, new Vector3(0.25f, 0.22f, 0.2f) * (1 + 2.2f * MathF.Max(0, -dx + dy) / 0.03f), 1 - Smooth(0.016f, 0.022f, r));
            }
        return c;
    }

    // Wood colour with grain lines running along "along"; "across" picks the line.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Grain(float across, float along, bool dark)
    {
        float warp = Fbm(across * 0.8f, along * 1.2f, 3) * 2.2f;
        float lines = 0.5f + 0.5f * MathF.Sin((across * 9 + warp) * 3.1f);
        lines = MathF.Pow(lines, 3);
        var light = dark ? new Vector3(0.66f, 0.42f, 0.21f) : new Vector3(0.86f, 0.62f, 0.35f);
        var deep = dark ? new Vector3(0.48f, 0.29f, 0.13f) : new Vector3(0.68f, 0.45f, 0.23f);
        return Vector3.Lerp(light, deep, lines * 0.8f + 0.2f * Noise(across * 4, along * 30));
    }

    /// <summary>A block of earth with pebbles under a top of grass that hangs down the sides in tufts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Grass(Face f, float s, float t)
    {
        float e = EdgeDistance(f, s, t);
        var p = IsSide(f) ? new Vector2((int)f + s + 0.5f, t) : new Vector2(s + 10 * (int)f, t);
        float n = Fbm(p.X * 8, p.Y * 8, 4);
        var dirt = new Vector3(0.5f, 0.33f, 0.2f) * (0.8f + 0.35f * n);
        // Pebbles: small light and dark stones in the earth.
        var (f1, _, cell, _) = Voronoi(p * 9);
        float pebble = Hash(cell.X, cell.Y);
        if (pebble > 0.72f && f1 < 0.22f) dirt = Vector3.Lerp(dirt, pebble > 0.86f ? new Vector3(0.66f, 0.6f, 0.52f) : new Vector3(0.33f, 0.22f, 0.14f), 1 - Smooth(0.16f, 0.22f, f1));
        var grass = new Vector3(0.34f, 0.72f, 0.22f) * (0.82f + 0.3f * Fbm(p.X * 30, p.Y * 30, 2)) ;
        grass += new Vector3(0.1f, 0.12f, 0.02f) * MathF.Max(0, Noise(p.X * 60, p.Y * 14) - 0.6f) * 2;
        if (f == Face.Top) return grass * (0.9f + 0.1f * Smooth(0.02f, 0.08f, e));
        if (f == Face.Bottom) return dirt * 0.9f;
        // The grass line: ragged, with tufts hanging lower here and there.
        float tuft = MathF.Pow(MathF.Max(0, MathF.Sin(p.X * 2 * MathF.PI * 7 + 1.3f * Noise(p.X * 5, 3))), 6) * 0.14f;
        float edge = 0.62f + 0.08f * (Noise(p.X * 9, 7) - 0.5f) - tuft;
        float g = Smooth(edge - 0.012f, edge + 0.012f, t);
        // Under the grass the earth lies in its shade.
        dirt *= 1 - 0.35f * (1 - Smooth(edge - 0.09f, edge, t)) * (1 - g);
        return Vector3.Lerp(dirt, grass * (0.85f + 0.15f * Smooth(edge, 1f, t)), g);
    }

    // ---- small helpers ------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Rgb(Flip.Engine.Color c) => new(c.r, c.g, c.b);

    /// <summary>World distance from a face point to the nearest edge of its face.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float EdgeDistance(Face f, float s, float t)
    {
        var (es, et) = Extent(f);
        return MathF.Min(es - MathF.Abs(s), et - MathF.Abs(t));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Smooth(float e0, float e1, float x)
    {
        float k = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return k * k * (3 - 2 * k);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>1 on a line at <paramref name="at"/>, fading out over <paramref name="width"/> on either side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Line(float x, float at, float width) => 1 - Smooth(0, width, MathF.Abs(x - at));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Dot(float r, float radius) => 1 - Smooth(radius * 0.7f, radius, r);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Within(float x, float from, float to) => Smooth(from - 0.005f, from + 0.005f, x) * (1 - Smooth(to - 0.005f, to + 0.005f, x));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Box(float x, float y, float hx, float hy) => Within(x, -hx, hx) * Within(y, -hy, hy);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Hash(float x, float y)
    {
        uint h = (uint)((int)MathF.Floor(x) * 374761393 + (int)MathF.Floor(y) * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xffffff) / (float)0x1000000;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Noise(float x, float y)
    {
        float ix = MathF.Floor(x), iy = MathF.Floor(y), fx = x - ix, fy = y - iy;
        float ux = fx * fx * (3 - 2 * fx), uy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Fbm(float x, float y, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Noise(x, y);
            norm += amp;
            x = x * 2.03f + 17.1f;
            y = y * 2.03f + 5.7f;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Nearest and second-nearest distances to jittered cell centres, the nearest cell and the offset to its centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float f1, float f2, Vector2 cell, Vector2 toCentre) Voronoi(Vector2 p)
    {
        float f1 = 9, f2 = 9;
        var best = Vector2.Zero;
        var offset = Vector2.Zero;
        var basis = new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                var cell = basis + new Vector2(i, j);
                var centre = cell + new Vector2(0.15f + 0.7f * Hash(cell.X, cell.Y + 31), 0.15f + 0.7f * Hash(cell.X + 57, cell.Y));
                float d = Vector2.Distance(p, centre);
                if (d < f1)
                {
                    f2 = f1;
                    f1 = d;
                    best = cell;
                    offset = centre - p;
                }
                else if (d < f2) f2 = d;
            }
        return (f1, f2, best, offset);
    }
}
