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

    /// <summary>Past this size the log file is renamed to "NAME.1" (replacing an older one) and a new one begun, so the
    /// log never holds more than about twice this.</summary>
    public static long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>A longer line is cut to this many characters (and says how many more there were).</summary>
    public const int MaxLineChars = 4096;

    private static string? _path;
    private static long _fileBytes;

    public static void OpenFile(string path)
    {
        string? setAside = null;
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _path = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                try
                {
                    // Other runs may write to the same file at the same time: every line is one append.
                    _file = AppendOnlyFile.Open(path);
                }
                catch (NotARegularFileException e)
                {
                    // A link (which could lead anywhere) or a FIFO (which would block) is set aside; a new file begins.
                    setAside = AsideName(path);
                    FileFacts.Rename(path, setAside);
                    setAside = $"{e.Message}; moved it to {setAside}";
                    _file = AppendOnlyFile.Open(path);
                }
                _fileBytes = _file.SizeAtOpen;
                if (_fileBytes > MaxFileBytes) Rotate();
            }
            catch (Exception e)
            {
                _file?.Dispose();
                _file = null;
                Console.Error.WriteLine($"log file {path} could not be opened: {e.Message}");
            }
        }
        if (setAside is not null) Warning($"log file {setAside}");
    }

    private static string AsideName(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd'T'HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.broken-{stamp}";
        for (int n = 2; FileFacts.Of(aside).Kind != FileKind.Missing; n++) aside = $"{path}.broken-{stamp}-{n}";
        return aside;
    }

    // Under the gate. The old lines stay in "NAME.1" until the next turn.
    private static void Rotate()
    {
        if (_path is null || _file is null) return;
        _file.Dispose();
        _file = null;
        try
        {
            File.Move(_path, _path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file {_path} could not be turned over: {e.Message}");
        }
        try
        {
            _file = AppendOnlyFile.Open(_path);
            _fileBytes = _file.SizeAtOpen;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"log file {_path} could not be opened again: {e.Message}");
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; _path = null; }
    }

    public static void Info(string message) => Write(message);

    public static void Warning(string message) => Write("warning: " + message);

    public static void Error(string message) => Write("error: " + message);

    private static void Write(string line)
    {
        if (line.Length > MaxLineChars) line = line[..MaxLineChars] + $"... ({line.Length - MaxLineChars} more characters)";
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
                byte[] bytes = Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}\n");
                try
                {
                    _file.Append(bytes);
                    _fileBytes += bytes.Length;
                    if (_fileBytes > MaxFileBytes) Rotate();
                }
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
