using System.Numerics;

namespace Flip.Engine;

/// <summary>Placement of a scene object relative to its parent, kept in double precision.</summary>
public sealed class Transform
{
    private Vec3D _localPosition = Vec3D.Zero;
    private QuatD _localRotation = QuatD.Identity;
    private Vec3D _localScale = Vec3D.One;
    private readonly List<Transform> _children = new();

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public string name => gameObject.name;

    public Vec3D LocalPositionD { get => _localPosition; set => _localPosition = value; }
    public QuatD LocalRotationD { get => _localRotation; set => _localRotation = value.Normalized(); }
    public Vec3D LocalScaleD { get => _localScale; set => _localScale = value; }

    public Vector3 localPosition { get => _localPosition.Snapped().ToVector3(); set => _localPosition = Vec3D.From(value); }
    public Quaternion localRotation { get => _localRotation.ToQuaternion(); set => _localRotation = QuatD.From(value).Normalized(); }
    public Vector3 localScale { get => _localScale.ToVector3(); set => _localScale = Vec3D.From(value); }

    public Vec3D PositionD
    {
        get => parent == null ? _localPosition : parent.TransformPointD(_localPosition);
        set => _localPosition = parent == null ? value : parent.InverseTransformPointD(value);
    }

    public QuatD RotationD
    {
        get => parent == null ? _localRotation : (parent.RotationD * _localRotation).Normalized();
        set => _localRotation = (parent == null ? value : parent.RotationD.Inverse() * value).Normalized();
    }

    public Vector3 position { get => PositionD.Snapped().ToVector3(); set => PositionD = Vec3D.From(value); }
    public Quaternion rotation { get => RotationD.ToQuaternion(); set => RotationD = QuatD.From(value); }

    /// <summary>Scale of the whole chain, ignoring rotation (enough for the axis-aligned boards we build).</summary>
    public Vec3D LossyScaleD => parent == null ? _localScale : Vec3D.Scale(parent.LossyScaleD, _localScale);
    public Vector3 lossyScale => LossyScaleD.ToVector3();

    public Vec3D TransformPointD(Vec3D local) => PositionD + RotationD.Rotate(Vec3D.Scale(LossyScaleD, local));
    public Vector3 TransformPoint(Vector3 local) => TransformPointD(Vec3D.From(local)).ToVector3();

    public Vec3D InverseTransformPointD(Vec3D world) =>
        Vec3D.Divide(RotationD.Inverse().Rotate(world - PositionD), SafeScale(LossyScaleD));

    public Vec3D TransformDirectionD(Vec3D dir) => RotationD.Rotate(dir);

    /// <summary>Turns the object about the line through <paramref name="point"/> along <paramref name="axis"/> by <paramref name="degrees"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees) => RotateAround(Vec3D.From(point), Vec3D.From(axis), degrees);

    public void RotateAround(Vec3D point, Vec3D axis, double degrees)
    {
        var q = QuatD.AxisAngle(axis, degrees);
        PositionD = (point + q.Rotate(PositionD - point)).Snapped();
        RotationD = (q * RotationD).Snapped();
    }

    /// <summary>Rotates by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) =>
        _localRotation = (_localRotation * QuatD.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z)).Normalized();

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{name} cannot become a child of its own descendant");
        var pos = PositionD;
        var rot = RotationD;
        var scale = LossyScaleD;
        parent?._children.Remove(this);
        gameObject.World?.OnReparent(gameObject, parent, newParent);
        parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            PositionD = pos;
            RotationD = rot;
            _localScale = newParent == null ? scale : Vec3D.Divide(scale, SafeScale(newParent.LossyScaleD));
        }
        gameObject.OnParentChanged();
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search through all descendants.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in _children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);

    private static Vec3D SafeScale(Vec3D s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);
}
