using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>The GPU meshes, one per <see cref="MeshKind"/> plus coarser versions, uploaded once.</summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;
    // What is small on screen gets few triangles (every thin sliver costs a software rasteriser about as
    // much as a large triangle); the steps keep the outline within about a pixel of the true curve.
    private readonly Mesh[] _rounded;
    private readonly Mesh[] _skinBoxes;
    private readonly Mesh[] _spheres;

    public MeshLibrary(SceneAssets assets)
    {
        _meshes = Array.ConvertAll(assets.Meshes, Upload);
        _rounded = Array.ConvertAll(assets.RoundedBoxes, Upload);
        _skinBoxes = Array.ConvertAll(assets.SkinBoxes, Upload);
        _spheres = Array.ConvertAll(assets.Spheres, Upload);
    }

    public Mesh this[MeshKind kind] => (uint)kind < (uint)_meshes.Length ? _meshes[(int)kind] : _meshes[(int)MeshKind.Cube];

    /// <summary>A rounded box fine enough for an edge radius of this many pixels on screen.</summary>
    public Mesh RoundedBox(float radiusPixels) => _rounded[RoundedDetail(radiusPixels)];

    /// <summary>The same for a skin's box.</summary>
    public Mesh SkinBox(float radiusPixels) => _skinBoxes[RoundedDetail(radiusPixels)];

    private static int RoundedDetail(float radiusPixels) => radiusPixels < 8 ? 0 : radiusPixels < 24 ? 1 : 2;

    /// <summary>A sphere fine enough for a radius of this many pixels on screen.</summary>
    public Mesh Sphere(float radiusPixels) => _spheres[radiusPixels < 12 ? 0 : radiusPixels < 60 ? 1 : 2];

    private static Mesh Upload(MeshData data)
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
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        foreach (var m in _rounded) Raylib.UnloadMesh(m);
        foreach (var m in _skinBoxes) Raylib.UnloadMesh(m);
        foreach (var m in _spheres) Raylib.UnloadMesh(m);
    }
}
