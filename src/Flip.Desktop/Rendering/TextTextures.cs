/*
 * Uploads each cached text image once, keyed by its Id, and holds the texture until the cache's
 * Evicted event or Dispose unloads it.
 */
using Flip.Desktop.Text;
using Raylib_cs;

namespace Flip.Desktop.Rendering;

/// <summary>GPU textures for the text cache's images: made on first draw, freed when the cache drops the image.</summary>
public sealed class TextTextures : IDisposable
{
    private readonly TextCache _cache;
    private readonly Dictionary<long, Texture2D> _textures = new();

    public TextTextures(TextCache cache)
    {
        _cache = cache;
        _cache.Evicted += OnEvicted;
    }

    public int Count => _textures.Count;

    public Texture2D For(TextImage image)
    {
        if (_textures.TryGetValue(image.Id, out var tex)) return tex;
        tex = PictureTextures.Upload(image.Pixels, image.Width, image.Height);
        _textures[image.Id] = tex;
        return tex;
    }

    private void OnEvicted(TextImage image)
    {
        // An image evicted before it was ever drawn has no entry, so nothing is unloaded.
        if (_textures.Remove(image.Id, out var tex)) Raylib.UnloadTexture(tex);
    }

    public void Dispose()
    {
        // Unsubscribing first keeps later evictions from reaching this object; the cache itself is
        // left alone.
        _cache.Evicted -= OnEvicted;
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
