namespace Flip.Desktop.Text;

/// <summary>Pixel size of the image a text renders to.</summary>
public readonly record struct TextSize(int Width, int Height);
