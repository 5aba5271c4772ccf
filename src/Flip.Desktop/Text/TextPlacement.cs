namespace Flip.Desktop.Text;

/// <summary>Where a text's lines sit in the height of its box.</summary>
public enum TextPlacement
{
    Top,
    Middle,
    Bottom,
}
