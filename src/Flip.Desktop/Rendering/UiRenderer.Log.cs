using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>What the interface drew, rectangle by rectangle, for a benchmark that draws the same area with the same
/// blending on a bare renderer. The game never sets a log.</summary>
public sealed partial class UiRenderer
{
    private bool _logBehind, _logKept;

    public DrawLog? Log { get; set; }

    private void Note(Rectangle r, DrawnBlend blend) => Note(r, default, blend);

    private void Note(Rectangle r, Rectangle hole, DrawnBlend blend)
    {
        if (Log is { } log && r.Width > 0 && r.Height > 0) log.Interface.Add(new DrawnRect(r, hole, blend, _logBehind, _logKept));
    }
}
