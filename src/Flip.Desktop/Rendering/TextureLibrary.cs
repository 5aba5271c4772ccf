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
    }

    public Texture2D White { get; }

    public Texture2D Get(string? name) =>
        name != null && _byName.TryGetValue(name, out var t) ? t : White;

    private static Texture2D Upload(byte[] rgba, int size, int levels)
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
        foreach (var t in _byName.Values) Raylib.UnloadTexture(t);
        _byName.Clear();
    }
}
