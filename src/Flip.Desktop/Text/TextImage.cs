using System.Drawing;

namespace Flip.Desktop.Text;

/// <summary>
/// A rendered text: tightly packed RGBA8 pixels, straight alpha, rows top to bottom.
/// Immutable once made; <see cref="Id"/> is unique per image, so a renderer can key its textures by it.
/// </summary>
public sealed class TextImage
{
    private static long _lastId;

    public static TextImage Empty { get; } = new(0, 0, [], 0, Rectangle.Empty, RectangleF.Empty, 0);

    internal TextImage(int width, int height, byte[] pixels, float baseline, Rectangle inkBounds, RectangleF layoutBounds, int lineCount)
    {
        Id = Interlocked.Increment(ref _lastId);
        Width = width;
        Height = height;
        Pixels = pixels;
        Baseline = baseline;
        InkBounds = inkBounds;
        LayoutBounds = layoutBounds;
        LineCount = lineCount;
    }

    public long Id { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width * Height * 4 bytes, R G B A.</summary>
    public byte[] Pixels { get; }

    /// <summary>Distance from the image's top to the first line's baseline.</summary>
    public float Baseline { get; }

    /// <summary>Smallest rectangle holding every pixel that is not fully transparent (outline and shadow included).</summary>
    public Rectangle InkBounds { get; }

    /// <summary>
    /// The text's line boxes (advance widths by line heights) inside the image; outline, shadow and
    /// overhanging glyphs may reach outside it. Align this box, not the whole image, to place text.
    /// </summary>
    public RectangleF LayoutBounds { get; }

    public int LineCount { get; }

    public bool IsEmpty => Width == 0 || Height == 0;
}
