using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>Textures by the names materials use; an unknown or missing name draws untextured (plain white).</summary>
public sealed unsafe class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> _byName = new(StringComparer.Ordinal);

    public TextureLibrary(SceneAssets assets)
    {
        White = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        foreach (var (name, (pixels, levels, size)) in assets.Textures) _byName[name] = Upload(pixels, size, levels);
        // The GPU has them now; the CPU copies would only double the memory.
        assets.ReleaseTextures();
        _skins = assets.Skins;
    }

    private readonly SkinPictures? _skins;

    public Texture2D White { get; }

    /// <summary>The texture of this name; a skin's picture is uploaded the first time it is asked for.</summary>
    public Texture2D Get(string? name)
    {
        if (name == null) return White;
        if (_byName.TryGetValue(name, out var t)) return t;
        if (_skins == null || !_skins.TryTake(name, out var picture)) return White;
        // One skin shown: the others are likely next (the shop, a gift).
        _skins.PaintAhead();
        t = Upload(picture);
        _byName[name] = t;
        return t;
    }

    /// <summary>Starts painting the skins' pictures in the background: what shows them is about to be shown.</summary>
    public void PaintSkinsAhead() => _skins?.PaintAhead();

    /// <summary>Uploads one skin's picture that is painted but not yet asked for, if any: a frame at a time, so that
    /// opening the shop does not upload them all in one frame.</summary>
    public void UploadOneReady()
    {
        if (_skins != null && _skins.TryTakePainted(out var name, out var picture)) _byName[name] = Upload(picture);
    }

    private static Texture2D Upload(SkinPictures.Picture picture)
    {
        try { return Upload(picture.Span, picture.Size, picture.Levels); }
        finally { picture.Free(); }
    }

    private static Texture2D Upload(ReadOnlySpan<byte> rgba, int size, int levels)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            tex = new Texture2D
            {
                Id = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, levels),
                Width = size,
                Height = size,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        // Bilinear within the nearest mipmap: half the texel reads of trilinear, and these pictures are soft anyway.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        _skins?.Dispose();
        foreach (var t in _byName.Values) Raylib.UnloadTexture(t);
        _byName.Clear();
    }
}
