using Flip.Desktop.Text;

namespace Flip.Desktop.Tests.Text;

/// <summary>One rasteriser over the bundled fonts only, so results do not depend on the machine's fonts.</summary>
public sealed class RasterizerFixture : IDisposable
{
    public RasterizerFixture()
    {
        Rasterizer = new TextRasterizer(TextRasterizer.DefaultContentFolder, useSystemFonts: false);
    }

    public TextRasterizer Rasterizer { get; }

    public void Dispose() => Rasterizer.Dispose();
}
