using System.Buffers;
using Flip.Desktop.Text;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The text cache's images packed on shelves of one texture, with a white patch for plain shapes, so that a whole
/// interface layer (plates, icons and text) draws from one texture in a few draw calls. An image is packed on first
/// draw with a one-pixel border copied from its edge (so filtering a scaled text reads no neighbour). When the page is
/// full it grows, up to <see cref="MaxSide"/>, or starts over: images are packed again as they are drawn. An image too
/// big for a page gets a texture of its own.
/// </summary>
public sealed class TextAtlas : IDisposable
{
    public const int FirstSide = 512, MaxSide = 2048;
    private const int Border = 1, WhiteSide = 8;

    /// <summary>The side of the smooth white disc beside the white patch, in texels.</summary>
    public const int DiscSide = 32;

    private readonly TextCache _cache;
    private readonly Dictionary<long, Rectangle> _packed = new();
    private readonly Dictionary<long, Texture2D> _alone = new();
    private int _shelfX, _shelfY, _shelfHeight;

    public TextAtlas(TextCache cache)
    {
        _cache = cache;
        _cache.Evicted += OnEvicted;
        Page = NewPage(FirstSide);
    }

    /// <summary>The page texture; it changes when the page grows.</summary>
    public Texture2D Page { get; private set; }

    /// <summary>A speck in the middle of a white square on the page, for drawing shapes from the same texture. Shapes
    /// stretch its corners over their triangles; kept tiny, no slim triangle reaches past the white around it.</summary>
    public Rectangle White => new(WhiteSide / 2f - 0.1f, WhiteSide / 2f - 0.1f, 0.2f, 0.2f);

    /// <summary>A white disc with smooth edges on the page (its rectangle reaches one texel past the disc): a small round
    /// plate drawn as one quad instead of a fan of tiny triangles, which a software renderer pays for one by one.</summary>
    public Rectangle Disc => new(WhiteSide, 0, DiscSide, DiscSide);

    /// <summary>Images on the page and images with a texture of their own.</summary>
    public int Count => _packed.Count + _alone.Count;

    /// <summary>The texture and the rectangle of it that hold the image; packs it first if needed.</summary>
    public (Texture2D texture, Rectangle source) For(TextImage image)
    {
        if (_packed.TryGetValue(image.Id, out var at)) return (Page, at);
        if (_alone.TryGetValue(image.Id, out var own)) return (own, new Rectangle(0, 0, image.Width, image.Height));
        int w = image.Width + 2 * Border, h = image.Height + 2 * Border;
        if (w > MaxSide || h > MaxSide - DiscSide)
        {
            own = PictureTextures.Upload(image.Pixels, image.Width, image.Height);
            _alone[image.Id] = own;
            return (own, new Rectangle(0, 0, image.Width, image.Height));
        }
        if (!TryPlace(w, h, out int x, out int y))
        {
            // Whatever was drawn from the page so far goes to the renderer first: the page is about to change.
            Rlgl.DrawRenderBatchActive();
            int side = Page.Width;
            if (side < MaxSide && (w > side || h > side - DiscSide || _packed.Count > 0)) side *= 2;
            while (side < MaxSide && (w > side || h > side - DiscSide)) side *= 2;
            if (side != Page.Width)
            {
                Raylib.UnloadTexture(Page);
                Page = NewPage(side);
            }
            else StartOver();
            _packed.Clear();
            TryPlace(w, h, out x, out y);
        }
        Upload(image, x, y);
        var source = new Rectangle(x + Border, y + Border, image.Width, image.Height);
        _packed[image.Id] = source;
        return (Page, source);
    }

    private bool TryPlace(int w, int h, out int x, out int y)
    {
        int side = Page.Width;
        if (_shelfX + w > side)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        x = _shelfX;
        y = _shelfY;
        if (w > side || _shelfY + h > side) return false;
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return true;
    }

    // The first shelf starts beside the white patch and the disc.
    private void StartOver()
    {
        _shelfX = WhiteSide + DiscSide;
        _shelfY = 0;
        _shelfHeight = DiscSide;
    }

    private unsafe Texture2D NewPage(int side)
    {
        var page = PictureTextures.Upload((byte*)null, side, side);
        var white = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(white, (byte)255);
        fixed (byte* p = white) Raylib.UpdateTextureRec(page, new Rectangle(0, 0, WhiteSide, WhiteSide), p);
        var disc = DiscPixels();
        fixed (byte* p = disc) Raylib.UpdateTextureRec(page, Disc, p);
        StartOver();
        return page;
    }

    /// <summary>White, with each texel's alpha the part of it the disc covers (sampled 4 x 4), the disc touching the
    /// square's sides but for one clear texel, so a quad's edge never cuts it.</summary>
    private static byte[] DiscPixels()
    {
        var pixels = new byte[DiscSide * DiscSide * 4];
        float centre = DiscSide / 2f, radius = DiscSide / 2f - 1;
        for (int y = 0; y < DiscSide; y++)
            for (int x = 0; x < DiscSide; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float dx = x + (sx + 0.5f) / 4 - centre, dy = y + (sy + 0.5f) / 4 - centre;
                        if (dx * dx + dy * dy <= radius * radius) inside++;
                    }
                int i = (y * DiscSide + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)((inside * 255 + 8) / 16);
            }
        return pixels;
    }

    /// <summary>Copies the image with its bordering pixels repeated around it into the page at (x, y).</summary>
    private unsafe void Upload(TextImage image, int x, int y)
    {
        int iw = image.Width, ih = image.Height, w = iw + 2 * Border, h = ih + 2 * Border;
        var padded = ArrayPool<byte>.Shared.Rent(w * h * 4);
        try
        {
            var src = image.Pixels;
            for (int row = 0; row < h; row++)
            {
                int sy = Math.Clamp(row - Border, 0, ih - 1);
                var line = src.AsSpan(sy * iw * 4, iw * 4);
                var dst = padded.AsSpan(row * w * 4, w * 4);
                line.CopyTo(dst.Slice(Border * 4));
                for (int b = 0; b < Border; b++)
                {
                    line[..4].CopyTo(dst.Slice(b * 4));
                    line[^4..].CopyTo(dst.Slice((Border + iw + b) * 4));
                }
            }
            fixed (byte* p = padded) Raylib.UpdateTextureRec(Page, new Rectangle(x, y, w, h), p);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(padded);
        }
    }

    private void OnEvicted(TextImage image)
    {
        // Room on a shelf is not given back; the next start-over reclaims it.
        _packed.Remove(image.Id);
        if (_alone.Remove(image.Id, out var own)) Raylib.UnloadTexture(own);
    }

    public void Dispose()
    {
        _cache.Evicted -= OnEvicted;
        foreach (var t in _alone.Values) Raylib.UnloadTexture(t);
        _alone.Clear();
        _packed.Clear();
        Raylib.UnloadTexture(Page);
    }
}
