/*
 * Pins how an advert's address becomes a cache file name: a signed decimal hash, with .mp4 added
 * for videos. The fixed values matter because files cached by an earlier run are found again only
 * while the hash stays the same.
 */
using Flip.Game.Promo;

namespace Flip.Game.Tests.Promo;

public sealed class AdCacheNamesTests
{
    [Theory]
    // FNV-1a 32-bit of the UTF-8 bytes, read as a signed number: the same in every run and on every machine.
    [InlineData("", -2128831035)]
    [InlineData("a", -468965076)]
    [InlineData("http://127.0.0.1:8000/icons/flip.png", -196529374)]
    [InlineData("https://cdn.example/ü.png", -758121884)]
    public void Names_are_the_FNV_1a_hash_of_the_address(string address, int hash)
    {
        // For "a" the hash is 0xE40C292C, 3826002220 unsigned; less 2^32 that is -468965076.
        Assert.Equal(hash, AdCacheNames.Hash(address));
        Assert.Equal(hash.ToString(System.Globalization.CultureInfo.InvariantCulture), AdCacheNames.Name(address));
    }

    [Fact]
    public void Nothing_of_the_address_reaches_the_path()
    {
        var folder = Path.Combine("data", AdCacheNames.FolderName);
        foreach (var address in new[] { "../../etc/passwd", "/abs/path.png", "a/../../b", "http://x/\0bad" })
        {
            var icon = AdCacheNames.IconFile(folder, address);
            var video = AdCacheNames.VideoFile(folder, address);
            // Equality with the folder shows that no separator of the address got through; a
            // rooted second part would make Path.Combine drop the folder.
            Assert.Equal(folder, Path.GetDirectoryName(icon));
            Assert.Matches(@"^-?\d+$", Path.GetFileName(icon));
            Assert.Matches(@"^-?\d+\.mp4$", Path.GetFileName(video));
        }
    }
}
