using SkiaSharp;

namespace Flip.Desktop.Text;

/// <summary>Glyphs of one face placed on a line, positions in layout space (y down, baseline-relative already applied).</summary>
internal sealed class LayoutRun
{
    public required FontFace Face { get; init; }

    public required SKFont Font { get; init; }

    public required ushort[] Glyphs { get; init; }

    public required SKPoint[] Positions { get; init; }

    public required int[] Clusters { get; init; }
}
