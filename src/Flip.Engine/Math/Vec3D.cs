using System.Numerics;
using System.Runtime.CompilerServices;

namespace Flip.Engine;

/// <summary>Double-precision vector kept inside transforms so that long chains of small turns stay on the grid.</summary>
public readonly struct Vec3D
{
    public readonly double X, Y, Z;

    public Vec3D(double x, double y, double z) { X = x; Y = y; Z = z; }

    public static readonly Vec3D Zero = new(0, 0, 0);
    public static readonly Vec3D One = new(1, 1, 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vec3D From(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);

    public static Vec3D operator +(Vec3D a, Vec3D b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3D operator -(Vec3D a, Vec3D b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3D operator -(Vec3D a) => new(-a.X, -a.Y, -a.Z);
    public static Vec3D operator *(Vec3D a, double s) => new(a.X * s, a.Y * s, a.Z * s);
    public static Vec3D Scale(Vec3D a, Vec3D b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    public static Vec3D Divide(Vec3D a, Vec3D b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);
    public static double Dot(Vec3D a, Vec3D b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    public static Vec3D Cross(Vec3D a, Vec3D b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
    public double Length => System.Math.Sqrt(X * X + Y * Y + Z * Z);

    public Vec3D Normalized()
    {
        double l = Length;
        return l > 0 ? new Vec3D(X / l, Y / l, Z / l) : Zero;
    }

    /// <summary>Rounding residue this small next to a 1/2048 step is taken as exact.</summary>
    private const double Grid = 2048, SnapTolerance = 1e-9;

    public static double Snap(double v)
    {
        double r = System.Math.Round(v * Grid) / Grid;
        return System.Math.Abs(v - r) < SnapTolerance ? r : v;
    }

    /// <summary>Clears the rounding residue left by turns, so positions on the grid stay exactly on it.</summary>
    public Vec3D Snapped() => new(Snap(X), Snap(Y), Snap(Z));

    public override string ToString() => $"({X:0.###}, {Y:0.###}, {Z:0.###})";
}
