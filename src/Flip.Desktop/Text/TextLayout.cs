using SkiaSharp;

namespace Flip.Desktop.Text;

/// <summary>
/// A text broken into lines and shaped, in layout space: x from the widest line's left edge,
/// y from the first line's top. Owns the sized fonts its runs use.
/// </summary>
internal sealed class TextLayout : IDisposable
{
    public required List<LayoutLine> Lines { get; init; }

    public required float Width { get; init; }

    public required float Height { get; init; }

    public required Dictionary<FontFace, SKFont> Fonts { get; init; }

    /// <summary>Union of the glyphs' outlines; empty when nothing visible was placed.</summary>
    public required SKRect Ink { get; init; }

    public bool HasGlyphs => Lines.Any(l => l.Runs.Count > 0);

    public void Dispose()
    {
        foreach (var font in Fonts.Values) font.Dispose();
        Fonts.Clear();
    }
}
