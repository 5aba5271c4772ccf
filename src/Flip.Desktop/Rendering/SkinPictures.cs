using System.Runtime.InteropServices;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The skins' pictures, painted one after the other on a thread of their own once something that shows them (the
/// shop, a gift) is about to be shown, so that they take one core for a while; a player who has not come so far never
/// pays their memory. Each is painted into memory of its own outside the managed heap and handed over once, for upload;
/// the memory goes back as soon as it is uploaded (a managed array would keep the heap grown until a collection that
/// may not come). Asking for one not painted yet paints it at once.
/// </summary>
public sealed unsafe class SkinPictures : IDisposable
{
    /// <summary>A painted picture: its pixels with all mipmap levels, owned by whoever took it until <see cref="Free"/>.</summary>
    public readonly record struct Picture(nint Pixels, int Length, int Levels, int Size)
    {
        public ReadOnlySpan<byte> Span => new((void*)Pixels, Length);

        public void Free() => NativeMemory.Free((void*)Pixels);
    }

    private readonly Dictionary<string, Lazy<Picture>> _pictures = new(StringComparer.Ordinal);
    private volatile bool _disposed;

    private int _painting;

    public SkinPictures()
    {
        foreach (var (name, skin) in SkinTextures.Pictured)
            _pictures[name] = new Lazy<Picture>(() => Paint(skin), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private static Picture Paint(Flip.Game.Board.TypesID skin)
    {
        int length = ProceduralTextures.MipmappedLength(SkinAtlas.Size, out int levels);
        var pixels = (nint)NativeMemory.Alloc((nuint)length);
        SkinTextures.PaintWithMipmaps(skin, new Span<byte>((void*)pixels, length));
        return new Picture(pixels, length, levels, SkinAtlas.Size);
    }

    /// <summary>Starts painting, in the background, every skin's picture not taken yet; once. A few threads share the
    /// work (about a quarter of the cores, so the frames keep theirs): a shop opened half a second later finds every
    /// picture painted, where one thread would leave the last ones to the frame that shows them.</summary>
    public void PaintAhead()
    {
        if (Interlocked.Exchange(ref _painting, 1) != 0) return;
        var queue = new System.Collections.Concurrent.ConcurrentQueue<Lazy<Picture>>();
        lock (_pictures)
            foreach (var p in _pictures.Values) queue.Enqueue(p);
        int painters = Math.Clamp(Environment.ProcessorCount / 4, 1, Math.Max(1, queue.Count));
        for (int i = 0; i < painters; i++)
        {
            var thread = new Thread(() =>
            {
                while (!_disposed && queue.TryDequeue(out var p)) _ = p.Value;
            })
            {
                IsBackground = true,
                Name = "skin painter",
            };
            thread.Start();
        }
    }

    /// <summary>Whether the background painting has been started.</summary>
    public bool PaintingAhead => Volatile.Read(ref _painting) != 0;

    /// <summary>Takes out a picture that is painted already, if there is one; never waits.</summary>
    public bool TryTakePainted(out string name, out Picture picture)
    {
        lock (_pictures)
        {
            foreach (var (key, lazy) in _pictures)
            {
                if (!lazy.IsValueCreated) continue;
                _pictures.Remove(key);
                name = key;
                picture = lazy.Value;
                return true;
            }
        }
        name = "";
        picture = default;
        return false;
    }

    /// <summary>The picture of the skin texture of this name, taken out (it is handed over once), painted now if need
    /// be; false for another name.</summary>
    public bool TryTake(string name, out Picture picture)
    {
        Lazy<Picture>? lazy;
        lock (_pictures)
        {
            if (!_pictures.Remove(name, out lazy))
            {
                picture = default;
                return false;
            }
        }
        picture = lazy.Value;
        return true;
    }

    /// <summary>Stops the painting and frees the pictures painted that nobody took.</summary>
    public void Dispose()
    {
        _disposed = true;
        Lazy<Picture>[] left;
        lock (_pictures)
        {
            left = _pictures.Values.ToArray();
            _pictures.Clear();
        }
        foreach (var lazy in left)
            if (lazy.IsValueCreated) lazy.Value.Free();
    }
}
