using SkiaSharp;

namespace Flip.Desktop.Text;

/// <summary>A straight (not premultiplied) RGBA colour, 0..255 per channel.</summary>
public readonly record struct TextColor(byte R, byte G, byte B, byte A = 255)
{
    public static TextColor White => new(255, 255, 255);
    public static TextColor Black => new(0, 0, 0);
    public static TextColor Transparent => new(0, 0, 0, 0);

    internal SKColor ToSKColor() => new(R, G, B, A);
}
