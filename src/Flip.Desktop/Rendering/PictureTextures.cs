using Raylib_cs;
using Picture = Flip.Engine.Texture;

namespace Flip.Desktop.Rendering;

/// <summary>GPU copies of the interface's decoded pictures (promoted icons, video frames): uploaded on first
/// draw, updated in place when the picture changes, and let go of once not drawn for a while.</summary>
internal sealed unsafe class PictureTextures : IDisposable
{
    /// <summary>Frames a picture may go undrawn before its GPU copy is released.</summary>
    public const int KeepFrames = 120;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastDrawn;
    }

    private readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _stale = new();
    private int _frame;

    public int Count => _entries.Count;

    public Texture2D For(Picture picture)
    {
        if (!_entries.TryGetValue(picture, out var e))
        {
            e = new Entry { Gpu = Upload(picture.Pixels, picture.width, picture.height), Version = picture.Version };
            _entries[picture] = e;
        }
        else if (e.Version != picture.Version)
        {
            fixed (byte* p = picture.Pixels)
                Rlgl.UpdateTexture(e.Gpu.Id, 0, 0, picture.width, picture.height, PixelFormat.UncompressedR8G8B8A8, p);
            e.Version = picture.Version;
        }
        e.LastDrawn = _frame;
        return e.Gpu;
    }

    /// <summary>Call once per frame after drawing.</summary>
    public void EndFrame()
    {
        _frame++;
        foreach (var (picture, e) in _entries)
            if (_frame - e.LastDrawn > KeepFrames) _stale.Add(picture);
        foreach (var picture in _stale)
        {
            Raylib.UnloadTexture(_entries[picture].Gpu);
            _entries.Remove(picture);
        }
        _stale.Clear();
    }

    /// <summary>An RGBA picture as a texture without mipmaps, sampled bilinearly and clamped at its edges.</summary>
    public static Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba) return Upload(p, width, height);
    }

    /// <summary>The same from pixels anywhere; null leaves the texture's pixels to be filled in later.</summary>
    public static Texture2D Upload(byte* rgba, int width, int height)
    {
        var tex = new Texture2D
        {
            Id = Rlgl.LoadTexture(rgba, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
