using System.Runtime.InteropServices;

namespace Flip.Desktop.Hosting;

/// <summary>
/// Tells, before any window code runs, whether a window can be opened. On Linux the window goes through X11
/// (Raylib's GLFW build crashes, rather than failing, when it cannot reach a display), so we try the connection first.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplayMessage = "flip: no display available (set DISPLAY or run under xvfb-run)";

    /// <summary>True when the environment names a display at all (tests use this to decide whether they can run).</summary>
    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);

    public static bool HasDisplay(Func<string, string?> env) =>
        !OperatingSystem.IsLinux() || !string.IsNullOrWhiteSpace(env("DISPLAY"));

    /// <summary>True when a window can actually be opened: the display is named and answers.</summary>
    public static bool CanOpenWindow()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!HasDisplay()) return false;
        try
        {
            nint display = Connect(() => XOpenDisplay(0), Thread.Sleep);
            if (display == 0) return false;
            // A display server without direct rendering (a virtual one such as Xvfb) leaves OpenGL to software.
            DirectRendering = XQueryExtension(display, "DRI3", out _, out _, out _) != 0
                || XQueryExtension(display, "DRI2", out _, out _, out _) != 0
                || XQueryExtension(display, "NV-GLX", out _, out _, out _) != 0;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Tries to connect a few times: a display server flooded with new clients (many windows opening at once)
    /// refuses some for a moment, and that is not the absence of a display.</summary>
    public static nint Connect(Func<nint> open, Action<int> sleep, int attempts = 8, int firstWaitMs = 20)
    {
        int wait = firstWaitMs;
        for (int i = 1; ; i++)
        {
            nint display = open();
            if (display != 0 || i >= attempts) return display;
            sleep(wait);
            wait = Math.Min(wait * 2, 200);
        }
    }

    /// <summary>Whether the display checked last offers OpenGL direct rendering (on a graphics card); true where
    /// this cannot be told.</summary>
    public static bool DirectRendering { get; private set; } = true;

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
}
