/*
 * Wraps a typeface that it then owns: disposing the face disposes the shaper, if one was made, and
 * the typeface with it.
 */
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Flip.Desktop.Text;

/// <summary>One typeface with its HarfBuzz shaper, made on first use (it parses the whole font).</summary>
internal sealed class FontFace : IDisposable
{
    private SKShaper? _shaper;

    public FontFace(string name, SKTypeface typeface)
    {
        Name = name;
        Typeface = typeface;
    }

    public string Name { get; }

    public SKTypeface Typeface { get; }

    public SKShaper Shaper => _shaper ??= new SKShaper(Typeface);

    /// <summary>
    /// Glyph 0 is a font's missing-glyph slot, so it means the character is not there.
    /// </summary>
    public bool Has(int codepoint) => Typeface.GetGlyph(codepoint) != 0;

    /// <summary>
    /// Makes a new font on each call, which the caller owns.
    /// </summary>
    public SKFont CreateFont(float sizePx) => new(Typeface, sizePx)
    {
        Edging = SKFontEdging.Antialias,
        Hinting = SKFontHinting.None,
        Subpixel = true,
        LinearMetrics = true,
    };

    public void Dispose()
    {
        _shaper?.Dispose();
        Typeface.Dispose();
    }

    public override string ToString() => Name;
}
