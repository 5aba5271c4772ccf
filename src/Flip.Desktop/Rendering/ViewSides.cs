using System.Numerics;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The sides of a view as planes through the eye, normals pointing inwards, and its near plane: a box that lies wholly
/// outside one of them cannot show and is not drawn.
/// </summary>
public readonly record struct ViewSides(Vector3 Eye, Vector3 Forward, float Near, Vector3 Left, Vector3 Right, Vector3 Bottom, Vector3 Top)
{
    /// <summary>A view along <paramref name="forward"/> whose sides lie at x = slope * depth (or y) in its own axes.</summary>
    public static ViewSides Of(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float near,
        float slopeLeft, float slopeRight, float slopeBottom, float slopeTop) =>
        new(eye, forward, near, right - slopeLeft * forward, slopeRight * forward - right, up - slopeBottom * forward, slopeTop * forward - up);

    /// <summary>False when the box (its centre and its three half axes, turned) lies wholly outside a side.</summary>
    public bool MayShow(Vector3 centre, Vector3 axisX, Vector3 axisY, Vector3 axisZ)
    {
        var v = centre - Eye;
        return !Outside(v, axisX, axisY, axisZ, Forward, -Near) && !Outside(v, axisX, axisY, axisZ, Left, 0)
            && !Outside(v, axisX, axisY, axisZ, Right, 0) && !Outside(v, axisX, axisY, axisZ, Bottom, 0)
            && !Outside(v, axisX, axisY, axisZ, Top, 0);
    }

    // The box's farthest reach along the plane's normal is the sum of its half axes' reaches.
    private static bool Outside(Vector3 v, Vector3 ax, Vector3 ay, Vector3 az, Vector3 normal, float offset) =>
        Vector3.Dot(v, normal) + offset + MathF.Abs(Vector3.Dot(ax, normal)) + MathF.Abs(Vector3.Dot(ay, normal))
            + MathF.Abs(Vector3.Dot(az, normal)) < 0;
}
