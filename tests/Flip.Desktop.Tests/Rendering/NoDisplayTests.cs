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
}
