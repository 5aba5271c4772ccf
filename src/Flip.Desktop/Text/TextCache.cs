namespace Flip.Desktop.Text;

/// <summary>
/// Keeps recently drawn text images so UI text can be asked for every frame without shaping again.
/// Least recently used images go first once there are more than <see cref="MaxEntries"/> or their
/// pixels pass <see cref="MaxBytes"/>; the latest image always stays. Finding a cached image allocates nothing.
/// Not thread-safe: use it from the thread that draws; only <see cref="MakeAhead"/> works on another thread, and its
/// images are taken in at the next use of the cache.
/// </summary>
public sealed class TextCache
{
    private readonly TextRasterizer _rasterizer;
    private readonly Dictionary<TextCacheKey, LinkedListNode<KeyValuePair<TextCacheKey, TextImage>>> _entries = [];
    // Most recently used first.
    private readonly LinkedList<KeyValuePair<TextCacheKey, TextImage>> _order = new();

    public TextCache(TextRasterizer rasterizer, int maxEntries = 256, long maxBytes = 64L * 1024 * 1024)
    {
        ArgumentNullException.ThrowIfNull(rasterizer);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxEntries, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 0);
        _rasterizer = rasterizer;
        MaxEntries = maxEntries;
        MaxBytes = maxBytes;
        // The collections of texts made ahead, once each way now: their code for this key is compiled at first use,
        // which would otherwise be the frame the box reaches the goal.
        _makingAhead.Add(default);
        _makingAhead.Remove(default);
        _madeAhead.Enqueue(default);
        _madeAhead.TryDequeue(out _);
    }

    public int MaxEntries { get; }

    /// <summary>What makes the images; its owner disposes it after <see cref="StopMakingAhead"/>.</summary>
    public TextRasterizer Rasterizer => _rasterizer;

    public long MaxBytes { get; }

    public int Count => _entries.Count;

    /// <summary>Pixel bytes held.</summary>
    public long Bytes { get; private set; }

    /// <summary>
    /// An image left the cache; a renderer frees the texture it made for it here. May be
    /// <see cref="TextImage.Empty"/>, which is shared and never gets a texture.
    /// </summary>
    public event Action<TextImage>? Evicted;

    /// <summary>The image for this text, rendered on first use and kept while it is used.</summary>
    public TextImage Get(string text, float sizePx, TextStyle style)
    {
        var key = new TextCacheKey(text ?? string.Empty, sizePx, style);
        if (_entries.TryGetValue(key, out var node))
        {
            if (node != _order.First)
            {
                _order.Remove(node);
                _order.AddFirst(node);
            }

            return node.Value.Value;
        }

        TextImage image;
        lock (_rasterizer) image = _rasterizer.Render(key.Text, sizePx, style);
        Keep(key, image);
        return image;
    }

    private void Keep(TextCacheKey key, TextImage image)
    {
        _entries[key] = _order.AddFirst(new KeyValuePair<TextCacheKey, TextImage>(key, image));
        Bytes += image.Pixels.Length;
        while (_entries.Count > 1 && (_entries.Count > MaxEntries || Bytes > MaxBytes))
        {
            Remove(_order.Last!);
        }
    }

    /// <summary>
    /// The image of a text at the largest size up to <paramref name="sizePx"/> that fits its box
    /// (<see cref="TextStyle.MaxWidth"/> by <paramref name="boxHeight"/>): shrunk, never cut or overflowing.
    /// The size found is kept, so asking again each frame neither lays out nor allocates.
    /// </summary>
    public TextImage GetFitted(string text, float sizePx, TextStyle style, float boxHeight, TextPlacement placement)
    {
        if (!_madeAhead.IsEmpty) TakeMadeAhead();
        text ??= string.Empty;
        var key = new FitKey(text, sizePx, style, boxHeight, placement);
        if (!_fitted.TryGetValue(key, out var fitted))
        {
            // The sizes are a few floats; drop them all now and then rather than track their use.
            if (_fitted.Count >= MaxEntries * 16) _fitted.Clear();
            lock (_rasterizer) fitted = _rasterizer.FitSize(text, sizePx, style, boxHeight, placement);
            _fitted[key] = fitted;
        }
        return Get(text, fitted, style with { KeepWords = true });
    }

    private readonly System.Collections.Concurrent.ConcurrentQueue<(FitKey Fit, float Size, TextImage Image)> _madeAhead = new();
    private readonly HashSet<FitKey> _makingAhead = [];

    /// <summary>Starts making what <see cref="GetFitted"/> would give for these, on the thread pool, unless it is kept
    /// or on its way already: a text about to be shown is then ready when it is.</summary>
    public void MakeAhead(string text, float sizePx, TextStyle style, float boxHeight, TextPlacement placement)
    {
        text ??= string.Empty;
        var fit = new FitKey(text, sizePx, style, boxHeight, placement);
        if (_closed || _fitted.ContainsKey(fit) || !_makingAhead.Add(fit)) return;
        Interlocked.Increment(ref _inFlight);
        Task.Run(() =>
        {
            try
            {
                float size;
                TextImage image;
                lock (_rasterizer)
                {
                    if (_closed) return;
                    size = _rasterizer.FitSize(text, sizePx, style, boxHeight, placement);
                    image = _rasterizer.Render(text, size, style with { KeepWords = true });
                }
                _madeAhead.Enqueue((fit, size, image));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Flip.Engine.Log.Warning($"a text could not be made ahead: {e.Message}");
            }
            finally { Interlocked.Decrement(ref _inFlight); }
        });
    }

    private volatile bool _closed;
    private int _inFlight;

    /// <summary>Blocks until every text on its way is made (or <paramref name="limit"/> passed; false then): a scripted
    /// run takes them in on the same frame on any machine.</summary>
    public bool WaitForMadeAhead(TimeSpan limit)
    {
        if (Volatile.Read(ref _inFlight) == 0) return true;
        return SpinWait.SpinUntil(() => Volatile.Read(ref _inFlight) == 0, limit);
    }

    /// <summary>No more texts are made ahead, and none is being made once this returns; call before the rasterizer
    /// is disposed.</summary>
    public void StopMakingAhead()
    {
        lock (_rasterizer) _closed = true;
    }

    private void TakeMadeAhead() => TakeMadeAhead(null);

    /// <summary>Keeps the texts made ahead that are ready, adding their images to <paramref name="into"/>: a renderer can
    /// put them on its texture before a frame needs them.</summary>
    public void TakeMadeAhead(List<TextImage>? into)
    {
        while (_madeAhead.TryDequeue(out var made))
        {
            _makingAhead.Remove(made.Fit);
            _fitted[made.Fit] = made.Size;
            var key = new TextCacheKey(made.Fit.Text, made.Size, made.Fit.Style with { KeepWords = true });
            if (_entries.ContainsKey(key)) continue;
            Keep(key, made.Image);
            into?.Add(made.Image);
        }
    }

    private readonly record struct FitKey(string Text, float SizePx, TextStyle Style, float BoxHeight, TextPlacement Placement);

    private readonly Dictionary<FitKey, float> _fitted = [];

    public bool Contains(string text, float sizePx, TextStyle style) =>
        _entries.ContainsKey(new TextCacheKey(text ?? string.Empty, sizePx, style));

    /// <summary>Drops every image, e.g. when the window's scale changes every size.</summary>
    public void Clear()
    {
        _fitted.Clear();
        while (_order.Last != null) Remove(_order.Last);
    }

    private void Remove(LinkedListNode<KeyValuePair<TextCacheKey, TextImage>> node)
    {
        _order.Remove(node);
        _entries.Remove(node.Value.Key);
        Bytes -= node.Value.Value.Pixels.Length;
        Evicted?.Invoke(node.Value.Value);
    }
}
