using Flip.Engine;
using Flip.Game.Sdk;

namespace Flip.Desktop.Video;

/// <summary>
/// Plays videos through the ffmpeg program (Debian's package "ffmpeg", with its ffprobe): each clip is decoded by
/// an ffmpeg process on a thread of its own into raw RGBA frames read from a pipe. Without ffmpeg on the machine
/// nothing plays, one log line says so, and video panels show their still cards. Disposing ends every decoder.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder, IDisposable
{
    public const string FfmpegKey = "Video:Ffmpeg";
    public const string FfprobeKey = "Video:Ffprobe";
    public const string MaxWidthKey = "Video:MaxWidth";
    public const int DefaultMaxWidth = 480;

    private readonly List<FfmpegVideoStream> _live = new();
    private readonly object _gate = new();
    private string? _ffmpeg, _ffprobe;
    private int _maxWidth = DefaultMaxWidth;
    private bool? _available;
    private bool _disposed;

    public FfmpegVideoDecoder()
    {
        // A game that ends without disposing (a signal) still takes its decoders with it.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>Clips being decoded now.</summary>
    public int LiveCount
    {
        get { lock (_gate) return _live.Count; }
    }

    public IVideoStream? Open(string path, bool loop)
    {
        if (!Available()) return null;
        if (!File.Exists(path))
        {
            Log.Warning($"video: {path} is not there; the panel shows its still card");
            return null;
        }
        lock (_gate)
        {
            if (_disposed) return null;
            var stream = new FfmpegVideoStream(_ffmpeg!, _ffprobe!, path, loop, _maxWidth, Ended);
            _live.Add(stream);
            stream.Start();
            return stream;
        }
    }

    private void Ended(FfmpegVideoStream stream)
    {
        lock (_gate) _live.Remove(stream);
    }

    /// <summary>Looks for the programs once, at the first video.</summary>
    private bool Available()
    {
        if (_available is { } known) return known;
        var settings = SdkSettings.Current;
        var ffmpeg = settings?.GetString(FfmpegKey, "ffmpeg").Trim() ?? "ffmpeg";
        var ffprobe = settings?.GetString(FfprobeKey, "ffprobe").Trim() ?? "ffprobe";
        int width = settings?.GetInt(MaxWidthKey, DefaultMaxWidth) ?? DefaultMaxWidth;
        _maxWidth = width is >= 16 and <= 4096 ? width : DefaultMaxWidth;
        _ffmpeg = FindProgram(ffmpeg.Length > 0 ? ffmpeg : "ffmpeg");
        _ffprobe = FindProgram(ffprobe.Length > 0 ? ffprobe : "ffprobe");
        _available = _ffmpeg != null && _ffprobe != null;
        if (!_available.Value)
            Log.Info($"video: {(_ffmpeg == null ? ffmpeg : ffprobe)} was not found, so promotion videos show as still cards (install ffmpeg to see them play)");
        return _available.Value;
    }

    /// <summary>The program's full path: as given when it names a path, else the first executable on PATH.</summary>
    internal static string? FindProgram(string name)
    {
        if (name.Contains(Path.DirectorySeparatorChar)) return IsExecutable(name) ? Path.GetFullPath(name) : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (IsExecutable(candidate)) return candidate;
        }
        return null;
    }

    private static bool IsExecutable(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return true;
            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (File.GetUnixFileMode(path) & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    public void Dispose()
    {
        FfmpegVideoStream[] live;
        lock (_gate)
        {
            _disposed = true;
            live = _live.ToArray();
        }
        foreach (var s in live) s.Dispose();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }
}
