using System.Numerics;
using Flip.Desktop.Rendering;
using Flip.Engine;

namespace Flip.Desktop.Input;

/// <summary>
/// The view the scene renderer draws, run backwards: the ray from the camera through a window pixel, and the pixel
/// a point of the scene lands on. Same eye, aim, vertical field of view and letterboxed aspect, with x mirrored as
/// the renderer mirrors it so that +x draws to the right.
/// </summary>
public static class BoardRay
{
    public static (Vector3 origin, Vector3 direction) FromWindow(Camera camera, Letterbox box, Vector2 pixel)
    {
        View(camera, out var eye, out var forward, out var right, out var up);
        float ndcX = (pixel.X - box.OffsetX) / box.Width * 2 - 1;
        float ndcY = 1 - (pixel.Y - box.OffsetY) / box.Height * 2;
        float tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float aspect = box.Width / box.Height;
        var direction = forward + right * (-ndcX * tan * aspect) + up * (ndcY * tan);
        return (eye, Vector3.Normalize(direction));
    }

    /// <summary>The window pixel of a point in front of the camera, or null behind it.</summary>
    public static Vector2? ToWindow(Camera camera, Letterbox box, Vector3 point)
    {
        View(camera, out var eye, out var forward, out var right, out var up);
        var v = point - eye;
        float depth = Vector3.Dot(v, forward);
        if (depth <= 1e-4f) return null;
        float tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        float aspect = box.Width / box.Height;
        float ndcX = -Vector3.Dot(v, right) / (depth * tan * aspect);
        float ndcY = Vector3.Dot(v, up) / (depth * tan);
        return new Vector2(box.OffsetX + (ndcX + 1) / 2 * box.Width, box.OffsetY + (1 - ndcY) / 2 * box.Height);
    }

    private static void View(Camera camera, out Vector3 eye, out Vector3 forward, out Vector3 right, out Vector3 up)
    {
        eye = camera.transform.position + camera.shakeOffset;
        forward = camera.target + camera.shakeOffset - eye;
        forward = forward.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var upHint = MathF.Abs(forward.Y) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        right = Vector3.Normalize(Vector3.Cross(forward, upHint));
        up = Vector3.Cross(right, forward);
    }
}
