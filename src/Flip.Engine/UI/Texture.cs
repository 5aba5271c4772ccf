namespace Flip.Engine;

/// <summary>A picture in memory: 8-bit RGBA with straight alpha, top row first. The renderer uploads it on first
/// use and again whenever <see cref="Version"/> moves, so a video can write its frames into the same one.</summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} x {height} has no pixels");
        this.width = width;
        this.height = height;
        long size = (long)width * height * 4;
        if (pixels != null && pixels.Length != size) throw new ArgumentException($"{pixels.Length} bytes do not make a {width} x {height} picture", nameof(pixels));
        Pixels = pixels ?? new byte[size];
    }

    public int width { get; }
    public int height { get; }
    public byte[] Pixels { get; }

    /// <summary>Moves on every change of <see cref="Pixels"/>; the renderer compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Says the pixels were written.</summary>
    public void MarkChanged() => Version++;
}
