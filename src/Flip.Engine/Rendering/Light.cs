using System.Numerics;

namespace Flip.Engine;

/// <summary>A directional light plus the scene's ambient term.</summary>
public sealed class Light : Component
{
    public Vector3 direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 0.85f;
    public Color ambient { get; set; } = new(0.42f, 0.45f, 0.52f, 1f);
}
