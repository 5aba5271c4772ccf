using System.Text;
using System.Text.Json;
using Flip.Engine;
using Flip.Game.State;

namespace Flip.Desktop.Platform;

/// <summary>Where the window was and how big, in screen pixels, and whether it was fullscreen (then the size and
/// place are those of the window it goes back to).</summary>
public sealed record WindowState(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    internal long Overlap(int x, int y, int w, int h)
    {
        long across = Math.Min(X + (long)Width, x + (long)w) - Math.Max(X, x);
        long down = Math.Min(Y + (long)Height, y + (long)h) - Math.Max(Y, y);
        return across > 0 && down > 0 ? across * down : 0;
    }
}

/// <summary>
/// The window's state kept in <c>window.json</c> in the data folder between runs: read at start (a missing file is the
/// first start; a damaged one is said in one line and the default window is used) and written when the game ends.
/// </summary>
public static class WindowStateFile
{
    public const string FileName = "window.json";
    // Five numbers and a flag: anything much longer is not ours.
    public const int MaxBytes = 4096;

    /// <summary>The stored state, or null: <paramref name="problem"/> is null when there is simply none yet, else why
    /// the file was not taken.</summary>
    public static WindowState? Read(string dataDir, out string? problem)
    {
        problem = null;
        var path = Path.Combine(dataDir, FileName);
        // A link is not followed out of the data folder.
        var facts = FileFacts.Of(path, followLinks: false);
        if (facts.Kind == FileKind.Missing) return null;
        if (facts.Kind != FileKind.Regular)
        {
            problem = $"{FileName} is not a regular file";
            return null;
        }
        if (!SafeFile.TryReadText(path, MaxBytes, out var text, out var unreadable))
        {
            problem = $"{FileName} {unreadable}";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not an object");
            var state = new WindowState(Int(root, "x"), Int(root, "y"), Int(root, "width"), Int(root, "height"),
                root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True);
            if (state.Width <= 0 || state.Height <= 0) throw new FormatException($"its size {state.Width} x {state.Height} is not a window's");
            return state;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            problem = $"{FileName} is damaged ({e.Message})";
            return null;
        }
    }

    private static int Int(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new FormatException($"\"{name}\" is not a whole number");
        return n;
    }

    /// <summary>Writes the state beside the file and moves it over, so a crash leaves the old one or the new one;
    /// false (with a log line) when the folder cannot be written.</summary>
    public static bool Write(string dataDir, WindowState state)
    {
        var json = $"{{\"x\": {state.X}, \"y\": {state.Y}, \"width\": {state.Width}, \"height\": {state.Height}, \"fullscreen\": {(state.Fullscreen ? "true" : "false")}}}\n";
        try
        {
            var path = Path.Combine(dataDir, FileName);
            if (FileFacts.Of(path, followLinks: false).Kind is not (FileKind.Missing or FileKind.Regular))
            {
                Log.Warning($"window: {FileName} in the data folder is not a regular file; the window's place is not kept");
                return false;
            }
            SafeFile.WriteDurably(path, Encoding.UTF8.GetBytes(json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window: the window's place could not be kept: {e.Message}");
            return false;
        }
    }
}

/// <summary>Puts a stored window back on the monitors there are now.</summary>
public static class WindowPlacement
{
    /// <summary>
    /// The stored window on the monitor that holds most of it; when none holds any of it (that monitor is gone, or
    /// the desktop shrank) it is centred on the first monitor. Either way it is made to fit the monitor, never smaller
    /// than <paramref name="minWidth"/> x <paramref name="minHeight"/>, and moved wholly onto it.
    /// </summary>
    public static WindowState Restore(WindowState saved, IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        int w = Math.Max(saved.Width, minWidth), h = Math.Max(saved.Height, minHeight);
        if (monitors.Count == 0) return saved with { Width = w, Height = h };

        int best = -1;
        long most = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            long overlap = monitors[i].Overlap(saved.X, saved.Y, w, h);
            if (overlap > most) { most = overlap; best = i; }
        }
        var m = monitors[Math.Max(best, 0)];
        w = Math.Clamp(w, Math.Min(minWidth, m.Width), Math.Max(m.Width, 1));
        h = Math.Clamp(h, Math.Min(minHeight, m.Height), Math.Max(m.Height, 1));
        int x, y;
        if (best < 0)
        {
            x = m.X + (m.Width - w) / 2;
            y = m.Y + (m.Height - h) / 2;
        }
        else
        {
            x = Math.Clamp(saved.X, m.X, m.X + m.Width - w);
            y = Math.Clamp(saved.Y, m.Y, m.Y + m.Height - h);
        }
        return new WindowState(x, y, w, h, saved.Fullscreen);
    }
}
