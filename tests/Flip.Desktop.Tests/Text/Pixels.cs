using Flip.Desktop.Text;

namespace Flip.Desktop.Tests.Text;

/// <summary>Looks at a text image the way a player would: which pixels show, and in what colour.</summary>
internal static class Pixels
{
    public static IEnumerable<(int X, int Y, byte R, byte G, byte B, byte A)> Visible(TextImage image)
    {
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var i = (y * image.Width + x) * 4;
                if (image.Pixels[i + 3] != 0) yield return (x, y, image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]);
            }
        }
    }

    public static bool Near(byte actual, byte expected, int tolerance = 2) => Math.Abs(actual - expected) <= tolerance;
}
