using System.Numerics;

namespace Flip.Desktop.Rendering;

/// <summary>A vertex of a blended triangle of the 3D view (a shadow patch or a trail).</summary>
public readonly record struct DrawnVertex(Vector3 Position, Raylib_cs.Color Color);
