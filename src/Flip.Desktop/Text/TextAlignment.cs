namespace Flip.Desktop.Text;

/// <summary>How the lines of a multi-line text line up with each other inside its image.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
