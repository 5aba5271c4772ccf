using System.Numerics;

namespace Flip.Engine;

/// <summary>What a ray met first.</summary>
public struct RaycastHit
{
    public Collider collider;
    public float distance;
    public Vector3 point;
    public readonly Transform transform => collider.transform;
}
