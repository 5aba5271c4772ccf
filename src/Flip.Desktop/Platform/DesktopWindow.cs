using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Platform;

/// <summary>
/// The game's window: borderless fullscreen on the monitor it is on (F11, Alt+Enter), its place put back from the
/// data folder at start and kept there at the end, a smallest size, and a size that suits a scaled display.
/// </summary>
public sealed class DesktopWindow : IWindowControl
{
    public const string Title = "Flip";
    // Half the interface's reference size: below it the smallest texts stop being readable.
    public const int MinWidth = 320, MinHeight = 568;

    private WindowState? _windowed;

    public bool Fullscreen { get; private set; }
    public event Action<bool>? FullscreenChanged;

    public void ToggleFullscreen()
    {
        // The windowed place is what is kept while fullscreen: the window goes back to it.
        if (!Fullscreen) _windowed = Current(false);
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = !Fullscreen;
        Log.Info(Fullscreen ? $"window: fullscreen on monitor {Raylib.GetCurrentMonitor()}" : "window: back to a window");
        FullscreenChanged?.Invoke(Fullscreen);
    }

    /// <summary>The game's icon on the window (its title bar, the task bar).</summary>
    public static void SetIcon()
    {
        var image = Raylib.LoadImageFromMemory(".png", AppIcon.Png(64));
        if (image.Width == 0) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The smallest size the player can drag the window to; a window asked smaller keeps its size.</summary>
    public static void SetMinimumSize(int width, int height) =>
        Raylib.SetWindowMinSize(Math.Min(width, MinWidth), Math.Min(height, MinHeight));

    /// <summary>The monitors there are now, by their place on the desktop.</summary>
    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new MonitorArea((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    /// <summary>Puts the stored window back, on a monitor that is there.</summary>
    public void Restore(WindowState stored)
    {
        var placed = WindowPlacement.Restore(stored, Monitors(), MinWidth, MinHeight);
        Raylib.SetWindowSize(placed.Width, placed.Height);
        Raylib.SetWindowPosition(placed.X, placed.Y);
        Log.Info($"window: put back at {placed.X},{placed.Y}, {placed.Width} x {placed.Height}{(placed.Fullscreen ? ", fullscreen" : "")}");
        if (placed.Fullscreen) ToggleFullscreen();
    }

    /// <summary>A first window on a scaled display (200 %: twice the pixels a side) is as large to the eye as on a plain
    /// one; it is drawn in the display's own pixels, so texts stay sharp. Kept on the monitor.</summary>
    public static void ScaleForDisplay(int width, int height)
    {
        var scale = Raylib.GetWindowScaleDPI();
        float s = Math.Max(scale.X, scale.Y);
        if (!(s > 1.05f) || float.IsNaN(s)) return;
        int monitor = Raylib.GetCurrentMonitor();
        int w = (int)MathF.Round(width * s), h = (int)MathF.Round(height * s);
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            float fit = Math.Min(1f, Math.Min(mw * 0.9f / w, mh * 0.9f / h));
            w = (int)(w * fit);
            h = (int)(h * fit);
        }
        Raylib.SetWindowSize(w, h);
        Log.Info($"window: the display is scaled {s * 100:0} %, window {w} x {h}");
    }

    /// <summary>What to keep: the window's place, or while fullscreen the window it goes back to.</summary>
    public WindowState Current() => Current(Fullscreen);

    private WindowState Current(bool fullscreen)
    {
        if (fullscreen && _windowed != null) return _windowed with { Fullscreen = true };
        var p = Raylib.GetWindowPosition();
        return new WindowState((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullscreen);
    }
}
