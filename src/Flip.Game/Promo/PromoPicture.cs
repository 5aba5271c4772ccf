using Flip.Engine;
using SkiaSharp;

namespace Flip.Game.Promo;

/// <summary>Promotion pictures: whatever a list's server sends is decoded and kept only as PNG, and cached PNGs are
/// decoded into pictures for the interface.</summary>
public static class PromoPicture
{
    /// <summary>Larger pictures are refused: an icon has no use for them and decoding one would take a lot of memory.</summary>
    public const int MaxSide = 4096;

    /// <summary>The picture in <paramref name="bytes"/> encoded again as PNG; null with the reason when it is not a picture.</summary>
    public static byte[]? ToPng(byte[] bytes, out string? problem)
    {
        using var bitmap = DecodeBitmap(bytes, out problem);
        if (bitmap == null) return null;
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        if (data == null)
        {
            problem = "the picture could not be encoded as PNG";
            return null;
        }
        return data.ToArray();
    }

    /// <summary>The picture in <paramref name="bytes"/> as RGBA pixels; null with the reason when it is not a picture.</summary>
    public static Texture? Decode(byte[] bytes, out string? problem)
    {
        using var bitmap = DecodeBitmap(bytes, out problem);
        if (bitmap == null) return null;
        return new Texture(bitmap.Width, bitmap.Height, bitmap.GetPixelSpan().ToArray());
    }

    private static SKBitmap? DecodeBitmap(byte[] bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length == 0)
        {
            problem = "no bytes";
            return null;
        }
        using var stream = new SKMemoryStream(bytes);
        using var codec = SKCodec.Create(stream);
        if (codec == null)
        {
            problem = "not a picture in a known format";
            return null;
        }
        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide)
        {
            problem = $"a picture of {size.Width} x {size.Height} pixels is outside 1 to {MaxSide} a side";
            return null;
        }
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        var result = codec.GetPixels(info, bitmap.GetPixels());
        if (result != SKCodecResult.Success)
        {
            bitmap.Dispose();
            problem = $"the picture did not decode ({result})";
            return null;
        }
        return bitmap;
    }
}
