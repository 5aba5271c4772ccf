/*
 * Checks that SkinPictures has nothing to hand out until PaintAhead is called, and then yields
 * each pictured skin by polling, without repeats and at full mipmapped length.
 */
using Flip.Desktop.Rendering;

namespace Flip.Desktop.Tests.Rendering;

public sealed class SkinPicturesTests
{
    [Fact]
    public void Skins_are_painted_only_once_something_that_shows_them_is_coming()
    {
        using var pictures = new SkinPictures();
        // Nothing is painted for a player who never opens the shop.
        Thread.Sleep(200);
        Assert.False(pictures.TryTakePainted(out _, out _));
        Assert.False(pictures.PaintingAhead);

        // Asking twice must not deliver a skin twice; a repeated name fails the Add below.
        pictures.PaintAhead();
        pictures.PaintAhead();
        var taken = new HashSet<string>();
        // The deadline turns stalled painting into a failed set comparison at the end instead of
        // an endless loop.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (taken.Count < SkinTextures.Pictured.Count && DateTime.UtcNow < until)
        {
            if (pictures.TryTakePainted(out var name, out var picture))
            {
                Assert.True(taken.Add(name), $"{name} was handed out twice");
                Assert.Equal(ProceduralTextures.MipmappedLength(SkinAtlas.Size, out _), picture.Length);
                // The taker releases the picture, after its length is read.
                picture.Free();
            }
            else Thread.Sleep(10);
        }
        Assert.Equal(SkinTextures.Pictured.Select(p => p.name).ToHashSet(), taken);
    }
}
