namespace Flip.Desktop.Rendering;

/// <summary>
/// The pictures the materials name, drawn in code as RGBA8 pixels. They are mostly light greys because the
/// material colour multiplies them: they add relief (borders, grooves, marks), the colour comes from the scene.
/// </summary>
public static class ProceduralTextures
{
    public const int Size = 256;

    /// <summary>Names the 3D materials may use.</summary>
    public static readonly string[] Names = ["tile", "tile_passed", "box", "goal", "shadow"];

    /// <summary>The picture and its smaller versions down to 1 x 1, one after the other (the layout GL uploads in one go).</summary>
    public static byte[] MakeWithMipmaps(string name, out int levels) => WithMipmaps(Make(name), Size, out levels);

    /// <summary>A square RGBA8 picture of side <paramref name="side"/> (a power of two) followed by its smaller versions.</summary>
    public static byte[] WithMipmaps(byte[] top, int side, out int levels)
    {
        var all = new byte[MipmappedLength(side, out levels)];
        top.CopyTo(all, 0);
        FillMipmaps(all, side);
        return all;
    }

    /// <summary>Bytes of a square RGBA8 picture of side <paramref name="side"/> with all its smaller versions.</summary>
    public static int MipmappedLength(int side, out int levels)
    {
        levels = 1;
        int total = side * side * 4;
        for (int size = side / 2; size >= 1; size /= 2) { total += size * size * 4; levels++; }
        return total;
    }

    /// <summary>Works out the smaller versions behind the full-size picture at the start of <paramref name="all"/>.</summary>
    public static void FillMipmaps(Span<byte> all, int side)
    {
        int src = 0, dst = side * side * 4;
        for (int size = side / 2; size >= 1; size /= 2)
        {
            int parent = size * 2;
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    for (int ch = 0; ch < 4; ch++)
                    {
                        int a = src + ((2 * y) * parent + 2 * x) * 4 + ch;
                        int sum = all[a] + all[a + 4] + all[a + parent * 4] + all[a + parent * 4 + 4];
                        all[dst + (y * size + x) * 4 + ch] = (byte)((sum + 2) / 4);
                    }
                }
            }
            src = dst;
            dst += size * size * 4;
        }
    }

    public static byte[] Make(string name) => name switch
    {
        "tile" => Grey(Tile),
        "tile_passed" => Grey(TilePassed),
        "box" => Grey(Box),
        "goal" => Grey(Goal),
        "shadow" => Shadow(),
        _ => throw new ArgumentException($"no procedural texture named {name}", nameof(name)),
    };

    // Distance from (u, v) in 0..1 to the nearest edge of the square, 0 at the edge, 0.5 in the middle.
    private static float Edge(float u, float v) => MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v));

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    // A thin dark line at distance c from the edge, w wide, soft on both sides.
    private static float Groove(float e, float c, float w, float depth) =>
        1 - depth * (1 - Smooth(0, w, MathF.Abs(e - c)));

    private static float Tile(float u, float v)
    {
        float e = Edge(u, v);
        float rim = 0.94f + 0.06f * Smooth(0.02f, 0.12f, e);
        float groove = Groove(e, 0.15f, 0.02f, 0.07f);
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        return rim * groove * (1 - 0.03f * r);
    }

    private static float TilePassed(float u, float v)
    {
        float e = Edge(u, v);
        float rim = 0.88f + 0.12f * Smooth(0.02f, 0.12f, e);
        float star = StarInside(u - 0.5f, 0.5f - v, 0.3f);
        return rim * Groove(e, 0.15f, 0.02f, 0.08f) * (0.84f + 0.16f * star);
    }

    private static float Box(float u, float v)
    {
        float e = Edge(u, v);
        float rim = 0.9f + 0.1f * Smooth(0.0f, 0.1f, e);
        return rim * Groove(e, 0.13f, 0.018f, 0.1f);
    }

    private static float Goal(float u, float v)
    {
        float e = Edge(u, v);
        float rings = Groove(e, 0.12f, 0.025f, 0.2f) * Groove(e, 0.26f, 0.025f, 0.15f);
        float core = 1 - 0.1f * Smooth(0.36f, 0.42f, e);
        return rings * core;
    }

    // Soft coverage (0..1) of a five-point star of outer radius r centred at the origin, one point up.
    private static float StarInside(float x, float y, float r)
    {
        float angle = MathF.Atan2(y, x) - MathF.PI / 2;
        float sector = MathF.PI / 5;
        float a = MathF.Abs(((angle % (2 * sector)) + 2 * sector) % (2 * sector) - sector) / sector; // 1 at a tip, 0 between
        float inner = r * 0.45f;
        // The rim between an inner corner and a tip is close to straight; interpolating the radius is enough here.
        float rim = inner + (r - inner) * a * a;
        float d = MathF.Sqrt(x * x + y * y);
        return 1 - Smooth(rim - 0.008f, rim + 0.008f, d);
    }

    private static byte[] Grey(Func<float, float, float> shade)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float g = Math.Clamp(shade((x + 0.5f) / Size, (y + 0.5f) / Size), 0, 1);
                byte b = (byte)(g * 255 + 0.5f);
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = b;
                px[i + 3] = 255;
            }
        }
        return px;
    }

    // A soft rounded square: white, the shadow's strength in alpha.
    private static byte[] Shadow()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size - 0.5f, v = (y + 0.5f) / Size - 0.5f;
                float qx = MathF.Max(MathF.Abs(u) - 0.2f, 0), qy = MathF.Max(MathF.Abs(v) - 0.2f, 0);
                float d = MathF.Sqrt(qx * qx + qy * qy);
                float a = 1 - Smooth(0.0f, 0.28f, d);
                int i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * a * 255 + 0.5f);
            }
        }
        return px;
    }
}
