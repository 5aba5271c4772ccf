/*
 * Converts colours through Byte, except in Rgb, which keeps the floats unclamped and drops alpha.
 */
namespace Flip.Desktop.Rendering;

/// <summary>Engine colours (0..1 floats) to Raylib's bytes.</summary>
public static class Colors
{
    public static Raylib_cs.Color ToRaylib(this Flip.Engine.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static Raylib_cs.Color ToRaylib(this Flip.Engine.Color c, float alphaScale) =>
        new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alphaScale));

    /// <summary>
    /// Clamping keeps the cast in range; adding 0.5 rounds to nearest, so 0.5 gives 128, not 127.
    /// </summary>
    public static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public static System.Numerics.Vector3 Rgb(this Flip.Engine.Color c) => new(c.r, c.g, c.b);
}
