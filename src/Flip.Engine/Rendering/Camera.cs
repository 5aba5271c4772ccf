using System.Numerics;

namespace Flip.Engine;

/// <summary>The view the renderer draws the 3D scene from.</summary>
public sealed class Camera : Component
{
    public static Camera? main => World.Current?.FindObjectOfType<Camera>();

    public float fieldOfView { get; set; } = 40f;
    public Vector3 target { get; set; }
    public Color backgroundColor { get; set; } = new(0.45f, 0.72f, 0.95f, 1f);

    /// <summary>Offset added by screen shakes; the renderer adds it to the eye and target.</summary>
    public Vector3 shakeOffset { get; set; }
}
