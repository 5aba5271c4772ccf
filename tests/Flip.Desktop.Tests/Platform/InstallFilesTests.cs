/*
 * Checks the shipped desktop files against the program itself: each icon against what AppIcon
 * draws now, and the menu entry against the names the window and command use. Both tests read from
 * the content folder that GameStartup finds.
 */
using Flip.Desktop.Platform;
using Flip.Game;
using SkiaSharp;

namespace Flip.Desktop.Tests.Platform;

/// <summary>What a player's desktop reads: the menu entry and the icons shipped beside the program.</summary>
public sealed class InstallFilesTests
{
    private static readonly string Content = GameStartup.FindContentDir();

    // The shipped icons are the ones the window shows: a changed drawing without new files fails here.
    [Fact]
    public void Each_shipped_icon_is_the_window_icon_drawn_at_its_size()
    {
        foreach (int size in AppIcon.Sizes)
        {
            var path = Path.Combine(Content, "icons", "hicolor", $"{size}x{size}", "apps", "flip.png");
            using var shipped = SKBitmap.Decode(path);
            // Decode returns null for a missing or unreadable image, so this comes before the size
            // and pixels are read.
            Assert.True(shipped != null, $"{path} is not a PNG");
            Assert.Equal((size, size), (shipped.Width, shipped.Height));
            using var drawn = SKBitmap.Decode(AppIcon.Png(size));
            // Decoded pixels are compared, not file bytes, so a different PNG compression still
            // passes.
            Assert.True(shipped.Pixels.SequenceEqual(drawn.Pixels), $"{path} is not the icon drawn now (run tools/IconArt)");
        }
    }

    [Fact]
    public void The_desktop_entry_starts_flip_with_its_icon()
    {
        var lines = File.ReadAllLines(Path.Combine(Content, "flip.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Splits at the first '=' only, so a value may contain more. A line without one gets null
        // and fails below by name; a repeated key throws.
        var keys = lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : null);
        Assert.All(keys, k => Assert.False(string.IsNullOrEmpty(k.Value), $"{k.Key} has no value"));
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Flip", keys["Name"]);
        Assert.Equal("flip", keys["Exec"]);
        Assert.Equal("flip", keys["Icon"]);
        // Desktops use this key to tie an open window to its menu entry.
        Assert.Equal(DesktopWindow.Title, keys["StartupWMClass"]);
        Assert.EndsWith(";", keys["Categories"]);
    }
}
