using System.Numerics;

namespace Flip.Engine;

/// <summary>An oriented box: centre and size in the object's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;

    /// <summary>World-space centre, half extents along its own axes, and those axes.</summary>
    internal void GetWorldBox(out Vec3D c, out Vec3D half, out Vec3D ax, out Vec3D ay, out Vec3D az)
    {
        var rot = transform.RotationD;
        var scale = transform.LossyScaleD;
        c = transform.TransformPointD(Vec3D.From(center));
        half = new Vec3D(System.Math.Abs(size.X * scale.X) / 2, System.Math.Abs(size.Y * scale.Y) / 2, System.Math.Abs(size.Z * scale.Z) / 2);
        ax = rot.Rotate(new Vec3D(1, 0, 0));
        ay = rot.Rotate(new Vec3D(0, 1, 0));
        az = rot.Rotate(new Vec3D(0, 0, 1));
    }
}
