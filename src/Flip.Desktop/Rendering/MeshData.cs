/*
 * Holds a mesh as flat arrays, which the constructor checks against each other by length and keeps
 * uncopied.
 */
namespace Flip.Desktop.Rendering;

/// <summary>A mesh on the CPU side: positions, normals, texture coordinates and triangle indices (counter-clockwise outside).</summary>
public sealed class MeshData
{
    public MeshData(float[] positions, float[] normals, float[] uvs, ushort[] indices)
    {
        // Each vertex has three position floats, three normal floats and two uvs: 4 vertices take
        // 12, 12 and 8.
        if (positions.Length % 3 != 0 || normals.Length != positions.Length || uvs.Length / 2 != positions.Length / 3 || indices.Length % 3 != 0)
            throw new ArgumentException("mesh arrays do not match");
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public float[] Positions { get; }
    public float[] Normals { get; }
    public float[] Uvs { get; }
    /// <summary>
    /// As ushort, an index reaches vertices 0 to 65535 only.
    /// </summary>
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length / 3;
    public int TriangleCount => Indices.Length / 3;
}
