using System.Numerics;
using Flip.Engine;

namespace Flip.Game.Services;

/// <summary>Spins its object about the vertical axis at 100 degrees a second, keeping its tilt.</summary>
public sealed class Rotate : Component
{
    /// <summary>World rotation as degrees about x, y and z.</summary>
    public Vector3 angle;

    protected override void Start() => angle = EulerDegrees(transform.RotationD);

    protected override void Update()
    {
        angle.Y += Time.deltaTime * 100f;
        transform.RotationD = QuatD.Euler(angle.X, angle.Y, angle.Z);
    }

    /// <summary>Degrees about x, y and z of a rotation, in the order <see cref="QuatD.Euler"/> applies them.</summary>
    public static Vector3 EulerDegrees(QuatD q)
    {
        const double toDegrees = 180.0 / Math.PI;
        double sinX = Math.Clamp(2 * (q.W * q.X - q.Y * q.Z), -1, 1);
        double x = Math.Asin(sinX);
        double y, z;
        if (Math.Abs(sinX) < 0.9999999)
        {
            y = Math.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
            z = Math.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            // Looking straight up or down: y and z turn about the same axis; put it all in y.
            y = Math.Atan2(-2 * (q.X * q.Z - q.W * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        return new Vector3((float)(x * toDegrees), (float)(y * toDegrees), (float)(z * toDegrees));
    }
}
