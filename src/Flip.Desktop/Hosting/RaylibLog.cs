using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Hosting;

/// <summary>
/// Sends Raylib's own warnings and errors to our log (its info lines are dropped). While the window opens
/// they are held back, so a failed start prints only our one line. Raylib may log from the audio thread too.
/// </summary>
public static unsafe class RaylibLog
{
    private static readonly List<string> Held = new();
    private static bool _holding;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    public static void Hold()
    {
        lock (Held) _holding = true;
    }

    /// <summary>Writes what was held back and logs directly from now on.</summary>
    public static void Release()
    {
        string[] lines;
        lock (Held)
        {
            _holding = false;
            lines = Held.ToArray();
            Held.Clear();
        }
        foreach (var line in lines) Log.Warning(line);
    }

    /// <summary>Stops holding without writing; returns what was held.</summary>
    public static string[] Discard()
    {
        lock (Held)
        {
            _holding = false;
            var lines = Held.ToArray();
            Held.Clear();
            return lines;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            // The audio output says in its own words that it runs silent.
            if (message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)) return;
            string line = "raylib: " + message;
            lock (Held)
            {
                if (_holding) { Held.Add(line); return; }
            }
            if (level >= (int)TraceLogLevel.Error) Log.Error(line);
            else Log.Warning(line);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
