/*
 * Checks the text image cache over a real rasteriser: which lookups share an entry, which entries
 * are dropped, and how images made ahead come in. Get and GetFitted hand back a stored image or
 * make and store one, and a repeat lookup also marks its entry as recently used. Count and Bytes
 * show what is held, and Evicted reports what leaves. Each test builds its own caches so that the
 * counts stay its own; only the rasteriser is shared.
 */
using Flip.Desktop.Text;

namespace Flip.Desktop.Tests.Text;

public sealed class TextCacheTests(RasterizerFixture fixture) : IClassFixture<RasterizerFixture>
{
    private static readonly TextStyle Label = new() { OutlineWidth = 2, ShadowColor = new TextColor(0, 0, 0, 128), ShadowOffsetY = 2 };

    [Fact]
    public void A_repeat_lookup_returns_the_same_image_without_allocating()
    {
        var cache = new TextCache(fixture.Rasterizer);
        var text = "Level 12";
        var first = cache.Get(text, 32, Label);
        // Warm-up, so that one-time allocations are over before the counter is read.
        for (var i = 0; i < 10; i++) cache.Get(text, 32, Label);

        // The counter is per thread, so tests running in parallel do not add to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        TextImage? again = null;
        for (var i = 0; i < 1000; i++) again = cache.Get(text, 32, Label);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(first, again);
        Assert.Equal(0, allocated);
        // An equal string that is another object finds the same entry.
        Assert.Same(first, cache.Get(new string(text.AsSpan()), 32, Label));
    }

    [Fact]
    public void A_text_made_ahead_is_the_one_asked_for_later_and_is_not_made_again()
    {
        var ahead = new TextCache(fixture.Rasterizer);
        var fresh = new TextCache(fixture.Rasterizer);
        var style = Label with { MaxWidth = 120 };
        ahead.MakeAhead("Level completed!", 40, style, 50, TextPlacement.Middle);
        // The image comes in at a later use of the cache, once it is made.
        var until = DateTime.UtcNow.AddSeconds(10);
        // Two entries are awaited: the one this loop's own lookup stores and the one made ahead.
        // The time limit turns an image that never comes into a failed assert instead of a hang.
        while (ahead.Count < 2 && DateTime.UtcNow < until)
        {
            Thread.Sleep(10);
            ahead.GetFitted("other", 20, Label, 40, TextPlacement.Middle);
        }
        Assert.Equal(2, ahead.Count);
        // Made on demand in another cache, as the reference for the size and pixels of the image
        // made ahead.
        var expected = fresh.GetFitted("Level completed!", 40, style, 50, TextPlacement.Middle);
        var made = ahead.GetFitted("Level completed!", 40, style, 50, TextPlacement.Middle);
        // A miss would have stored a third entry.
        Assert.Equal(2, ahead.Count);
        Assert.Equal(expected.Width, made.Width);
        Assert.Equal(expected.Pixels, made.Pixels);
        ahead.StopMakingAhead();
        ahead.MakeAhead("never", 40, style, 50, TextPlacement.Middle);
        Thread.Sleep(50);
        // The pause leaves time for a stray image to be made, and this lookup would bring it in
        // and raise the count to 3.
        ahead.GetFitted("other", 20, Label, 40, TextPlacement.Middle);
        Assert.Equal(2, ahead.Count);
    }

    [Fact]
    public void Text_size_and_style_each_make_their_own_entry()
    {
        var cache = new TextCache(fixture.Rasterizer);
        var images = new[]
        {
            cache.Get("Play", 32, Label),
            cache.Get("Play", 33, Label),
            cache.Get("Play", 32, Label with { Color = new TextColor(255, 0, 0) }),
            cache.Get("Play", 32, Label with { Bold = false }),
            cache.Get("Play!", 32, Label),
        };

        Assert.Equal(images.Length, cache.Count);
        Assert.Equal(images.Length, images.Select(i => i.Id).Distinct().Count());
        // Bytes counts pixel data only, four bytes a pixel.
        Assert.Equal(images.Sum(i => (long)i.Pixels.Length), cache.Bytes);
    }

    [Fact]
    public void The_least_recently_used_image_goes_first()
    {
        var cache = new TextCache(fixture.Rasterizer, maxEntries: 2);
        var evicted = new List<TextImage>();
        cache.Evicted += evicted.Add;

        var a = cache.Get("A", 20, Label);
        var b = cache.Get("B", 20, Label);
        // This use makes B the oldest, so C pushes out B; by order of insertion it would have been
        // A.
        cache.Get("A", 20, Label);
        cache.Get("C", 20, Label);

        Assert.Same(b, Assert.Single(evicted));
        Assert.True(cache.Contains("A", 20, Label));
        Assert.False(cache.Contains("B", 20, Label));
        // A is asked for before B, because storing B again pushes out another entry.
        Assert.Same(a, cache.Get("A", 20, Label));
        Assert.NotSame(b, cache.Get("B", 20, Label));
    }

    [Fact]
    public void The_byte_budget_keeps_only_what_fits_but_always_the_latest()
    {
        var one = fixture.Rasterizer.Render("Level 1", 30, Label).Pixels.Length;
        // Room for two and a half such images, so two level labels fit and a third does not.
        var cache = new TextCache(fixture.Rasterizer, maxBytes: one * 2 + one / 2);
        var evicted = new List<TextImage>();
        cache.Evicted += evicted.Add;

        cache.Get("Level 1", 30, Label);
        cache.Get("Level 2", 30, Label);
        cache.Get("Level 3", 30, Label);
        Assert.Equal(2, cache.Count);
        Assert.True(cache.Bytes <= cache.MaxBytes);
        Assert.Single(evicted);

        // Larger than the whole budget, yet kept, while both labels go to make room.
        var huge = cache.Get("A title far too large for the budget", 120, Label);
        Assert.Same(huge, cache.Get("A title far too large for the budget", 120, Label));
        Assert.Equal(1, cache.Count);
        Assert.Equal(huge.Pixels.Length, cache.Bytes);

        cache.Clear();
        Assert.Equal(0, cache.Count);
        Assert.Equal(0, cache.Bytes);
        // One eviction for the third label, two for the huge title and one from Clear, which
        // reports what it drops as well.
        Assert.Equal(4, evicted.Count);
    }
}
