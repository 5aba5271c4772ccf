using System.Numerics;

namespace Flip.Desktop.Rendering;

/// <summary>
/// How a skin picture lies on the 1 x 2 x 1 box. Each face has its own cell: the four sides in one row, 128 x 256
/// texels each, in the order one meets them walking round the box (so a pattern may run on across the corners),
/// their long edges upright; below them the top end and the bottom end, 128 x 128 each, apart from the row so the
/// smaller mipmaps do not bleed one into the other. A face is addressed by (s, t) in world units from its centre:
/// on a side s runs -0.5..0.5 along the way round and t -1..1 upwards; on an end both run -0.5..0.5.
/// </summary>
public static class SkinAtlas
{
    public const int Size = 512;
    private const int SideWidth = 128, SideHeight = 256, EndSize = 128, EndTop = 288;

    public enum Face { Front, Right, Back, Left, Top, Bottom }

    /// <summary>The box's half size and edge radius the cells are laid out for.</summary>
    public static readonly Vector3 Half = new(0.5f, 1f, 0.5f);
    public const float Radius = 0.1f;

    /// <summary>The outward normal of each face in the box's own axes.</summary>
    public static Vector3 Normal(Face f) => f switch
    {
        Face.Front => Vector3.UnitZ,
        Face.Right => Vector3.UnitX,
        Face.Back => -Vector3.UnitZ,
        Face.Left => -Vector3.UnitX,
        Face.Top => Vector3.UnitY,
        _ => -Vector3.UnitY,
    };

    /// <summary>The direction s runs on a face (round the box on the sides).</summary>
    private static Vector3 Across(Face f) => f switch
    {
        Face.Front => Vector3.UnitX,
        Face.Right => -Vector3.UnitZ,
        Face.Back => -Vector3.UnitX,
        Face.Left => Vector3.UnitZ,
        _ => Vector3.UnitX,
    };

    private static Vector3 Up(Face f) => f switch
    {
        Face.Top => -Vector3.UnitZ,
        Face.Bottom => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    public static Face FaceOf(Vector3 normal)
    {
        if (normal.X > 0.5f) return Face.Right;
        if (normal.X < -0.5f) return Face.Left;
        if (normal.Z > 0.5f) return Face.Front;
        if (normal.Z < -0.5f) return Face.Back;
        return normal.Y > 0 ? Face.Top : Face.Bottom;
    }

    public static bool IsSide(Face f) => f <= Face.Left;

    /// <summary>The texture coordinates of a point on the box's surface (in its own axes) that belongs to a face.</summary>
    public static Vector2 Uv(Face f, Vector3 surfacePoint)
    {
        float s = Vector3.Dot(surfacePoint, Across(f)), t = Vector3.Dot(surfacePoint, Up(f));
        var (x, y) = TexelOf(f, s, t);
        return new Vector2(x / Size, y / Size);
    }

    /// <summary>Texel position (fractional, from the picture's top left) of face coordinates.</summary>
    public static (float x, float y) TexelOf(Face f, float s, float t)
    {
        if (IsSide(f)) return ((int)f * SideWidth + (s + 0.5f) * SideWidth, (1f - t) / 2f * SideHeight);
        float left = f == Face.Top ? 0 : EndSize + 32;
        return (left + (s + 0.5f) * EndSize, EndTop + (0.5f - t) * EndSize);
    }

    /// <summary>The face and face coordinates a texel shows, the nearest face's edge for texels between the cells.</summary>
    public static (Face face, float s, float t) At(int x, int y)
    {
        float px = x + 0.5f, py = y + 0.5f;
        if (py < SideHeight + (EndTop - SideHeight) / 2f)
        {
            int side = Math.Clamp((int)(px / SideWidth), 0, 3);
            float s = (px - side * SideWidth) / SideWidth - 0.5f;
            float t = 1f - 2f * Math.Clamp(py, 0, SideHeight) / SideHeight;
            return ((Face)side, s, t);
        }
        var face = px < EndSize + 16 ? Face.Top : Face.Bottom;
        float endLeft = face == Face.Top ? 0 : EndSize + 32;
        float es = Math.Clamp((px - endLeft) / EndSize, 0, 1) - 0.5f;
        float et = 0.5f - Math.Clamp((py - EndTop) / EndSize, 0, 1);
        return (face, es, et);
    }

    /// <summary>True for texels far from every cell, which no face ever shows (only the smallest mipmaps average them).</summary>
    public static bool Unused(int x, int y) => y >= EndTop - 16 && (x >= 2 * EndSize + 48 || y >= EndTop + EndSize + 16);

    /// <summary>The face extent: s and t run within ±these.</summary>
    public static (float s, float t) Extent(Face f) => IsSide(f) ? (0.5f, 1f) : (0.5f, 0.5f);
}
