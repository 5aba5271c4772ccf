/*
 * Runs the Linux commands true and false as the opener and judges BrowserUrlOpener by the lines it
 * logs, caught through the static Log.Written event.
 */
using System.Collections.Concurrent;
using Flip.Desktop.Platform;
using Flip.Engine;

namespace Flip.Desktop.Tests.Platform;

public sealed class BrowserUrlOpenerTests
{
    // An opener that ends at once (as xdg-open does when it hands the address over) is no failure; one that fails says so.
    [Theory]
    [InlineData("true", false)]
    [InlineData("false", true)]
    public void An_opener_that_ends_at_once_is_not_reported_as_failing_to_open(string opener, bool fails)
    {
        if (!OperatingSystem.IsLinux()) return;
        var lines = new ConcurrentQueue<string>();
        // Other tests may log meanwhile, so just lines with this test's address count.
        void Keep(string l) { if (l.Contains("example.test")) lines.Enqueue(l); }
        Log.Written += Keep;
        try
        {
            for (int i = 0; i < 20; i++) new BrowserUrlOpener(opener).Open($"https://example.test/{i}");
            // Waits up to 5 seconds (200 x 25 ms) for the twenty failure lines. With none expected
            // it ends at once, and the pause below gives a wrong one time to appear.
            for (int i = 0; i < 200 && lines.Count(l => !l.StartsWith("opened")) < (fails ? 20 : 0); i++) Thread.Sleep(25);
            Thread.Sleep(200);
        }
        finally
        {
            Log.Written -= Keep;
        }

        Assert.DoesNotContain(lines, l => l.Contains("could not open"));
        Assert.Equal(20, lines.Count(l => l.StartsWith("opened")));
        Assert.Equal(fails ? 20 : 0, lines.Count(l => l.Contains("ended with code 1")));
    }
}
