using System.Numerics;

namespace Flip.Desktop.Rendering;

/// <summary>Builds the meshes the renderer knows, each once at start-up. Triangles wind counter-clockwise seen from outside.</summary>
public sealed class MeshBuilder
{
    private readonly List<float> _pos = new(), _nrm = new(), _uv = new();
    private readonly List<ushort> _idx = new();

    private int Vertex(Vector3 p, Vector3 n, float u, float v)
    {
        int i = _pos.Count / 3;
        _pos.Add(p.X); _pos.Add(p.Y); _pos.Add(p.Z);
        _nrm.Add(n.X); _nrm.Add(n.Y); _nrm.Add(n.Z);
        _uv.Add(u); _uv.Add(v);
        return i;
    }

    private void Triangle(int a, int b, int c)
    {
        _idx.Add((ushort)a); _idx.Add((ushort)b); _idx.Add((ushort)c);
    }

    private MeshData Build() => new(_pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _idx.ToArray());

    // Faces as (normal, u axis, v axis) with u x v = normal, so a (u, v) grid winds outward.
    private static readonly (Vector3 n, Vector3 u, Vector3 v)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    /// <summary>Unit cube centred on the origin, flat faces.</summary>
    public static MeshData Cube()
    {
        var b = new MeshBuilder();
        foreach (var (n, u, v) in Faces)
        {
            var c = n * 0.5f;
            int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, 0, 0);
            int i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n, 1, 0);
            int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, 1, 1);
            int i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n, 0, 1);
            b.Triangle(i0, i1, i2);
            b.Triangle(i0, i2, i3);
        }
        return b.Build();
    }

    /// <summary>
    /// A box with rounded edges whose size and radius are chosen when drawing: each vertex holds its inner-box
    /// corner direction c (components in -1..1) and its normal n, and the shader places it at
    /// c * (halfSize - radius) + n * radius. So one mesh serves every box size with truly round edges.
    /// </summary>
    /// <param name="steps">Segments per 45 degrees of each edge's arc.</param>
    public static MeshData RoundedBox(int steps = 3) => RoundedBox(steps, null);

    /// <summary>The rounded box of the skins: the same shape, each face mapped onto its own cell of a skin picture
    /// laid out for the 1 x 2 x 1 box (<see cref="SkinAtlas"/>).</summary>
    public static MeshData SkinBox(int steps = 3) => RoundedBox(steps, (n, c, normal) =>
    {
        var surface = c * (SkinAtlas.Half - new Vector3(SkinAtlas.Radius)) + normal * SkinAtlas.Radius;
        return SkinAtlas.Uv(SkinAtlas.FaceOf(n), surface);
    });

    /// <param name="uv">Texture coordinates of a vertex from its face's normal, its inner-box corner direction and its
    /// own normal; null maps every face onto the whole picture.</param>
    private static MeshData RoundedBox(int steps, Func<Vector3, Vector3, Vector3, Vector2>? uv)
    {
        // Grid lines across a face: (inner coordinate, tangent of the arc angle), from -1 to +1.
        var lines = new List<(float c, float d)>();
        for (int i = 0; i <= steps; i++) lines.Add((-1, -MathF.Tan(MathF.PI / 4 * (steps - i) / steps)));
        for (int i = 0; i <= steps; i++) lines.Add((1, MathF.Tan(MathF.PI / 4 * i / steps)));
        int m = lines.Count;

        var b = new MeshBuilder();
        // Texture coordinates come from a reference box of side 1 with radius 0.1.
        const float refInner = 0.4f, refRadius = 0.1f;
        foreach (var (n, u, v) in Faces)
        {
            int first = b._pos.Count / 3;
            for (int j = 0; j < m; j++)
            {
                for (int i = 0; i < m; i++)
                {
                    var (cu, du) = lines[i];
                    var (cv, dv) = lines[j];
                    var c = n + u * cu + v * cv;
                    var normal = Vector3.Normalize(n + u * du + v * dv);
                    var refPos = c * refInner + normal * refRadius;
                    var t = uv?.Invoke(n, c, normal) ?? new Vector2(Vector3.Dot(refPos, u) + 0.5f, Vector3.Dot(refPos, v) + 0.5f);
                    b.Vertex(c, normal, t.X, t.Y);
                }
            }
            for (int j = 0; j < m - 1; j++)
            {
                for (int i = 0; i < m - 1; i++)
                {
                    int a = first + j * m + i;
                    b.Triangle(a, a + 1, a + m + 1);
                    b.Triangle(a, a + m + 1, a + m);
                }
            }
        }
        return b.Build();
    }

    /// <summary>Sphere of diameter 1.</summary>
    public static MeshData Sphere(int rings = 16, int slices = 24)
    {
        var b = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n, (float)s / slices, 1f - (float)r / rings);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int a = r * row + s, c = a + row;
                // Seen from outside, +theta runs to the left of increasing phi (downwards): a, a+1, c is counter-clockwise.
                if (r > 0) b.Triangle(a, a + 1, c);
                if (r < rings - 1) b.Triangle(a + 1, c + 1, c);
            }
        }
        return b.Build();
    }

    /// <summary>A flat five-point star lying in the XZ plane, one point towards +z, tips on a circle of diameter 1, one unit thick.</summary>
    public static MeshData Star(float innerRatio = 0.45f)
    {
        var b = new MeshBuilder();
        var rim = new Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.5f : 0.5f * innerRatio;
            rim[i] = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
        }
        foreach (float side in new[] { 1f, -1f })
        {
            var n = new Vector3(0, side, 0);
            var lift = new Vector3(0, 0.5f * side, 0);
            int centre = b.Vertex(lift, n, 0.5f, 0.5f);
            int start = b._pos.Count / 3;
            foreach (var p in rim) b.Vertex(p + lift, n, p.X + 0.5f, p.Z + 0.5f);
            for (int i = 0; i < 10; i++)
            {
                int a = start + i, c = start + (i + 1) % 10;
                // Growing angles in x-z turn clockwise seen from +y.
                if (side > 0) b.Triangle(centre, c, a);
                else b.Triangle(centre, a, c);
            }
        }
        var up = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < 10; i++)
        {
            var p0 = rim[i];
            var p1 = rim[(i + 1) % 10];
            var n = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, p1 - p0));
            int a = b.Vertex(p0 + up, n, 0, 1);
            int c = b.Vertex(p1 + up, n, 1, 1);
            int d = b.Vertex(p1 - up, n, 1, 0);
            int e = b.Vertex(p0 - up, n, 0, 0);
            b.Triangle(a, c, d);
            b.Triangle(a, d, e);
        }
        return b.Build();
    }

    /// <summary>A 1 x 1 square in the XY plane, seen from both sides.</summary>
    public static MeshData Quad()
    {
        var b = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(0, 0, side);
            int i0 = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, 0, 0);
            int i1 = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, 1, 0);
            int i2 = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, 1, 1);
            int i3 = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, 0, 1);
            if (side > 0) { b.Triangle(i0, i1, i2); b.Triangle(i0, i2, i3); }
            else { b.Triangle(i0, i2, i1); b.Triangle(i0, i3, i2); }
        }
        return b.Build();
    }
}
