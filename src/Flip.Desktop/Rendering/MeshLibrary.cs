using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>The GPU meshes of <see cref="SceneAssets.Meshes"/>, uploaded once, by the same ids.</summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;

    public MeshLibrary(SceneAssets assets)
    {
        Assets = assets;
        _meshes = Array.ConvertAll(assets.Meshes, Upload);
    }

    public SceneAssets Assets { get; }

    public Mesh this[int id] => _meshes[id];

    // What is small on screen gets few triangles (every thin sliver costs a software rasteriser about as
    // much as a large triangle); the steps keep the outline within about a pixel of the true curve.

    /// <summary>A rounded box fine enough for an edge radius of this many pixels on screen.</summary>
    public int RoundedBox(float radiusPixels) => Assets.RoundedBoxId(RoundedDetail(radiusPixels));

    /// <summary>The same for a skin's box.</summary>
    public int SkinBox(float radiusPixels) => Assets.SkinBoxId(RoundedDetail(radiusPixels));

    private static int RoundedDetail(float radiusPixels) => radiusPixels < 8 ? 0 : radiusPixels < 24 ? 1 : 2;

    /// <summary>A sphere fine enough for a radius of this many pixels on screen.</summary>
    public int Sphere(float radiusPixels) => Assets.SphereId(radiusPixels < 12 ? 0 : radiusPixels < 60 ? 1 : 2);

    /// <summary>Uploads the mesh and keeps no CPU copy of its vertices: GL has them. The indices stay, since Raylib
    /// draws a mesh without them as a plain triangle list.</summary>
    public static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(new Span<float>(mesh.Vertices, data.Positions.Length));
        data.Normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, data.Normals.Length));
        data.Uvs.AsSpan().CopyTo(new Span<float>(mesh.TexCoords, data.Uvs.Length));
        data.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
    }
}
