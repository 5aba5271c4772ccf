using System.Runtime.InteropServices;
using Flip.Engine;

namespace Flip.Desktop.Text;

/// <summary>
/// Line-break opportunities from the system's ICU, the library .NET itself loads for its globalization:
/// its line-break iterator finds the words of Thai (and Lao, Khmer, Burmese) with its dictionaries, as those
/// scripts put no spaces between words. Without ICU the caller gets nothing and breaks only at spaces there.
/// </summary>
internal static unsafe class IcuLineBreaks
{
    private const int LineIterator = 2; // UBRK_LINE
    private const int Done = -1; // UBRK_DONE

    private static readonly object Gate = new();
    private static bool _loaded;
    private static delegate* unmanaged<int, byte*, char*, int, int*, nint> _open;
    private static delegate* unmanaged<nint, int> _first;
    private static delegate* unmanaged<nint, int> _next;
    private static delegate* unmanaged<nint, void> _close;

    /// <summary>Whether the system's ICU was found.</summary>
    public static bool Available
    {
        get
        {
            lock (Gate) return Load();
        }
    }

    /// <summary>
    /// For each index of text[start..end): may a line break just before it (true at index 0 is meaningless)?
    /// Null when ICU is not there.
    /// </summary>
    public static bool[]? Opportunities(string text, int start, int end, string locale)
    {
        lock (Gate)
        {
            if (!Load()) return null;
            var result = new bool[end - start];
            var localeBytes = System.Text.Encoding.ASCII.GetBytes(locale + "\0");
            fixed (char* chars = text)
            fixed (byte* name = localeBytes)
            {
                int status = 0;
                var iterator = _open(LineIterator, name, chars + start, end - start, &status);
                if (status > 0 || iterator == 0)
                {
                    Log.Warning($"ICU line breaking failed with status {status}; Thai lines break at spaces only");
                    return null;
                }
                try
                {
                    _first(iterator);
                    for (int at = _next(iterator); at != Done; at = _next(iterator))
                        if (at > 0 && at < result.Length) result[at] = true;
                }
                finally { _close(iterator); }
            }
            return result;
        }
    }

    private static bool Load()
    {
        if (_loaded) return _open != null;
        _loaded = true;
        try
        {
            foreach (var (library, version) in Candidates())
            {
                if (!NativeLibrary.TryLoad(library, out var handle)) continue;
                if (!TryBind(handle, version)) continue;
                return true;
            }
        }
        catch (Exception e) when (e is BadImageFormatException or DllNotFoundException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ICU could not be loaded: {e.Message}");
        }
        Log.Warning("no ICU library found; Thai lines break at spaces only");
        return false;
    }

    private static bool TryBind(nint handle, string? version)
    {
        nint Export(string name)
        {
            if (version != null && NativeLibrary.TryGetExport(handle, name + "_" + version, out var versioned)) return versioned;
            return NativeLibrary.TryGetExport(handle, name, out var plain) ? plain : 0;
        }

        nint open = Export("ubrk_open"), first = Export("ubrk_first"), next = Export("ubrk_next"), close = Export("ubrk_close");
        if (open == 0 || first == 0 || next == 0 || close == 0) return false;
        _open = (delegate* unmanaged<int, byte*, char*, int, int*, nint>)open;
        _first = (delegate* unmanaged<nint, int>)first;
        _next = (delegate* unmanaged<nint, int>)next;
        _close = (delegate* unmanaged<nint, void>)close;
        return true;
    }

    /// <summary>The ICU common library with its symbol version: first the one this process has loaded already.</summary>
    private static IEnumerable<(string Library, string? Version)> Candidates()
    {
        if (OperatingSystem.IsLinux())
        {
            var loaded = LoadedIcu();
            if (loaded != null) yield return loaded.Value;
            for (int v = 90; v >= 50; v--) yield return ($"libicuuc.so.{v}", v.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else if (OperatingSystem.IsWindows())
        {
            yield return ("icu.dll", null);
            yield return ("icuuc.dll", null);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return ("libicucore.dylib", null);
        }
    }

    private static (string, string?)? LoadedIcu()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int at = line.IndexOf('/');
                if (at < 0) continue;
                var path = line[at..];
                var file = Path.GetFileName(path);
                if (!file.StartsWith("libicuuc.so.", StringComparison.Ordinal)) continue;
                var version = file["libicuuc.so.".Length..].Split('.')[0];
                return (path, version);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
