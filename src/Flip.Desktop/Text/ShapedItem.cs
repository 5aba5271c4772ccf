using SkiaSharp;

namespace Flip.Desktop.Text;

/// <summary>
/// A stretch of a paragraph drawn with one face in one direction, shaped by HarfBuzz.
/// Glyphs are in visual order; clusters are indices into the whole text.
/// </summary>
internal sealed class ShapedItem
{
    public required int Start { get; init; }

    public required int Length { get; init; }

    public required FontFace Face { get; init; }

    /// <summary>Bidirectional embedding level: odd runs right to left.</summary>
    public required byte Level { get; init; }

    public required ushort[] Glyphs { get; init; }

    public required int[] Clusters { get; init; }

    public required float[] Advances { get; init; }

    /// <summary>Offset of each glyph from its pen position (y down).</summary>
    public required SKPoint[] Offsets { get; init; }
}
