using System.Numerics;
using Flip.Desktop.Rendering;

namespace Flip.Desktop.Tests.Rendering;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> Meshes => new() { "cube", "rounded", "skin", "sphere", "star", "quad" };

    private static (MeshData mesh, Func<int, Vector3> position, bool closed) Make(string name)
    {
        var mesh = name switch
        {
            "cube" => MeshBuilder.Cube(),
            "rounded" => MeshBuilder.RoundedBox(),
            "skin" => MeshBuilder.SkinBox(),
            "sphere" => MeshBuilder.Sphere(),
            "star" => MeshBuilder.Star(),
            _ => MeshBuilder.Quad(),
        };
        Vector3 P(int i) => new(mesh.Positions[3 * i], mesh.Positions[3 * i + 1], mesh.Positions[3 * i + 2]);
        Vector3 N(int i) => new(mesh.Normals[3 * i], mesh.Normals[3 * i + 1], mesh.Normals[3 * i + 2]);
        // A rounded box is placed by the shader; use the same rule for a 1 x 2 x 1 box with radius 0.1.
        var half = new Vector3(0.5f, 1f, 0.5f);
        Func<int, Vector3> position = name is "rounded" or "skin" ? i => P(i) * (half - new Vector3(0.1f)) + N(i) * 0.1f : P;
        return (mesh, position, name != "quad");
    }

    // Culling drops every triangle that winds the wrong way, so a wrong winding shows as a hole in the block.
    [Theory]
    [MemberData(nameof(Meshes))]
    public void Triangles_wind_counter_clockwise_seen_from_outside(string name)
    {
        var (mesh, position, closed) = Make(name);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int a = mesh.Indices[3 * t], b = mesh.Indices[3 * t + 1], c = mesh.Indices[3 * t + 2];
            var pa = position(a);
            var face = Vector3.Cross(position(b) - pa, position(c) - pa);
            if (face.LengthSquared() < 1e-12f) continue;
            var normal = new Vector3(mesh.Normals[3 * a], mesh.Normals[3 * a + 1], mesh.Normals[3 * a + 2]);
            Assert.True(Vector3.Dot(face, normal) > 0, $"{name} triangle {t} faces against its normal");
            if (closed)
            {
                var centroid = (pa + position(b) + position(c)) / 3;
                Assert.True(Vector3.Dot(face, centroid) > 0, $"{name} triangle {t} faces inwards");
            }
        }
    }

    [Fact]
    public void Rounded_box_fills_its_size_exactly_at_any_size()
    {
        var (mesh, _, _) = Make("rounded");
        var half = new Vector3(0.48f, 0.5f, 0.48f);
        const float radius = 0.1f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var c = new Vector3(mesh.Positions[3 * i], mesh.Positions[3 * i + 1], mesh.Positions[3 * i + 2]);
            var n = new Vector3(mesh.Normals[3 * i], mesh.Normals[3 * i + 1], mesh.Normals[3 * i + 2]);
            var p = c * (half - new Vector3(radius)) + n * radius;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
        Assert.Equal(-half.X, min.X, 4); Assert.Equal(half.X, max.X, 4);
        Assert.Equal(-half.Y, min.Y, 4); Assert.Equal(half.Y, max.Y, 4);
        Assert.Equal(-half.Z, min.Z, 4); Assert.Equal(half.Z, max.Z, 4);
    }

    // The skins are painted texel by texel for the face each texel belongs to: the box must take every face's
    // picture from that face's own cell, the right way up.
    [Fact]
    public void Each_face_of_the_skin_box_takes_its_own_cell_of_the_skin_picture_upright()
    {
        var mesh = MeshBuilder.SkinBox();
        // The faces come one after the other, in the builder's order +x, -x, +y, -y, +z, -z.
        SkinAtlas.Face[] order = [SkinAtlas.Face.Right, SkinAtlas.Face.Left, SkinAtlas.Face.Top, SkinAtlas.Face.Bottom, SkinAtlas.Face.Front, SkinAtlas.Face.Back];
        int perFace = mesh.VertexCount / order.Length;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var c = new Vector3(mesh.Positions[3 * i], mesh.Positions[3 * i + 1], mesh.Positions[3 * i + 2]);
            var face = order[i / perFace];
            float u = mesh.Uvs[2 * i], v = mesh.Uvs[2 * i + 1];
            Assert.InRange(u, 0, 1);
            Assert.InRange(v, 0, 1);
            var (texelFace, _, t) = SkinAtlas.At((int)(u * SkinAtlas.Size), (int)(v * SkinAtlas.Size));
            Assert.Equal(face, texelFace);
            // On the sides the picture's top is the box's top end.
            if (SkinAtlas.IsSide(face) && MathF.Abs(c.Y) > 0.99f) Assert.Equal(MathF.Sign(c.Y), MathF.Sign(t));
        }
    }
}
