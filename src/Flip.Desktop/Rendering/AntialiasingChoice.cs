using System.Runtime.InteropServices;
using Flip.Engine;
using Flip.Game.State;

namespace Flip.Desktop.Rendering;

/// <summary>
/// The setting "Display:Antialiasing": "auto" (the default) multisamples on a graphics card and draws plain edges on
/// a software renderer, where four samples a pixel double the frame (and a post-process smoothing costs as much);
/// "msaa4x" and "off" choose either everywhere. The window is made multisampled or not before it opens, so "auto" goes
/// by what the display offers and the renderer is checked once the window is open.
/// </summary>
public static class AntialiasingChoice
{
    public const string Key = "Display:Antialiasing";
    public const string Auto = "auto", Msaa = "msaa4x", Off = "off";

    // Names OpenGL renderers that draw on the processor give themselves.
    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "gdi generic", "swiftshader", "microsoft basic render"];

    private static bool _auto;

    /// <summary>The window's anti-aliasing for these settings (null: unreadable, the default then) on this display.</summary>
    public static Antialiasing ForWindow(GameSettings? settings) => ForWindow(settings?.GetString(Key, Auto));

    /// <summary>The window's anti-aliasing for the setting's value (null: not set) on this display.</summary>
    public static Antialiasing ForWindow(string? value)
    {
        var setting = value ?? Auto;
        var chosen = Choose(setting, LikelySoftware(Environment.GetEnvironmentVariable, Hosting.DisplayCheck.DirectRendering), out var problem);
        if (problem != null) Log.Warning(problem);
        _auto = !setting.Trim().Equals(Msaa, StringComparison.OrdinalIgnoreCase) && !setting.Trim().Equals(Off, StringComparison.OrdinalIgnoreCase);
        return chosen;
    }

    /// <summary>The mode for a setting's value given whether the renderer is likely a software one; a value that is
    /// none of auto, msaa4x and off is taken as auto, with a message.</summary>
    public static Antialiasing Choose(string? setting, bool software, out string? problem)
    {
        problem = null;
        var value = (setting ?? Auto).Trim();
        if (value.Equals(Msaa, StringComparison.OrdinalIgnoreCase)) return Antialiasing.Multisample;
        if (value.Equals(Off, StringComparison.OrdinalIgnoreCase)) return Antialiasing.Off;
        if (!value.Equals(Auto, StringComparison.OrdinalIgnoreCase))
            problem = $"{Key} \"{setting}\" is not auto, msaa4x or off; using auto";
        return software ? Antialiasing.Off : Antialiasing.Multisample;
    }

    /// <summary>Whether OpenGL will most likely draw in software: asked for in the environment, or no direct rendering.</summary>
    public static bool LikelySoftware(Func<string, string?> env, bool directRendering)
    {
        var always = env("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(always) && always != "0" && !always.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        var driver = env("GALLIUM_DRIVER");
        if (driver != null && IsSoftware(driver)) return true;
        return !directRendering;
    }

    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>With the window open: when "auto" guessed wrong, says so once (the next start guesses the same way,
    /// so the setting is the way out).</summary>
    public static void Check(Antialiasing chosen)
    {
        if (!_auto || Renderer() is not { } renderer) return;
        bool software = IsSoftware(renderer);
        if (software && chosen == Antialiasing.Multisample)
            Log.Warning($"{Key} auto multisamples, but OpenGL draws in software here ({renderer}); \"off\" makes frames about twice as fast");
        else if (!software && chosen == Antialiasing.Off)
            Log.Warning($"{Key} auto took this display for a software one, but OpenGL draws with {renderer}; \"msaa4x\" smooths edges");
    }

    /// <summary>The current OpenGL renderer's name, or null where it cannot be asked.</summary>
    private static string? Renderer()
    {
        unsafe
        {
            if (GlCore.GetString == null) return null;
            var name = GlCore.GetString(GlCore.Renderer);
            return name == 0 ? null : Marshal.PtrToStringUTF8(name);
        }
    }
}
