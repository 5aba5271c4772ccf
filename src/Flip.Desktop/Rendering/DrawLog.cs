using System.Numerics;

namespace Flip.Desktop.Rendering;

/// <summary>
/// What the 3D view drew in one frame: the camera, the light, each mesh with its placement and the blended
/// triangles (shadows, trails). A benchmark replays it with a bare renderer; the game never sets one.
/// </summary>
public sealed class DrawLog
{
    public Matrix4x4 Projection { get; set; }
    public Matrix4x4 View { get; set; }
    public Vector3 LightDirection { get; set; }
    public Vector3 LightColor { get; set; }
    public Vector3 Ambient { get; set; }
    public Vector3 Eye { get; set; }
    public List<DrawnMesh> Meshes { get; } = new(256);

    /// <summary>Three vertices a triangle, in the order drawn.</summary>
    public List<DrawnVertex> Blended { get; } = new(256);

    /// <summary>What the interface drew this frame (behind the 3D view, over it, into its kept picture), in the order
    /// drawn; the interface renderer fills it and clears it when it prepares a frame.</summary>
    public List<DrawnRect> Interface { get; } = new(256);

    /// <summary>Clears what the 3D view drew; the interface's part is cleared with the interface's frame.</summary>
    public void Clear()
    {
        Meshes.Clear();
        Blended.Clear();
    }
}
