using System.Text;
using System.Text.RegularExpressions;

namespace Flip.Engine;

/// <summary>The one logger: console and, once opened, a log file. Game log lines are passed through unchanged,
/// except that a password or user name inside a web address is never written.</summary>
public static partial class Log
{
    private static readonly object Gate = new();
    private static AppendOnlyFile? _file;

    /// <summary>Lines also go here (tests and the headless runner listen in).</summary>
    public static event Action<string>? Written;

    /// <summary>When false, nothing goes to the console (the headless runner keeps stdout for JSON).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Other runs may write to the same file at the same time: every line is one append.
                _file = AppendOnlyFile.Open(path);
            }
            catch (Exception e)
            {
                _file = null;
                Console.Error.WriteLine($"log file {path} could not be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void Info(string message) => Write(message);

    public static void Warning(string message) => Write("warning: " + message);

    public static void Error(string message) => Write("error: " + message);

    private static void Write(string line)
    {
        line = Redact(line);
        lock (Gate)
        {
            if (ToConsole)
            {
                try { Console.Error.WriteLine(line); }
                catch (IOException) { } // a closed or full console must not stop the game
            }
            if (_file is not null)
            {
                try { _file.Append(Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}\n")); }
                catch (IOException) { } // a full disk loses log lines, not the game
            }
        }
        Written?.Invoke(line);
    }

    /// <summary>The line with the user part of every "scheme://user:password@host" replaced by "***".</summary>
    public static string Redact(string line) =>
        line.Contains("://", StringComparison.Ordinal) && line.Contains('@') ? UserInfo().Replace(line, "$1***@") : line;

    [GeneratedRegex(@"(\b[A-Za-z][A-Za-z0-9+.\-]*://)[^/\s@?#]+@")]
    private static partial Regex UserInfo();
}
