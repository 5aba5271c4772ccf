using System.Numerics;
using Flip.Engine;
using Color = Flip.Engine.Color;

namespace Flip.Game.Board;

/// <summary>
/// A dark band on the tiles right around the box's footprint, like the shade where a block meets the floor: the
/// box's posture reads at a glance (one cell standing, two lying) and it sits on the board instead of floating
/// over it. The band follows the footprint through every roll and fades as the box leaves the ground; it goes
/// with a fall. It only reads the box.
/// </summary>
public sealed class BoxContactShadow : Component
{
    public PlayerControl? box;
    /// <summary>Four flat quads, one along each side of the footprint, beside the box on its board.</summary>
    public List<MeshRenderer> edges = new();
    public float strength = 0.5f;
    /// <summary>Width of the band in world units.</summary>
    public float width = 0.12f;
    /// <summary>Height of the box's bottom over the tiles at which the band is gone.</summary>
    public float fadeHeight = 1.2f;

    /// <summary>Half the box (1 x 2 x 1) along its own axes.</summary>
    private static readonly Vector3 Half = new(0.5f, 1f, 0.5f);

    private static readonly Quaternion Flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);

    protected override void OnDisable()
    {
        foreach (var e in edges) e.enabled = false;
    }

    protected override void LateUpdate()
    {
        if (box == null || edges.Count < 4) return;
        var (centre, size, k) = Footprint(box.transform.position, box.transform.rotation, BoardGeometry.TileY + 0.5f);
        float alpha = k * strength;
        bool shown = !box.isPlayerDie && alpha > 0.01f;
        for (int i = 0; i < 4; i++)
        {
            var e = edges[i];
            var (at, extent) = Band(i, centre, size, width);
            // A band lies on tiles: beside the board's edge it would hang in the air.
            e.enabled = shown && OnGround(at, extent);
            if (!e.enabled) continue;
            e.transform.position = at + new Vector3(0, 0.006f, 0);
            e.transform.rotation = Flat;
            e.size = new Vector3(extent.X, extent.Y, 0.001f);
            e.material.color = new Color(0.05f, 0.08f, 0.2f, alpha);
        }
    }

    private static readonly int GroundMask = Layers.GetMask("Ground");

    /// <summary>Both ends of a band lie over a shown tile (or the goal).</summary>
    private bool OnGround(Vector3 at, Vector2 extent)
    {
        var physics = gameObject.World?.Physics;
        if (physics == null) return true;
        var half = extent.X > extent.Y ? new Vector3(extent.X / 2 - width, 0, 0) : new Vector3(0, 0, extent.Y / 2 - width);
        return physics.Raycast(at - half + Vector3.UnitY, -Vector3.UnitY, 1.5f, GroundMask)
            && physics.Raycast(at + half + Vector3.UnitY, -Vector3.UnitY, 1.5f, GroundMask);
    }

    /// <summary>Band <paramref name="i"/> (front, back, left, right) around a footprint: its centre and its size
    /// along x and z. The front and back bands run past the corners, so the frame is closed.</summary>
    public static (Vector3 centre, Vector2 size) Band(int i, Vector3 centre, Vector2 footprint, float width)
    {
        float hx = footprint.X / 2, hz = footprint.Y / 2, w = width / 2;
        return i switch
        {
            0 => (centre + new Vector3(0, 0, -hz - w), new Vector2(footprint.X + 2 * width, width)),
            1 => (centre + new Vector3(0, 0, hz + w), new Vector2(footprint.X + 2 * width, width)),
            2 => (centre + new Vector3(-hx - w, 0, 0), new Vector2(width, footprint.Y)),
            _ => (centre + new Vector3(hx + w, 0, 0), new Vector2(width, footprint.Y)),
        };
    }

    /// <summary>Where the box's footprint lies on the tile tops at <paramref name="floor"/>: its centre there, its size
    /// along x and z, and how strong the band is (1 resting, down to 0 at <see cref="fadeHeight"/> above).</summary>
    public (Vector3 centre, Vector2 size, float strength) Footprint(Vector3 boxCentre, Quaternion rotation, float floor)
    {
        var extent = Vector3.Abs(Vector3.Transform(new Vector3(Half.X, 0, 0), rotation))
            + Vector3.Abs(Vector3.Transform(new Vector3(0, Half.Y, 0), rotation))
            + Vector3.Abs(Vector3.Transform(new Vector3(0, 0, Half.Z), rotation));
        float height = MathF.Abs(boxCentre.Y - extent.Y - floor);
        float k = Math.Clamp(1 - height / fadeHeight, 0, 1);
        return (new Vector3(boxCentre.X, floor, boxCentre.Z), new Vector2(2 * extent.X, 2 * extent.Z), k);
    }
}
