using System.Numerics;
using Flip.Desktop.Text;

namespace Flip.Desktop.Rendering;

/// <summary>The game's question "what size would this text be fitted to in this box", answered with the bundled
/// fonts and the renderer's own fitting, so a plate can grow to hold a text that needs two lines.</summary>
public static class TextFitting
{
    public static Func<Flip.Engine.Text, Vector2, float> For(TextRasterizer fonts) => (text, box) =>
    {
        if (string.IsNullOrWhiteSpace(text.text) || box.X <= 0 || box.Y <= 0) return text.fontSize;
        int column = (int)text.alignment % 3, row = (int)text.alignment / 3;
        var style = new TextStyle
        {
            Bold = text.bold,
            OutlineWidth = text.outlineWidth,
            MaxWidth = MathF.Round(box.X),
            Alignment = column switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right },
            Language = text.language,
        };
        try { return fonts.FitSize(text.text, text.fontSize, style, MathF.Round(box.Y), (TextPlacement)row); }
        catch (ObjectDisposedException) { return text.fontSize; }
    };
}
