using System.Numerics;

namespace Flip.Desktop.Rendering;

/// <summary>One mesh drawn: its id in <see cref="SceneAssets.Meshes"/>, model matrix, rounded-box sizing (0 for
/// other meshes), colour and whether it was blended.</summary>
public readonly record struct DrawnMesh(int MeshId, Matrix4x4 Model, Vector4 RoundBox, Raylib_cs.Color Color, bool Transparent);
