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

    /// <summary>The file in the data folder that names the decoder processes running now, so that the next start
    /// ends those a killed game left behind.</summary>
    public const string LeftoverFileName = "video-decoders.pid";

    private readonly string? _leftoverFile;
    private readonly Dictionary<int, string> _running = new();

    /// <param name="leftoverFile">Where the running decoders are named (see <see cref="LeftoverFileName"/>); those a
    /// killed run left there are ended now. Null: nothing is kept.</param>
    public FfmpegVideoDecoder(string? leftoverFile = null)
    {
        _leftoverFile = leftoverFile;
        // A game that ends without disposing (a signal) still takes its decoders with it.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        if (leftoverFile != null) EndLeftovers(leftoverFile);
    }

    /// <summary>Called by a stream when a decoder process starts and ends.</summary>
    internal void Started(int pid)
    {
        lock (_gate)
        {
            if (DecoderProcess.StartTime(pid) is { } start) _running[pid] = start;
            WriteRunning();
        }
    }

    internal void Stopped(int pid)
    {
        lock (_gate)
        {
            if (_running.Remove(pid)) WriteRunning();
        }
    }

    // Under the gate.
    private void WriteRunning()
    {
        if (_leftoverFile == null) return;
        try
        {
            var text = string.Concat(_running.Select(r => $"{r.Key} {r.Value}\n"));
            Flip.Game.State.SafeFile.WriteDurably(_leftoverFile, System.Text.Encoding.ASCII.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"video: {_leftoverFile} could not be written: {e.Message}");
        }
    }

    // A pid is ended only while it is still the very process named (its start time and its name agree): a number
    // the system has given to another program since is left alone.
    private static void EndLeftovers(string file)
    {
        if (!Flip.Game.State.SafeFile.TryReadText(file, 64 * 1024, out string text, out _)) return;
        int ended = 0;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = line.Split(' ');
            if (parts.Length != 2 || !int.TryParse(parts[0], out int pid) || pid <= 1) continue;
            if (DecoderProcess.StartTime(pid) != parts[1] || !DecoderProcess.IsDecoder(pid)) continue;
            try
            {
                using var p = System.Diagnostics.Process.GetProcessById(pid);
                p.Kill();
                ended++;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
        if (ended > 0) Log.Warning($"video: ended {ended} decoder process(es) a run that was stopped left behind");
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Clips being decoded now.</summary>
    public int LiveCount
    {
        get { lock (_gate) return _live.Count; }
    }

    public IVideoStream? Open(string path, bool loop)
    {
        if (!Available()) return null;
        switch (FileFacts.Of(path).Kind)
        {
            case FileKind.Regular:
                break;
            case FileKind.Missing:
                Log.Warning($"video: {path} is not there; the panel shows its still card");
                return null;
            default:
                // Only the file itself: never through a link, never a FIFO or a device.
                Log.Warning($"video: {path} is not a regular file; the panel shows its still card");
                return null;
        }
        lock (_gate)
        {
            if (_disposed) return null;
            var stream = new FfmpegVideoStream(_ffmpeg!, _ffprobe!, path, loop, _maxWidth, Ended, Started, Stopped);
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

/// <summary>What /proc says about a process.</summary>
internal static class DecoderProcess
{
    /// <summary>The process's start time in clock ticks since boot (field 22 of its stat), or null when it is gone.</summary>
    public static string? StartTime(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            int close = stat.LastIndexOf(')');
            var fields = stat[(close + 2)..].Split(' ');
            return fields.Length > 19 ? fields[19] : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    public static bool IsDecoder(int pid)
    {
        try
        {
            string name = File.ReadAllText($"/proc/{pid}/comm").Trim();
            return name is "ffmpeg" or "ffprobe" or "setpriv";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
