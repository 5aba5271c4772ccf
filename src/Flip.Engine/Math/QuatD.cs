/*
 * Stores a rotation as four doubles and composes, inverts, applies and blends it. AxisAngle and
 * Euler build rotations, the product chains them, and Rotate applies the result to a vector.
 * Rotate and Slerp expect unit length, which Normalized and Snapped restore after long chains of
 * products.
 */
using System.Numerics;

namespace Flip.Engine;

/// <summary>Double-precision rotation; transforms keep these so repeated turns do not drift.</summary>
public readonly struct QuatD
{
    public readonly double X, Y, Z, W;

    public QuatD(double x, double y, double z, double w) { X = x; Y = y; Z = z; W = w; }

    public static readonly QuatD Identity = new(0, 0, 0, 1);

    public static QuatD From(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public Quaternion ToQuaternion() => new((float)X, (float)Y, (float)Z, (float)W);

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>, right-handed.</summary>
    public static QuatD AxisAngle(Vec3D axis, double degrees)
    {
        var n = axis.Normalized();
        // Quaternions use half the angle, in radians, hence 360 and not 180: 90 degrees gives
        // pi/4, so s and W are both about 0.7071.
        double half = degrees * System.Math.PI / 360.0;
        double s = System.Math.Sin(half);
        return new QuatD(n.X * s, n.Y * s, n.Z * s, System.Math.Cos(half));
    }

    /// <summary>Euler angles in degrees applied z, then x, then y (the usual engine order).</summary>
    public static QuatD Euler(double x, double y, double z) =>
        AxisAngle(new Vec3D(0, 1, 0), y) * AxisAngle(new Vec3D(1, 0, 0), x) * AxisAngle(new Vec3D(0, 0, 1), z);

    /// <summary>
    /// Hamilton product, which is not commutative: a * b turns by b first and then by a, which is
    /// why Euler writes z last.
    /// </summary>
    public static QuatD operator *(QuatD a, QuatD b) => new(
        a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
        a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
        a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
        a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z);

    public QuatD Inverse()
    {
        // Dividing the conjugate by the squared length also inverts a quaternion that is not of
        // unit length; an all-zero one yields Identity.
        double n = X * X + Y * Y + Z * Z + W * W;
        return n > 0 ? new QuatD(-X / n, -Y / n, -Z / n, W / n) : Identity;
    }

    public QuatD Normalized()
    {
        double n = System.Math.Sqrt(X * X + Y * Y + Z * Z + W * W);
        return n > 0 ? new QuatD(X / n, Y / n, Z / n, W / n) : Identity;
    }

    /// <summary>
    /// Sines and cosines of the half angles 0, 30, 45, 60 and 90 degrees, the component sizes that
    /// such turns about a coordinate axis produce.
    /// </summary>
    private static readonly double[] Canonical = [0, 0.5, System.Math.Sqrt(0.5), 1, System.Math.Sqrt(0.75)];

    private static double SnapComponent(double v)
    {
        double a = System.Math.Abs(v);
        foreach (var c in Canonical)
            if (System.Math.Abs(a - c) < 1e-12) return v < 0 ? -c : c;
        return v;
    }

    /// <summary>Clears rounding residue on rotations that are whole quarter or sixth turns.</summary>
    public QuatD Snapped() => new QuatD(SnapComponent(X), SnapComponent(Y), SnapComponent(Z), SnapComponent(W)).Normalized();

    public Vec3D Rotate(Vec3D v)
    {
        var u = new Vec3D(X, Y, Z);
        // Shortcut for q * v * inverse(q), valid for unit length only. For 90 degrees about z and
        // v = (1, 0, 0), t is (0, 1.414, 0) and the result is (0, 1, 0).
        var t = Vec3D.Cross(u, v) * 2.0;
        return v + t * W + Vec3D.Cross(u, t);
    }

    public static QuatD Slerp(QuatD a, QuatD b, double t)
    {
        double dot = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        // q and -q are the same rotation, so flipping one end makes the blend take the shorter
        // arc.
        if (dot < 0) { b = new QuatD(-b.X, -b.Y, -b.Z, -b.W); dot = -dot; }
        // Near-equal rotations make sin(theta) almost zero, and the divisions below would lose
        // precision, so they are blended linearly and renormalised.
        if (dot > 0.9995)
            return new QuatD(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t).Normalized();
        double theta = System.Math.Acos(dot);
        double s = System.Math.Sin(theta);
        double wa = System.Math.Sin((1 - t) * theta) / s, wb = System.Math.Sin(t * theta) / s;
        return new QuatD(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb);
    }
}
