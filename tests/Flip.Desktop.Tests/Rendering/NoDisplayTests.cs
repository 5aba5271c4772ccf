using Flip.Desktop.Commands;
using Flip.Desktop.Hosting;

namespace Flip.Desktop.Tests.Rendering;

public sealed class NoDisplayTests
{
    // No display named at all, or one named that nothing answers on.
    [Theory]
    [InlineData(null)]
    [InlineData(":4242")]
    public void Play_without_a_display_fails_with_one_clear_line(string? display)
    {
        var data = Directory.CreateTempSubdirectory("flip-nodisplay-").FullName;
        try
        {
            var run = FlipProcess.Run(["play", "--data-dir", data],
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null }, TimeSpan.FromSeconds(60));

            Assert.Equal(ExitCodes.NoDisplay, run.ExitCode);
            Assert.Equal(DisplayCheck.NoDisplayMessage, run.StdErr.Trim());
            Assert.Equal("", run.StdOut);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // A display flooded with new clients refuses some for a moment; one that never answers is given up on.
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(3, 4, 20 + 40 + 80)]
    [InlineData(100, 8, 20 + 40 + 80 + 160 + 200 + 200 + 200)]
    public void Connecting_to_the_display_tries_again_for_a_moment(int refusals, int tries, int waitedMs)
    {
        int calls = 0, waited = 0;
        nint display = DisplayCheck.Connect(() => ++calls > refusals ? 42 : 0, ms => waited += ms);

        Assert.Equal(refusals < 8 ? 42 : 0, display);
        Assert.Equal(tries, calls);
        Assert.Equal(waitedMs, waited);
    }
}
