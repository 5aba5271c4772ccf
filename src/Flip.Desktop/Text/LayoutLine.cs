namespace Flip.Desktop.Text;

/// <summary>One line: its runs in visual order, left edge, width and baseline in layout space.</summary>
internal sealed class LayoutLine
{
    public required List<LayoutRun> Runs { get; init; }

    public required float X { get; init; }

    public required float Width { get; init; }

    public required float Baseline { get; init; }
}
